/*
 * Tests how the stage character moves: running, falling, jumping and telling ground from other
 * colliders. Floor builds an engine with a single scene holding a wide floor and the character;
 * the tests hold keys, step the engine and read the controller's ground flag, the animator's state
 * and the body's velocity. Keys stay held until they are set to false, so one call covers a whole
 * run.
 */
using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Scenes;
using Skybout.Game.Story;

namespace Skybout.Game.Tests.Stages;

public class ControllerTests
{
    /// <summary>A floor (on the given layer) and the stage character standing or dropped above it.</summary>
    static (GameEngine Engine, GameObject Runner) Floor(Vector2 at, int layer = GameSetup.PlatformLayer, Vector2 velocity = default)
    {
        // Filled by the scene's builder, which has to have run by the time Start returns; the
        // null-forgiving return below relies on that.
        GameObject? runner = null;
        var list = new SceneList();
        list.Add("floor", s =>
        {
            s.Physics.Gravity = new Vector2(0, StageScenes.Gravity);
            // The box is 3 high and centred at -1.5, which puts the top of the floor at height 0.
            var floor = new GameObject("Ground") { LocalPosition = new Vector2(0, -1.5f), Layer = layer };
            floor.AddComponent(new BoxCollider(200, 3));
            s.Add(floor);
            runner = StageScenes.Runner(s, at);
            runner.GetComponent<Rigidbody>()!.Velocity = velocity;
        });
        var engine = new GameEngine(new EngineOptions { Scenes = list, Log = new GameLog { WarningSink = TextWriter.Null } });
        // Comes before Start, so the engine is configured when the scene is built and first run.
        GameSetup.Configure(engine);
        engine.Start(0);
        return (engine, runner!);
    }

    /// <summary>
    /// Reads the controller's own flag by name, so renaming that field breaks the tests when they
    /// run and not when they compile.
    /// </summary>
    static bool Grounded(GameObject runner) => runner.GetComponent<controller>()!.Field<bool>("isGrounded");
    static string State(GameObject runner) => runner.GetComponent<Animator>()!.State;
    static Vector2 Velocity(GameObject runner) => runner.GetComponent<Rigidbody>()!.Velocity;

    /// <summary>
    /// Opposite keys do not cancel out: "d a" and "left right" both give 5, so right wins over
    /// left. Two keys for one side, as in "a left", do not add up to more than 5.
    /// </summary>
    [Theory]
    [InlineData("d", 5f, "run")]
    [InlineData("right", 5f, "run")]
    [InlineData("a", -5f, "run")]
    [InlineData("left", -5f, "run")]
    [InlineData("d a", 5f, "run")]
    [InlineData("left right", 5f, "run")]
    [InlineData("a left", -5f, "run")]
    [InlineData("", 0f, "idle")]
    public void On_the_ground_the_keys_set_the_run_in_their_order(string keys, float vx, string state)
    {
        var (engine, runner) = Floor(new Vector2(0, 0.7f));
        // Lets the character drop the short way from 0.7 and settle before a key is held.
        engine.Run(0.5);
        Assert.True(Grounded(runner));
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) engine.Input.SetKey(k, true);
        engine.Run(0.3);
        Assert.Equal(vx, Velocity(runner).X, 3);
        Assert.Equal(0f, Velocity(runner).Y, 1);
        Assert.Equal(state, State(runner));
    }

    [Fact]
    public void Falling_with_no_key_stops_sideways_and_stays_in_the_air_state()
    {
        // Starts with a sideways speed of 3, so a result of 0 shows that the controller cancels it
        // and that it was not merely absent.
        var (engine, runner) = Floor(new Vector2(0, 6f), velocity: new Vector2(3, 0));
        float lastY = float.MaxValue;
        // At sixty frames a second and gravity 8, 40 frames fall about 1.8 units, so from height 6
        // the ground is still well below.
        for (int i = 0; i < 40; i++)
        {
            engine.Step();
            Assert.False(Grounded(runner));
            Assert.Equal("air", State(runner));
            Assert.Equal(0f, Velocity(runner).X);
            Assert.True(runner.Position.Y < lastY);
            lastY = runner.Position.Y;
        }
        engine.Run(1.5);
        Assert.True(Grounded(runner));
        Assert.Equal("idle", State(runner));
    }

    [Fact]
    public void A_run_key_in_the_air_moves_without_the_run_state()
    {
        var (engine, runner) = Floor(new Vector2(0, 6f));
        engine.Input.SetKey("a", true);
        engine.Run(0.3);
        // The run speed holds in the air as it does on the ground; the state check after it is
        // what differs.
        Assert.Equal(-5f, Velocity(runner).X, 3);
        Assert.Equal("air", State(runner));
    }

    [Fact]
    public void Held_space_jumps_again_as_soon_as_the_ground_test_hits()
    {
        var (engine, runner) = Floor(new Vector2(0, 0.7f));
        engine.Run(0.5);
        engine.Input.SetKey("space", true);
        int takeoffs = 0;
        // True because the character has settled, so its first jump is counted as a take-off too.
        bool wasGrounded = true;
        float peak = 0;
        for (int i = 0; i < GameClock.FramesFor(4); i++)
        {
            engine.Step();
            bool grounded = Grounded(runner);
            // Every frame that starts on the ground ends in a jump.
            if (grounded) Assert.Equal("jump", State(runner));
            // Counts changes from ground to air, not airborne frames, so a jump that spends
            // several frames near the ground counts once.
            if (wasGrounded && !grounded) takeoffs++;
            wasGrounded = grounded;
            peak = MathF.Max(peak, runner.Position.Y);
        }
        // Up at 5 against gravity 8 and down again takes about 1.25 s, so three jumps fit into 4
        // s.
        Assert.True(takeoffs >= 3, $"only {takeoffs} jumps in 4 s");
        Assert.Equal(takeoffs, runner.GetComponents<AudioSource>()[0].Plays); // one jump sound per take-off
        // 0.62 is the height at which the character rests, taken off so that the rise alone is
        // measured.
        Assert.InRange(peak - 0.62f, 1.3f, 1.8f); // 5 up against gravity 8 rises about 1.56
    }

    [Fact]
    public void Ground_that_is_not_on_the_platform_layer_is_not_ground()
    {
        // Layer 0 keeps the floor solid but outside the ground test; both keys are held to show
        // that neither running nor jumping starts.
        var (engine, runner) = Floor(new Vector2(0, 0.7f), layer: 0);
        engine.Input.SetKey("d", true);
        engine.Input.SetKey("space", true);
        engine.Run(0.5);
        Assert.False(Grounded(runner));
        Assert.Equal("air", State(runner));
        Assert.InRange(runner.Position.Y, 0.55f, 0.7f); // it stands on it all the same
    }
}
