using System.Globalization;
using System.Text;
using Skybout.Engine;
using Skybout.Game;

namespace Skybout.Desktop.Tests.Native;

/// <summary>
/// The monkey's way of playing, written down as a script: seeded random keys, joystick moves, presses of the
/// buttons on screen, holds of the hold buttons, Escape away from the title and now and then one decisive hit,
/// each chosen from the game as it stands (played in-process as the headless host plays), so that the script
/// replays the same episode in any build. It never quits: a script cannot start the game again.
/// </summary>
static class ScriptMonkey
{
    static readonly string[] Keys = ["a", "d", "left", "right", "up", "down", "space", "j", "k", "l", "i", "enter", "w", "s"];
    static readonly string[] Stick = ["-1", "-0.5", "0", "0.5", "1"];
    static readonly string[] AdModes = ["fill", "nofill", "never"];

    public static string Play(int seed, int scene, int frames)
    {
        var engine = GameSetup.CreateEngine(null, 1, new GameLog { WarningSink = TextWriter.Null });
        engine.Ads.AutoClose = true;
        engine.Loader.PacedLoads = true;
        engine.Start(scene);
        var runner = new ScriptRunner(engine, TextWriter.Null);
        var rng = new GameRandom(seed);
        var script = new StringBuilder($"# monkey seed {seed} from scene {scene}\n");
        string? holding = null;
        int idle = 0;

        void Run(string line)
        {
            var errors = new StringWriter();
            Assert.True(runner.Run(new StringReader(line), errors) == 0, $"monkey seed {seed}: \"{line}\" failed: {errors}");
        }

        void Do(string line)
        {
            if (idle > 0)
            {
                script.Append("frames ").Append(idle).Append('\n');
                idle = 0;
            }
            script.Append(line).Append('\n');
            Run(line);
        }

        Do($"seed {seed}");
        Do($"ads {AdModes[seed % AdModes.Length]}");
        for (int f = 1; f <= frames && !engine.QuitRequested; f++)
        {
            int roll = rng.Range(0, 1000);
            if (holding != null && !Shown(holding)) holding = null;
            if (holding != null && rng.Range(0, 30) == 0)
            {
                Do($"up {holding}");
                holding = null;
            }
            else if (roll < 30) PressSomething();
            else if (roll < 80)
            {
                var key = Keys[rng.Range(0, Keys.Length)];
                Do(engine.Input.IsSet(key) ? $"release {key}" : $"hold {key}");
            }
            else if (roll < 110) Do($"stick {Stick[rng.Range(0, Stick.Length)]} {Stick[rng.Range(0, Stick.Length)]}");
            else if (roll < 113 && engine.Scene.Number != 0) Do("tap escape");
            else if (roll < 117) DecisiveHit();
            // One frame as the script's "frames" runs it (a tapped key is let go after it); written down merged.
            idle++;
            Run("frames 1");
            if (f % 150 == 0) Do("state");
        }
        Do("state");
        return script.ToString();

        List<Button> Buttons()
        {
            var buttons = new List<Button>();
            foreach (var o in engine.Scene.Objects)
                if (o.ActiveInScene)
                    foreach (var c in o.Components)
                        if (c is Button { Interactable: true } b && !b.IsBoundTo("QuitGame")) buttons.Add(b);
            return buttons;
        }

        bool Shown(string op) => Buttons().Any(b => b.IsBoundTo(op));

        void PressSomething()
        {
            var buttons = Buttons();
            if (buttons.Count == 0) return;
            var pick = buttons[rng.Range(0, buttons.Count)];
            if (pick.OnClick != null) Do($"press {pick.OnClick}");
            else if (pick.OnPress != null && holding == null)
            {
                holding = pick.OnPress;
                Do($"down {holding}");
            }
        }

        void DecisiveHit()
        {
            var types = new List<string>();
            foreach (var o in engine.Scene.Objects)
                if (o.ActiveInScene)
                    foreach (var c in o.Components)
                        if (TakesDamage(c.GetType()) && !types.Contains(c.GetType().Name)) types.Add(c.GetType().Name);
            if (types.Count > 0) Do($"call {types[rng.Range(0, types.Count)]}.TakeDamage 100000");
        }
    }

    /// <summary>Whether a script's <c>call TYPE.TakeDamage N</c> reaches the class, as the runner looks it up.</summary>
    static bool TakesDamage(Type t)
    {
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            if (ComponentTables.Of(x).Operations.Any(op => op.Name == "TakeDamage" && op.Parameters.Length == 1)) return true;
        return false;
    }
}
