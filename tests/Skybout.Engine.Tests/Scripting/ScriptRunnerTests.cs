/*
 * Runs short scripts through ScriptRunner against a small two-scene game and checks the exit code,
 * the JSON state lines and the error text. Game builds and starts the engine; Run feeds it a
 * script and parses each output line into a JSON element. Menu and Keys are the probes: buttons
 * and calls leave their mark in Menu's fields, frames and key input in the counters of Keys, and
 * both are read back through the state lines. A test passes its own engine to Run when it needs
 * special scenes, or must touch the engine before the script or between two scripts.
 */
using System.Text.Json;

namespace Skybout.Engine.Tests.Scripting;

public class ScriptRunnerTests
{
    sealed class Menu : Component
    {
        public int presses;
        public bool guarding;
        /// <summary>
        /// Private, yet expected in the state line between guarding and label, so renaming or
        /// moving it breaks the field list test.
        /// </summary>
        float hurt;
        public string label = "menu";

        public void Battle_mode()
        {
            presses++;
            Prefs.SetInt("battlemode", 1);
            Scenes.Load("arena");
        }

        public void defesa() => guarding = true;
        public void soltar() => guarding = false;
        /// <summary>
        /// With Heal this covers the two kinds of numeric argument: a float is refused when beyond
        /// its range, a long when the text is not a 64-bit integer.
        /// </summary>
        public void TakeDamage(float amount) => hurt += amount;
        public void Heal(long amount) => hurt -= amount;
        public void Crash() => throw new InvalidOperationException("boom");
        /// <summary>
        /// Reached in two ways: the button bound to it is inactive, so "press Leave" is refused,
        /// while "call Menu.Leave" works.
        /// </summary>
        public void Leave() => Engine.Quit();
        /// <summary>
        /// Not public, so a call to it must fail with the same message as a name that does not
        /// exist.
        /// </summary>
        void Secret() => presses = -1;
    }

    sealed class Keys : Component
    {
        public int downs, held, frames;

        public override void OnFrame()
        {
            frames++;
            // GetKeyDown counts presses and GetKey counts frames held, so a tap and a hold leave
            // different numbers.
            if (Input.GetKeyDown("escape")) downs++;
            if (Input.GetKey("d")) held++;
        }
    }

    /// <summary>
    /// The order of the scenes gives their numbers: title is 0 and arena is 1, which makes "load 2"
    /// the first number out of range.
    /// </summary>
    static GameEngine Game()
    {
        var engine = Fixture.Engine(
            ("title", s =>
            {
                // One Menu is the target of all the buttons, so its fields show the effect of
                // whichever was used.
                var m = new Menu();
                s.Add("manager", m, new Keys());
                s.Add("battle", new Button { Target = m, OnClick = nameof(Menu.Battle_mode) });
                s.Add("guard", new Button { Target = m, OnPress = nameof(Menu.defesa), OnRelease = nameof(Menu.soltar) });
                var hidden = s.Add("hidden", new Button { Target = m, OnClick = "Leave" }).Owner;
                // An inactive object still appears in the state line, but its button does not
                // count as one that can be pressed.
                hidden.SetActive(false);
            }),
            ("arena", s => s.Add("floor")));
        engine.Ads.AutoClose = true;
        engine.Start(0);
        return engine;
    }

    /// <summary>
    /// Without an engine the script gets a fresh Game, so tests share no state. The engine is
    /// handed back for checks that the state lines cannot make.
    /// </summary>
    static (int Code, List<JsonElement> States, string Errors, GameEngine Engine) Run(string script, GameEngine? engine = null)
    {
        engine ??= Game();
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = new ScriptRunner(engine, output).Run(new StringReader(script), errors);
        // Dropping empty entries removes the piece after the last newline, and a '\r' left at the
        // end of a line is plain white space to JSON. Clone frees each element from its document.
        var states = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        return (code, states, errors.ToString(), engine);
    }

    /// <summary>
    /// Takes the first component of the type in object order and throws if there is none. That is
    /// exact for Menu and Keys, which occur once; for Button it would give the first of several.
    /// </summary>
    static JsonElement Fields(JsonElement state, string type) =>
        state.GetProperty("objects").EnumerateArray().SelectMany(o => o.GetProperty("components").EnumerateArray())
            .First(c => c.GetProperty("type").GetString() == type).GetProperty("fields");

    [Fact]
    public void A_state_line_reports_the_frame_scene_prefs_objects_and_fields()
    {
        var (code, states, errors, _) = Run("""
            # a comment line, then a blank one

            frames 3   # a trailing comment
            pref story 1
            wait 0.5
            state
            """);
        Assert.Equal(0, code);
        Assert.Equal("", errors);
        var s = Assert.Single(states);
        // 3 frames plus 0.5 s at 60 frames a second, which is 30 more, make 33; the time is then
        // 33 / 60 = 0.55.
        Assert.Equal(33, s.GetProperty("frame").GetInt32());
        Assert.Equal(0.55, s.GetProperty("time").GetDouble(), 6);
        Assert.Equal("title", s.GetProperty("scene").GetString());
        Assert.Equal(0, s.GetProperty("sceneNumber").GetInt32());
        Assert.Equal(1, s.GetProperty("prefs").GetProperty("story").GetInt32());
        Assert.False(s.GetProperty("quit").GetBoolean());
        var manager = s.GetProperty("objects")[0];
        Assert.Equal(("manager", "Untagged", 0, true, true), (manager.GetProperty("name").GetString(), manager.GetProperty("tag").GetString(),
            manager.GetProperty("layer").GetInt32(), manager.GetProperty("active").GetBoolean(), manager.GetProperty("activeInScene").GetBoolean()));
        var menu = Fields(s, "Menu");
        // Fields come in the order declared, and nothing inherited from Component is among them.
        Assert.Equal(["presses", "guarding", "hurt", "label"], menu.EnumerateObject().Select(p => p.Name));
        Assert.Equal(33, Fields(s, "Keys").GetProperty("frames").GetInt32());
        var hidden = s.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == "hidden");
        Assert.False(hidden.GetProperty("active").GetBoolean());
        foreach (var key in new[] { "x", "y", "rotY", "components" }) Assert.True(manager.TryGetProperty(key, out _), key);
        foreach (var key in new[] { "log", "ads" }) Assert.True(s.TryGetProperty(key, out _), key);
    }

    [Fact]
    public void Buttons_calls_keys_and_loads_drive_the_game()
    {
        // Each kind of button binding has its own command: down finds OnPress, up finds OnRelease
        // and press finds OnClick. "release D" must let go of "d", so key names ignore case.
        var (code, states, errors, engine) = Run("""
            down defesa
            state
            up soltar
            call Menu.TakeDamage 2000
            call Menu.TakeDamage 0.5
            tap escape
            hold d
            frames 3
            release D
            frames 2
            state
            press Battle_mode
            state
            load 0
            load Arena
            state
            """);
        Assert.True(code == 0, errors);
        Assert.True(Fields(states[0], "Menu").GetProperty("guarding").GetBoolean());
        // The tap runs no frame itself: it waits for the next one, where it counts as one down.
        // "d" is held for the first 3 frames and released before the last 2, so held is 3 of 5.
        var keys = Fields(states[1], "Keys");
        Assert.Equal((1, 3), (keys.GetProperty("downs").GetInt32(), keys.GetProperty("held").GetInt32()));
        var menu = Fields(states[1], "Menu");
        Assert.False(menu.GetProperty("guarding").GetBoolean());
        // 2000 and 0.5 add up exactly in a float, so no tolerance is needed.
        Assert.Equal(2000.5, menu.GetProperty("hurt").GetDouble());
        // No frame runs between the press and the state line, so the scene change must already
        // show.
        Assert.Equal(("arena", 1, 1), (states[2].GetProperty("scene").GetString(), states[2].GetProperty("sceneNumber").GetInt32(),
            states[2].GetProperty("prefs").GetProperty("battlemode").GetInt32()));
        // "load 0" goes back to title by number, then "load Arena" finds the scene by name
        // whatever its case.
        Assert.Equal("arena", states[3].GetProperty("scene").GetString());
        // 3 + 2 frames: taps, calls, presses and loads do not advance the frame count, and loading
        // a scene does not reset it.
        Assert.Equal(5, engine.Frame);
    }

    [Theory]
    [InlineData("dance", "line 1: unknown command \"dance\"")]
    [InlineData("frames 1\nwait soon", "line 2: \"soon\" is not a number")]
    [InlineData("wait -1", "line 1: wait needs a number of seconds of at least 0")]
    [InlineData("wait 1e300", "line 1: wait of more than 86400 seconds")]
    [InlineData("wait NaN", "line 1: \"NaN\" is not a number")]
    [InlineData("frames 1.5", "line 1: \"1.5\" is not a 32-bit integer")]
    [InlineData("frames -2", "line 1: -2 is below 0")]
    [InlineData("frames 5184001", "line 1: frames of more than 5184000 (a day)")]
    [InlineData("pref level 3000000000", "line 1: \"3000000000\" is not a 32-bit integer")]
    [InlineData("pref level", "line 1: usage: pref KEY VALUE")]
    [InlineData("load nowhere", "line 1: no scene \"nowhere\"")]
    [InlineData("load 2", "line 1: no scene \"2\"")]
    [InlineData("hold f13", "line 1: unknown key \"f13\"")]
    [InlineData("press Fly", "line 1: no button bound to \"Fly\" in scene title")]
    [InlineData("press Leave", "line 1: no button bound to \"Leave\" in scene title")]
    [InlineData("call Nobody.Battle_mode", "line 1: no active component of type \"Nobody\" in scene title")]
    [InlineData("call Menu.Fly", "line 1: Menu has no operation \"Fly\" taking 0 argument(s)")]
    [InlineData("call Menu.Secret", "line 1: Menu has no operation \"Secret\" taking 0 argument(s)")]
    [InlineData("call Menu.TakeDamage", "line 1: Menu has no operation \"TakeDamage\" taking 0 argument(s)")]
    [InlineData("call Menu.TakeDamage lots", "line 1: \"lots\" is not a number")]
    [InlineData("call Menu", "line 1: call needs TYPE.OP, got \"Menu\"")]
    [InlineData("call Menu.GetComponent", "line 1: Menu has no operation \"GetComponent\" taking 0 argument(s)")]
    [InlineData("call Menu.TakeDamage 1e300", "line 1: 1e300 is out of range for a float argument")]
    [InlineData("call Menu.TakeDamage -3.5e38", "line 1: -3.5e38 is out of range for a float argument")]
    [InlineData("call Menu.TakeDamage Infinity", "line 1: \"Infinity\" is not a number")]
    [InlineData("call Menu.Heal 1e19", "line 1: \"1e19\" is not a 64-bit integer")]
    [InlineData("ads maybe", "line 1: unknown ads setting \"maybe\"")]
    [InlineData("ads autoclose", "line 1: usage: ads fill|nofill|never|close|autoclose on|off")]
    [InlineData("ads fill now", "line 1: usage: ads fill|nofill|never|close|autoclose on|off")]
    [InlineData("screenshot shot.png", "line 1: screenshot needs the window host (this run is headless)")]
    [InlineData("state now", "line 1: usage: state")]
    public void A_bad_line_stops_the_run_with_one_clear_error(string script, string reason)
    {
        var (code, _, errors, _) = Run(script);
        Assert.Equal(1, code);
        // The whole text is compared, so a second error or a stack trace after the first would
        // fail as well.
        Assert.Equal("error: " + reason + Environment.NewLine, errors);
    }

    /// <summary>
    /// The rows are the same version, another version, and a runner with no version of its own,
    /// which has nothing to compare and must stay silent.
    /// </summary>
    [Theory]
    [InlineData("1.0.0+abc", "1.0.0+abc", "")]
    [InlineData("1.0.0+abc", "0.9.0+def", "warning: this script was recorded by Skybout 0.9.0+def; this is 1.0.0+abc, whose game may differ, so it may not replay the same\n")]
    [InlineData(null, "0.9.0+def", "")]
    public void A_script_recorded_by_another_build_replays_with_one_warning_and_the_same_state(string? build, string recorded, string warning)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // The runner is made here instead of through Run because GameVersion has to be set on it.
        int code = new ScriptRunner(Game(), output) { GameVersion = build }.Run(new StringReader($"version {recorded}\nframes 2\nstate\n"), errors);
        Assert.Equal(0, code);
        Assert.Equal(warning, errors.ToString().ReplaceLineEndings("\n"));
        // The raw JSON must equal that of the same script without its version line, so a warning
        // changes nothing in the game or the output.
        Assert.Equal(Run("frames 2\nstate\n").States.Single().ToString(), JsonDocument.Parse(output.ToString()).RootElement.ToString());
        Assert.Equal("error: line 1: usage: version VERSION" + Environment.NewLine, Run("version").Errors);
    }

    [Fact]
    public void A_line_of_100000_characters_is_refused_cleanly()
    {
        var (code, _, errors, _) = Run("frames 1\n" + new string('x', 100_000) + "\nstate\n");
        Assert.Equal(1, code);
        // The long line is no known command either; the length must be the error reported, without
        // echoing the line.
        Assert.Equal($"error: line 2: longer than {ScriptRunner.MaxLineLength} characters" + Environment.NewLine, errors);
    }

    /// <summary>A script that never ends its line (as /dev/zero), counting what was taken from it.</summary>
    sealed class EndlessLine : TextReader
    {
        public long Taken;

        /// <summary>
        /// TextReader's own ReadLine and block reads are built on this method, so Taken counts
        /// characters however the runner reads them.
        /// </summary>
        public override int Read()
        {
            // Far past any limit: a reader that got here would have read for ever.
            if (++Taken > 10_000_000) throw new InvalidOperationException("read on and on");
            return 'x';
        }

        public override int Peek() => 'x';
    }

    [Fact]
    public void A_line_that_never_ends_is_refused_as_soon_as_it_passes_the_limit()
    {
        var script = new EndlessLine();
        var errors = new StringWriter();
        int code = new ScriptRunner(Game(), TextWriter.Null).Run(script, errors);
        Assert.Equal(1, code);
        Assert.Equal($"error: line 1: longer than {ScriptRunner.MaxLineLength} characters" + Environment.NewLine, errors.ToString());
        // One character past the limit is enough to know the line is too long. Reading ahead in
        // blocks would take more and fail here.
        Assert.Equal(ScriptRunner.MaxLineLength + 1, script.Taken);
    }

    [Fact]
    public void A_camera_told_a_right_bound_left_of_its_left_bound_stays_at_the_left_bound()
    {
        var engine = Fixture.Engine(("stage", s =>
        {
            var hero = s.Add("hero");
            // Following the hero would put the camera at 40, so ending at 2 shows that the bounds
            // decide, and that the left one wins when they cross.
            hero.Position = new System.Numerics.Vector2(40, 0);
            s.Add("camera", new Camera { Follow = hero, MinX = 2 });
        }));
        engine.Start(0);
        // A property is set from a script through its accessor's name, here set_MaxX. The frames
        // after it give the camera time to move.
        var (code, states, errors, _) = Run("call Camera.set_MaxX -5\nframes 2\nstate\n", engine);
        Assert.True(code == 0, errors);
        var camera = states[0].GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == "camera");
        Assert.Equal(2, camera.GetProperty("x").GetSingle());
    }

    [Fact]
    public void A_fault_inside_the_game_is_reported_as_an_error_not_a_crash()
    {
        var (code, _, errors, _) = Run("call Menu.Crash");
        Assert.Equal(1, code);
        // The message must name the exception Crash threw, not one wrapped around it. Only the
        // start is compared, leaving what follows open.
        Assert.StartsWith("error: line 1: the game failed: InvalidOperationException: boom", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Once_the_game_quits_nothing_more_runs_but_a_state_line_still_shows_it()
    {
        var engine = Game();
        engine.Log.Write("before");
        // After Leave, "frames 10" must not advance the game, the unknown "dance" must not be an
        // error, and the press must not load arena; the second state line is still written.
        var (code, states, _, _) = Run("state\ncall Menu.Leave\nframes 10\ndance\nstate\npress Battle_mode\n", engine);
        Assert.Equal(0, code);
        Assert.Equal(2, states.Count);
        Assert.Equal(["before"], states[0].GetProperty("log").EnumerateArray().Select(e => e.GetString()));
        Assert.False(states[0].GetProperty("quit").GetBoolean());
        Assert.True(states[1].GetProperty("quit").GetBoolean());
        Assert.Equal(0, states[1].GetProperty("frame").GetInt32());
        Assert.Equal("title", engine.Scene.Name);
    }

    [Fact]
    public void Seed_makes_the_draws_repeat()
    {
        var engine = Game();
        // No frame runs between seeding and drawing, so the game cannot use up numbers in between.
        // The second seed must rewind the same engine's generator, which has already given three
        // draws.
        Run("seed 42", engine);
        int[] first = [engine.Random.Range(0, 71), engine.Random.Range(0, 71), engine.Random.Range(0, 71)];
        Run("seed 42", engine);
        int[] second = [engine.Random.Range(0, 71), engine.Random.Range(0, 71), engine.Random.Range(0, 71)];
        Assert.Equal(first, second);
    }
}
