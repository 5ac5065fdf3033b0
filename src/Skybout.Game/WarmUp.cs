using System.Numerics;
using Skybout.Engine;

namespace Skybout.Game;

/// <summary>
/// The ways to a first fight, played ahead by a throwaway game of its own (preferences in memory, nothing shown
/// or heard, nothing shared with the real game but the pictures, sounds and compiled code it leaves behind): the
/// scenes are built and run once, so their code is compiled and their pictures painted before a player gets there.
/// A window host runs it on a thread of its own while the title is up.
/// </summary>
public static class WarmUp
{
    /// <summary>
    /// Battle mode's screens and arena, and the fight's first seconds. The menu it starts from is left out: the player
    /// is on one already (and it is compiled). Other arenas share nearly all of the code.
    /// </summary>
    /// <param name="prepare">Called with each scene as it goes live (a window paints the pictures it shows).</param>
    public static void Run(CancellationToken stop, Action<Scene>? prepare = null, IWorldCanvas? canvas = null)
    {
        // It shows nothing: its scenes' pictures are left for the real ones to paint.
        Content.Art.PaintNothingAheadFromHere();
        var e = GameSetup.CreateEngine(null, 1, new GameLog { WarningSink = TextWriter.Null });
        e.Ads.AutoClose = true;
        if (prepare != null) e.SceneActivated += prepare;
        var play = new Player(e, canvas ?? new NoCanvas(), stop);
        play.Keys(("story", 0), ("survival", 0), ("battlemode", 1)).Load("Menu_battle8").Frames(2)
            .Press("player5").Frames(2).Press("player12").Until("battle_arena8")
            .Fight(150);
        // What its arenas' background builds painted is let go: painted again when a real screen names it (beside
        // the game; no frame waits for a picture), so a player sitting on the title keeps none of it.
        Sprite.DropUnclaimed();
    }

    sealed class Player(GameEngine e, IWorldCanvas canvas, CancellationToken stop)
    {
        /// <summary>What the mode menu's button would have written.</summary>
        public Player Keys(params (string Key, int Value)[] keys)
        {
            foreach (var (k, v) in keys) e.Prefs.SetInt(k, v);
            return this;
        }

        public Player Load(string scene)
        {
            if (!stop.IsCancellationRequested) e.Start(e.SceneList.Find(scene));
            return this;
        }

        public Player Frames(int n)
        {
            for (int i = 0; i < n && !stop.IsCancellationRequested; i++) Frame();
            return this;
        }

        public Player Press(string op)
        {
            if (stop.IsCancellationRequested) return this;
            foreach (var b in e.Scene.FindComponents<Button>(includeInactive: false))
                if (b.IsBoundTo(op))
                {
                    b.ClickAsPerson();
                    break;
                }
            e.ApplyPendingSceneChange();
            return this;
        }

        public Player Until(string scene)
        {
            for (int i = 0; i < 600 && e.Scene.Name != scene && !stop.IsCancellationRequested; i++) Frame();
            return this;
        }

        /// <summary>Walking, attacking and shooting, hits both ways, and at the end the opponent's defeat.</summary>
        public Player Fight(int frames)
        {
            var scene = e.Scene;
            var shoot = scene.FindComponents<Button>(includeInactive: false).FirstOrDefault(b => b.IsBoundTo("shoot"));
            for (int f = 0; f < frames && !stop.IsCancellationRequested && e.Scene == scene; f++)
            {
                e.Input.SetKey("right", f % 60 < 30);
                e.Input.SetKey("left", f % 60 >= 40);
                e.Input.SetKey("space", f % 20 < 2);
                if (f % 30 == 15) shoot?.ClickAsPerson();
                if (f == frames - 10)
                    foreach (var opponent in scene.FindComponents<Combat.ArenaOpponent>(includeInactive: false)) opponent.TakeDamage(100000);
                Frame();
            }
            e.Input.ReleaseAll();
            return this;
        }

        void Frame()
        {
            e.Step();
            // What the window paints every frame: the figures, whose poses are the game's own code.
            var objects = e.Scene.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                if (!objects[i].ActiveInScene) continue;
                var comps = objects[i].Components;
                for (int j = 0; j < comps.Count; j++)
                    if (comps[j] is WorldPainter wp) wp.Paint(canvas);
            }
        }
    }

    /// <summary>Paints nowhere: the painters' own work is what is warmed.</summary>
    sealed class NoCanvas : IWorldCanvas
    {
        public float Facing => 1f;
        public double Time => 0;
        public void Rect(Vector2 centre, Vector2 size, Color c, float rotationDegrees = 0) { }
        public void Circle(Vector2 centre, float radius, Color c) { }
        public void Line(Vector2 a, Vector2 b, float thickness, Color c) { }
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
        public void Sprite(Sprite sprite, Vector2 centre, Vector2 size, Color tint) { }
        public void Text(string text, Vector2 position, float size, Color c) { }
    }
}
