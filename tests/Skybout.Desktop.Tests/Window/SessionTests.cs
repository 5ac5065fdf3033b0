/*
 * Tests how a played session is recorded and replayed, how buttons answer to keys, and how a pause
 * holds timed work, all on engines in this process. The recording tests play a game while a
 * SessionRecorder writes it down, then feed the text to HeadlessHost on a fresh engine and compare
 * the two state lines. StateWithoutLog and ReplayedWithoutLog give both sides of that comparison
 * in the same form. The recorder has to be told of every step and key beside the engine, in the
 * same order, or the replay drifts from the play.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Skybout.Desktop.Window;
using Skybout.Engine;
using Skybout.Game;
using Skybout.Desktop.Input;

namespace Skybout.Desktop.Tests.Window;

/// <summary>What the window host does to a played session, without a window: recording, bound keys, pausing.</summary>
public class SessionTests
{
    internal static string StateWithoutLog(GameEngine engine) => WithoutLog(StateWriter.Write(engine));

    static string WithoutLog(string stateLine)
    {
        var o = JsonNode.Parse(stateLine)!.AsObject();
        // The log holds the lines of how each run warmed up (which scenes loaded first); the rest must match.
        o.Remove("log");
        return o.ToJsonString();
    }

    /// <summary>A recorded script replayed headless by a fresh game, its state line at the end without the log.</summary>
    internal static string ReplayedWithoutLog(string script)
    {
        // Only what the script says can bring this engine to the recorded state: it shares no
        // object with the one that was played.
        var replay = GameSetup.CreateEngine(null, 1, new GameLog { WarningSink = TextWriter.Null });
        replay.Start(0);
        var output = new StringWriter();
        // The "state" command is added at the end, so the last line of output is the state. Trim
        // comes before the split because a final line break would make the last piece empty.
        Assert.Equal(0, HeadlessHost.Run(replay, new StringReader(script + "state\n"), output, TextWriter.Null));
        return WithoutLog(output.ToString().Trim().Split('\n')[^1]);
    }

    [Fact]
    public void A_recorded_fight_replays_headless_to_the_same_state_line()
    {
        const int seed = 77;
        var played = GameSetup.CreateEngine(null, 1, new GameLog { WarningSink = TextWriter.Null });
        int arena = played.SceneList.Resolve("battle_arena8");
        // The replaying engine is not given these preferences directly, so whatever they do to the
        // fight has to come out of the recording.
        played.Prefs.SetInt("player_index", 5);
        played.Prefs.SetInt("enemy_index", 12);
        played.Start(0);
        var script = new StringWriter();
        var recorder = new SessionRecorder(script);
        // With the recorder as its sink, the pointer passes its own stick and button actions on,
        // so those need no second call as the keys do.
        var pointer = new PointerInput { Sink = recorder };
        recorder.Begin(played, arena, seed);

        void Steps(int n)
        {
            for (int i = 0; i < n; i++)
            {
                played.Step();
                // Called once after each engine step, so that the recorder's frame count matches
                // the steps played between two changes.
                recorder.Step();
            }
        }
        void Key(string k, bool down)
        {
            // The key goes to the engine and to the recorder before the next step; leaving out
            // either call would make play and recording differ.
            played.Input.SetKey(k, down);
            recorder.Key(k, down);
        }
        void Work(string op, PointerInput.ButtonAction action)
        {
            // If the scene has no button for this name at the moment, nothing is done and nothing
            // is recorded, so both sides still agree.
            if (ButtonKeys.Find(played.Scene, op) is { } b) pointer.Apply(played, b, action);
        }

        Steps(20);
        Key("d", true);
        Steps(25);
        // The recording holds this as "stick 0.333 -0.75", as checked below, and the replay must
        // reach the same state from the shorter number.
        pointer.SetStick(played, new Vector2(0.3333f, -0.75f));
        Steps(10);
        Key("d", false);
        Key("space", true);
        Steps(1);
        Key("space", false);
        Work("attack_player", PointerInput.ButtonAction.Click);
        Steps(15);
        Work("pointerDown", PointerInput.ButtonAction.Down);
        Steps(12);
        Work("pointerDown", PointerInput.ButtonAction.Up);
        pointer.SetStick(played, Vector2.Zero);
        Steps(30);
        // The state is taken before the recorder is closed, right after the last step, which is
        // the moment the replay has to reach.
        string expected = StateWithoutLog(played);
        recorder.Dispose();

        var text = script.ToString();
        Assert.Contains("seed 77", text);
        Assert.Contains("stick 0.333 -0.75", text);
        Assert.Equal(expected, ReplayedWithoutLog(text));
    }

    [Fact]
    public void A_recording_file_read_at_any_moment_replays_to_the_step_it_had_reached()
    {
        var played = GameSetup.CreateEngine(null, 1, new GameLog { WarningSink = TextWriter.Null });
        played.Start(0);
        var file = Path.Combine(Directory.CreateTempSubdirectory("skybout-rec-").FullName, "session.txt");
        var recorder = new SessionRecorder(new StreamWriter(file));
        recorder.Begin(played, played.SceneList.Resolve("practice"), 5);
        // What a kill leaves is what the system has at that moment: read beside the writer, never closed.
        string Left()
        {
            using var beside = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(beside).ReadToEnd();
        }
        var seen = new List<(string Expected, string Left)>();
        for (int i = 0; i < 200; i++)
        {
            // The key is held for steps 10 to 29 of every 40 and free for the rest. Changes come
            // before the step, so step 10 is the first one played with the key down.
            if (i % 40 == 10) { played.Input.SetKey("d", true); recorder.Key("d", true); }
            if (i % 40 == 30) { played.Input.SetKey("d", false); recorder.Key("d", false); }
            played.Step();
            recorder.Step();
            // Mid-stretch, just after a change, and long after one.
            if (i is 0 or 9 or 10 or 57 or 199) seen.Add((StateWithoutLog(played), Left()));
        }
        // The copies were read during play and are replayed only now, each against the state noted
        // at the same step.
        foreach (var (expected, left) in seen) Assert.Equal(expected, ReplayedWithoutLog(left));
        Assert.StartsWith("# Skybout session", Left());
        Assert.Contains("\nversion " + Program.Version + "\n", Left());
        recorder.Dispose();
        // No step was taken after the last copy at step 199, so closing the file may complete it
        // but must not change where it leads.
        Assert.Equal(seen[^1].Expected, ReplayedWithoutLog(File.ReadAllText(file)));
        // Counts are final lines, one per stretch between changes.
        Assert.DoesNotContain("frames 0", File.ReadAllText(file));
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }

    sealed class Menu : Component
    {
        public readonly List<string> Calls = new();

        public void Skip() => Calls.Add("skip");

        public void Reset() => Calls.Add("reset");

        public void Back() => Calls.Add("back");
    }

    [Fact]
    public void A_buttons_own_key_works_it_unless_the_game_reads_that_key()
    {
        var list = new SceneList();
        list.Add("video", s =>
        {
            var m = new Menu();
            s.Add("menu", m);
            // OnClick names the method to call as text, so renaming a method of Menu means
            // changing the string as well.
            s.Add("skip", new Button { Target = m, OnClick = "Skip", Key = "enter" });
            s.Add("reset", new Button { Target = m, OnClick = "Reset", Key = "enter" });
            s.Add("back", new Button { Target = m, OnClick = "Back", Key = "escape" });
        });
        var engine = new GameEngine(new EngineOptions { Scenes = list });
        engine.Start(0);
        var menu = engine.Scene.FindComponent<Menu>()!;
        var keys = new ButtonKeys();
        var pointer = new PointerInput();
        // Enter and escape are reported down together. Of the two buttons on enter only the first
        // added is worked, and Back stays untouched although its key is down.
        keys.Update(engine, pointer, k => (k is "enter" or "escape", false));
        Assert.Equal(["skip"], menu.Calls);
        // Enter is still down but passed as consumed, so the list must stay at the single call
        // from before.
        keys.Update(engine, pointer, k => (k == "enter", false), consumed: "enter");
        Assert.Equal(["skip"], menu.Calls);
    }

    sealed class Timer : Component
    {
        public int rings, steps;

        public void Ring() => rings++;

        public IEnumerator<Wait> Count()
        {
            while (true)
            {
                // Counts at once when the sequence begins and then after every half second, so the
                // number is one more than the waits completed.
                steps++;
                yield return Wait.For(0.5);
            }
        }
    }

    [Fact]
    public void A_pause_holds_delayed_calls_and_sequences_and_resuming_continues_them()
    {
        var list = new SceneList();
        list.Add("arena", s => s.Add("timer", new Timer()));
        var engine = new GameEngine(new EngineOptions { Scenes = list });
        engine.Start(0);
        var t = engine.Scene.FindComponent<Timer>()!;
        t.Invoke("Ring", 1f);
        t.StartSequence(t.Count());
        // At 60 steps a second this is half a second: the sequence has counted at 0 and 0.5, and
        // the call due at 1 second has not come.
        for (int i = 0; i < 30; i++) engine.Step();
        Assert.Equal((0, 2), (t.rings, t.steps));
        engine.Pause("menu");
        // Two seconds of steps, longer than both waits had left, so any time leaking through the
        // pause would show in the counts.
        for (int i = 0; i < 120; i++) engine.Step();
        Assert.Equal((0, 2), (t.rings, t.steps));
        engine.Resume("menu");
        // These 30 steps bring the unpaused time to one second, which is when the ring and the
        // third count fall due.
        for (int i = 0; i < 30; i++) engine.Step();
        Assert.Equal((1, 3), (t.rings, t.steps));
    }
}
