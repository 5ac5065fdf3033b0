/*
 * Proves the random-input runner on small fixtures before its results on the real game are relied
 * on. Fixture builds a two-scene game: the title's button leads to an arena, where one button
 * calls the Trap method that a test names. The fault tests let the monkey find that button by
 * itself, then compare the failure messages of two runs with one seed. The other tests check that
 * a fixture without a fault runs to its last frame, and that the real game ends in the same
 * written state twice.
 */
using Skybout.Engine;

namespace Skybout.Game.Tests.Reliability;

/// <summary>The monkey itself: it finds each kind of fault, names seed and frame, its seed replays it, and the real game replays too.</summary>
public class MonkeySelfTests
{
    /// <summary>A title with one way into an arena whose button plants the fault under test.</summary>
    sealed class Trap : Component
    {
        /// <summary>
        /// Set only on the arena's Trap. The title's Trap leaves both fields null, so Twin and
        /// Spoil may be wired only to arena buttons.
        /// </summary>
        public GameObject? twin;
        public Slider? bar;

        public override void OnFrame() => Skybout.Game.Shell.SceneRules.EscapeRule(this);

        public void Go() => Scenes.Load("battle_arena");
        public void Boom() => throw new InvalidOperationException("boom");
        public void Twin() => twin!.SetActive(true);
        public void Leave() => Engine.Quit();
        public void Spoil() => bar!.Value = float.NaN;
        public void Stray() => Scenes.Load("nowhere");
        public void Calm() { }

        public void Pile()
        {
            // The bound is inclusive, so one click queues 10,001 calls, the count the expected
            // message states. The long delay keeps them pending while the monkey looks.
            for (int i = 0; i <= 10_000; i++) Invoke(nameof(Calm), 100f);
        }

        public void Swarm()
        {
            for (int i = 0; i <= 5_000; i++) Scene.Add(new GameObject("mote"));
        }

        public void Fling() => Owner.Position = new System.Numerics.Vector2(float.NaN, 0);

        /// <summary>A camera that looks away from the fight.</summary>
        public void LookAway() => Scene.Framing = new Elsewhere();

        /// <summary>A camera that holds the hero's body but leaves it only 1% of the view to spare.</summary>
        public void Crowd() => Scene.Framing = new Tight();
    }

    sealed class Elsewhere : Framing
    {
        /// <summary>
        /// Only a box far to the right is collected, so nothing asks the camera to keep the hero at
        /// the origin in view.
        /// </summary>
        protected override void Collect(Scene scene, List<WorldBox> boxes) =>
            boxes.Add(WorldBox.Around(new System.Numerics.Vector2(400, 0), System.Numerics.Vector2.One));
    }

    sealed class Tight : Framing
    {
        public Tight()
        {
            Margin = 0.01f;
            TopMargin = 0.01f;
            ClosestHeight = 0;
        }

        protected override void Collect(Scene scene, List<WorldBox> boxes) =>
            boxes.Add(WorldBox.Around(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1, 2)));
    }

    /// <summary>
    /// The button finds its operation by name, so op must be the name of a method on Trap. Prefs,
    /// seed and log come from the monkey, which calls this to make its engine.
    /// </summary>
    static GameEngine Fixture(string op, string? prefs, int seed, GameLog log)
    {
        var list = new SceneList();
        list.Add("title", s =>
        {
            var trap = s.Add("Trap", new Trap()).GetComponent<Trap>()!;
            s.Add("Go", new Button { Target = trap, OnClick = nameof(Trap.Go), Rect = new Rect(100, 100, 200, 60) });
        });
        list.Add("battle_arena", s =>
        {
            var trap = s.Add("Trap", new Trap()).GetComponent<Trap>()!;
            var hero = s.Add(new GameObject("Hero") { Tag = "Player" });
            hero.AddComponent(new BoxCollider(1, 2));
            s.Framing = Skybout.Game.Combat.FightFraming.Arena();
            var twin = s.Add(new GameObject("Twin") { Tag = "Player" });
            // Twin shares the Player tag but starts inactive, so the arena has one active player
            // until Trap.Twin switches it on.
            twin.SetActive(false);
            trap.twin = twin;
            trap.bar = s.Add("HealthBar", new Slider { MaxValue = 100, Value = 100, Rect = new Rect(0, 0, 400, 30) }).GetComponent<Slider>();
            s.Add("Fault", new Button { Target = trap, OnClick = op, Rect = new Rect(100, 300, 200, 60) });
            // A harmless second button, so a click in the arena need not set off the fault.
            s.Add("Calm", new Button { Target = trap, OnClick = nameof(Trap.Calm), Rect = new Rect(400, 300, 200, 60) });
        });
        return new GameEngine(new EngineOptions { Scenes = list, PrefsPath = prefs, Seed = seed, Log = log });
    }

    [Theory]
    [InlineData(nameof(Trap.Boom), "InvalidOperationException escaped while clicking a button: boom")]
    [InlineData(nameof(Trap.Twin), "2 active objects tagged \"Player\" in the arena")]
    [InlineData(nameof(Trap.Leave), "the game quit without Escape or Quit on the title scene")]
    [InlineData(nameof(Trap.Spoil), "slider HealthBar holds NaN")]
    [InlineData(nameof(Trap.Stray), "a broken reference: LoadScene: no scene named \"nowhere\"")]
    [InlineData(nameof(Trap.Pile), "10001 delayed calls and sequences pending")]
    [InlineData(nameof(Trap.Swarm), "objects in the scene")]
    [InlineData(nameof(Trap.Fling), "Trap is at <NaN")]
    [InlineData(nameof(Trap.LookAway), "Hero's body <-0.5, -1>..<0.5, 1> lies outside the camera")]
    [InlineData(nameof(Trap.Crowd), "Hero's body <-0.5, -1>..<0.5, 1> is ")]
    public void Each_fault_is_found_with_its_seed_and_frame_and_the_seed_replays_it(string op, string expected)
    {
        // Each call makes a fresh monkey and engine, so nothing carries over between the two runs
        // but the seed.
        string Failure(int seed)
        {
            var m = new Monkey(seed, null, (p, s, log) => Fixture(op, p, s, log));
            // The monkey must reach the arena and hit the fault button within 20,000 frames;
            // otherwise nothing is thrown and this assertion fails.
            var e = Assert.Throws<MonkeyFailure>(() => m.Run(20_000));
            Assert.Contains(expected, e.Message);
            Assert.Contains($"monkey seed {seed} ", e.Message);
            Assert.Contains($"frame {m.Frames}, ", e.Message);
            Assert.Contains($"SKYBOUT_MONKEY_SEED={seed}", e.Message);
            return e.Message;
        }

        // The whole messages are compared, frame number included, so a replay that fails a frame
        // later does not pass.
        Assert.Equal(Failure(40), Failure(40));
    }

    [Fact]
    public void A_calm_arena_passes_and_quits_on_the_title_are_started_again()
    {
        var m = new Monkey(6, null, (p, s, log) => Fixture(nameof(Trap.Calm), p, s, log));
        m.Run(100_000);
        // Frames keeps counting across restarts: the quits asserted below do not shorten the run.
        Assert.Equal(100_000, m.Frames);
        Assert.Contains("battle_arena", m.Visited);
        Assert.True(m.Quits > 0, "no quit on the title in 100,000 frames");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(33)]
    public void The_same_seed_plays_the_real_game_the_same_way(int scene)
    {
        string Play()
        {
            // No fixture is passed here, so the monkey plays the real game. Null preferences keep
            // the two plays from sharing a file.
            var m = new Monkey(Monkey.SeedFor(scene, 3), null);
            m.Run(1500);
            return StateWriter.Write(m.Engine);
        }

        Assert.Equal(Play(), Play());
    }
}
