using System.Numerics;
using Skybout.Engine;

namespace Skybout.Fuzz;

/// <summary>A small game for scripts to drive: operations with every kind of number argument, buttons, a camera.</summary>
public static class ScriptFixture
{
    public sealed class Probe : Component
    {
        public int presses;
        public float hurt;

        public void Battle_mode()
        {
            presses++;
            Scenes.Load("arena");
        }

        public void TakeDamage(float amount) => hurt += amount;
        public void MoveTo(float x, float y) => Owner.Position = new Vector2(x, y);
        public void Push(double dx) => Owner.Position += new Vector2((float)dx, 0);
        public void Score(int n, long bonus) => presses += n + (int)(bonus % 100);
        public void Leave() => Engine.Quit();
    }

    public static GameEngine Engine()
    {
        // Registered here rather than as the assembly loads, which is before the fuzzer is set up (see the project).
        Skybout.Generated.Skybout_Fuzz_ComponentTables.Register();
        var list = new SceneList();
        list.Add("title", s =>
        {
            var p = new Probe();
            var hero = s.Add("hero", p).Owner;
            s.Add("battle", new Button { Target = p, OnClick = nameof(Probe.Battle_mode) });
            s.Add("guard", new Button { Target = p, OnPress = nameof(Probe.Leave), OnRelease = nameof(Probe.Battle_mode) });
            s.Add("camera", new Camera { Follow = hero, MinX = -10, MaxX = 10 });
        });
        list.Add("arena", s => s.Add("floor"));
        var engine = new GameEngine(new EngineOptions { Scenes = list, Log = new GameLog { WarningSink = TextWriter.Null } });
        engine.Ads.AutoClose = true;
        engine.Start(0);
        return engine;
    }
}
