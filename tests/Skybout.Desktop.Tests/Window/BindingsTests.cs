using Skybout.Desktop.Overlays;
using Skybout.Desktop.Input;

namespace Skybout.Desktop.Tests.Window;

/// <summary>Rebinding on the Controls screen, and the bindings in settings.json.</summary>
public class BindingsTests
{
    sealed class Screen
    {
        public readonly Settings Settings = new();
        public readonly ManualInput Input = new();
        readonly InputFrame devices = new();
        public readonly ControlsScreen Controls;
        public int Saves, Closes;

        public Screen(bool twoPlayers = false) => Controls = new ControlsScreen(Settings.PlayerOne, () => false, () => Saves++, () => Closes++,
            twoPlayers ? Settings.PlayerTwo : null);

        public PlayerBindings Keys => Controls.Player == 2 ? Settings.PlayerTwo : Settings.PlayerOne;

        /// <summary>One frame with this press, as the host builds them.</summary>
        public void Frame(Action<ManualInput>? act = null)
        {
            act?.Invoke(Input);
            devices.Read(Input);
            Controls.Input(HostPresses.From(devices, Keys, new StickSteps()), devices);
            foreach (var k in KeyMap.Names) Input.Release(k);
            foreach (var e in PadButtons.All) Input.ReleasePad(e.Name);
        }

        public void Key(string k) => Frame(i => i.Press(k));

        /// <summary>Pick a slot and press a key for it (the press that opened the capture is not taken).</summary>
        public void Bind(string action, int column, Action<ManualInput> press)
        {
            Controls.Focus(action, column);
            Key("enter");
            Frame();
            Frame(press);
        }

        /// <summary>The action's two key slots, "-" for an empty one.</summary>
        public string KeysOf(string action) => $"{Keys.Key(Keys.IndexOf(action), 0) ?? "-"} {Keys.Key(Keys.IndexOf(action), 1) ?? "-"}";
    }

    [Fact]
    public void Player_twos_tab_binds_player_twos_keys_on_their_own()
    {
        var s = new Screen(twoPlayers: true);
        Assert.Equal(1, s.Controls.Player);
        // Up from the first action to the tabs, right to player two's.
        s.Key("up");
        Assert.Equal(ControlsScreen.TabRow, s.Controls.Row);
        s.Key("right");
        Assert.Equal(2, s.Controls.Player);
        Assert.Equal(("left -", "kp1 -"), (s.KeysOf("moveLeft"), s.KeysOf("attack")));

        // J is player one's attack, yet free in player two's set; the keypad's 2 is player two's shot.
        s.Bind("attack", 0, i => i.Press("j"));
        Assert.Equal("j -", s.KeysOf("attack"));
        s.Bind("defend", 0, i => i.Press("kp2"));
        Assert.Equal(ControlsScreen.Mode.Conflict, s.Controls.State);
        s.Key("escape");
        Assert.Equal("kp3 -", s.KeysOf("defend"));
        Assert.Equal("j -", s.Settings.PlayerOne.Key(s.Settings.PlayerOne.IndexOf("attack"), 0) + " -");

        // Resetting the keyboard on player two's tab leaves player one's keys alone.
        s.Settings.PlayerOne.TryBindKey(s.Settings.PlayerOne.IndexOf("shoot"), 0, "q", out _);
        s.Controls.Focus("charge", 0);
        for (int i = 0; i < 12; i++) s.Key("down");
        s.Key("enter");
        Assert.Equal("kp1 -", s.KeysOf("attack"));
        Assert.Equal("q", s.Settings.PlayerOne.FirstKey("shoot"));

        // Back on player one's tab, its own thirteen actions.
        s.Controls.ShowPlayer(1);
        Assert.Equal(("a left", 13), (s.KeysOf("moveLeft"), s.Keys.Actions.Count));
    }

    [Fact]
    public void Two_keys_pressed_in_one_frame_bind_the_first_of_them()
    {
        var s = new Screen();
        s.Bind("attack", 0, i => { i.Press("t"); i.Press("f"); });
        Assert.Equal("t -", s.KeysOf("attack"));
        s.Bind("attack", 0, i => { i.Press("g"); i.Press("b"); });
        Assert.Equal("g -", s.KeysOf("attack"));
    }

    [Fact]
    public void Bind_conflict_swap_cancel_reset_save_and_read_back()
    {
        var s = new Screen();
        // Bind: F as attack's key.
        s.Bind("attack", 0, i => i.Press("f"));
        Assert.Equal("f -", s.KeysOf("attack"));
        Assert.Equal(1, s.Saves);

        // K is shoot's: the conflict is shown, and cancel changes nothing.
        s.Bind("attack", 0, i => i.Press("k"));
        Assert.Equal(ControlsScreen.Mode.Conflict, s.Controls.State);
        Assert.Contains("Shoot", s.Controls.Message);
        s.Key("right");
        s.Key("enter");
        Assert.Equal("f -", s.KeysOf("attack"));
        Assert.Equal("k -", s.KeysOf("shoot"));

        // Again, and swap: shoot takes the key attack had.
        s.Bind("attack", 0, i => i.Press("k"));
        s.Key("enter");
        Assert.Equal("k -", s.KeysOf("attack"));
        Assert.Equal("f -", s.KeysOf("shoot"));

        // Escape cancels a capture; F11 is the host's and cannot be taken.
        s.Bind("moveUp", 1, i => i.Press("escape"));
        Assert.Equal(ControlsScreen.Mode.Browse, s.Controls.State);
        Assert.Equal("w up", s.KeysOf("moveUp"));
        s.Bind("moveUp", 1, i => i.Press("f11"));
        Assert.Equal(ControlsScreen.Mode.Capture, s.Controls.State);
        // The keypad's keys are keys of their own (player two's buttons by default are on it).
        s.Frame(i => i.Press("kp8"));
        Assert.Equal("w kp8", s.KeysOf("moveUp"));

        // The pad: B is defend's; swapping gives defend the button moveUp had.
        s.Bind("moveUp", 2, i => { i.Pad = 0; i.PressPad("b"); });
        s.Key("enter");
        Assert.Equal("b", s.Keys.Pad(s.Keys.IndexOf("moveUp")));
        Assert.Equal("dpadUp", s.Keys.Pad(s.Keys.IndexOf("defend")));

        // The pad's Back cancels a pad capture.
        s.Bind("shoot", 2, i => { i.Pad = 0; i.PressPad("back"); });
        Assert.Equal(ControlsScreen.Mode.Browse, s.Controls.State);
        Assert.Equal("x", s.Keys.Pad(s.Keys.IndexOf("shoot")));

        // Saved and read back, pad included.
        var file = Path.Combine(Path.GetTempPath(), $"skybout-bindings-{Guid.NewGuid():N}.json");
        try
        {
            Assert.Null(s.Settings.Save(file));
            Assert.Contains("\"moveUp\": [", File.ReadAllText(file));
            var warnings = new List<string>();
            var back = Settings.Load(file, warnings.Add);
            Assert.Empty(warnings);
            Assert.Equal(s.Settings.ToJson(), back.ToJson());
            Assert.Equal("k", back.PlayerOne.FirstKey("attack"));
        }
        finally
        {
            File.Delete(file);
        }

        // Reset per device: the keyboard's defaults come back, the pad keeps its change until its own reset.
        s.Controls.Focus("moveLeft", 0);
        for (int i = 0; i < 20; i++) s.Key("down");
        s.Key("left");
        s.Key("left");
        s.Key("enter");
        Assert.Equal("j -", s.KeysOf("attack"));
        Assert.Equal("w up", s.KeysOf("moveUp"));
        Assert.Equal("b", s.Keys.Pad(s.Keys.IndexOf("moveUp")));
        s.Key("right");
        s.Key("enter");
        Assert.Equal("dpadUp", s.Keys.Pad(s.Keys.IndexOf("moveUp")));
        // Escape leaves the screen.
        s.Key("escape");
        Assert.Equal(1, s.Closes);
    }

    static (Settings, List<string>) Load(string json) => SettingsTests.Load(json);

    [Fact]
    public void Old_names_still_read_and_lists_give_two_keys()
    {
        var (s, warnings) = Load("""
            { "keys": { "attack_player": "z", "pointerDown": "x", "aura_pointerDown": "c", "moveLeft": ["q", "left"] },
              "pauseKey": "tab", "padButtons": { "attack": "lb" } }
            """);
        Assert.Empty(warnings);
        var k = s.PlayerOne;
        Assert.Equal(("z", "x", "c", "tab"), (k.FirstKey("attack"), k.FirstKey("defend"), k.FirstKey("charge"), s.PauseKey));
        Assert.Equal(["q", "left"], k.KeysOf(k.IndexOf("moveLeft")));
        Assert.Equal("lb", k.Pad(k.IndexOf("attack")));
        // Written back under today's names.
        Assert.DoesNotContain("attack_player", s.ToJson());
        Assert.DoesNotContain("pauseKey", s.ToJson());
    }

    [Theory]
    // A host key for a fight action: warned, and that action keeps its default.
    [InlineData("""{ "keys": { "attack": "escape" } }""", "attack", "j")]
    [InlineData("""{ "keys": { "shoot": "f11" } }""", "shoot", "k")]
    [InlineData("""{ "keys": { "defend": ["f1", "x"] } }""", "defend", "l")]
    // The pause or mute key for a fight action, or one key for two actions.
    [InlineData("""{ "keys": { "attack": "p" } }""", "attack", "j")]
    [InlineData("""{ "keys": { "charge": "m" } }""", "charge", "i")]
    [InlineData("""{ "keys": { "shoot": "j" } }""", "shoot", "k")]
    [InlineData("""{ "pauseKey": "a" }""", "pause", "p")]
    [InlineData("""{ "keys": { "jump": "w" } }""", "jump", "space")]
    public void A_key_the_game_needs_elsewhere_gets_a_warning_and_the_action_keeps_its_default(string json, string action, string kept)
    {
        var (s, warnings) = Load(json);
        Assert.Single(warnings);
        Assert.Equal(kept, s.PlayerOne.FirstKey(action));
        // Nothing else moved.
        var d = new Settings().PlayerOne;
        foreach (var a in d.Actions) Assert.Equal(d.KeysOf(d.IndexOf(a.Name)), s.PlayerOne.KeysOf(s.PlayerOne.IndexOf(a.Name)));
    }

    [Fact]
    public void Two_actions_set_to_one_key_both_keep_their_defaults_and_a_swap_in_the_file_is_fine()
    {
        var (both, warnings) = Load("""{ "keys": { "attack": "x", "shoot": "x" }, "padButtons": { "shoot": "y" } }""");
        Assert.Equal(3, warnings.Count);
        Assert.Equal(("j", "k"), (both.PlayerOne.FirstKey("attack"), both.PlayerOne.FirstKey("shoot")));
        Assert.Equal("x", both.PlayerOne.Pad(both.PlayerOne.IndexOf("shoot")));
        var (swapped, none) = Load("""{ "keys": { "attack": "k", "shoot": "j" } }""");
        Assert.Empty(none);
        Assert.Equal(("k", "j"), (swapped.PlayerOne.FirstKey("attack"), swapped.PlayerOne.FirstKey("shoot")));
    }

    [Fact]
    public void The_fights_key_line_says_WASD_and_the_arrows_and_follows_rebinding_and_the_device()
    {
        var keys = new Settings().PlayerOne;
        Assert.StartsWith("W A S D / arrows: move, fly    J attack    Space attack (held)    K shoot", ControlsStrip.For(keys, pad: false));
        Assert.StartsWith("stick or D-pad: move, fly    RB attack    A attack (held)    X shoot    B defend    Y charge    Start pause", ControlsStrip.For(keys, pad: true));
        keys.SetKeys(keys.IndexOf("moveUp"), "t");
        keys.SetKeys(keys.IndexOf("attack"), "f");
        Assert.StartsWith("T A S D: move, fly    F attack", ControlsStrip.For(keys, pad: false));
    }

    /// <summary>A stage's own line says the default keys; the window writes the player's in its place.</summary>
    [Fact]
    public void A_stages_key_line_is_the_scenes_own_by_default_and_follows_rebinding_and_the_device()
    {
        var keys = new Settings().PlayerOne;
        Assert.Equal(Skybout.Game.Scenes.StageScenes.DefaultKeys, ControlsStrip.StageFor(keys, pad: false));
        Assert.Equal("stick or D-pad: run   A: jump   RB: punch   Back: title", ControlsStrip.StageFor(keys, pad: true));
        keys.SetKeys(keys.IndexOf("attack"), "u");
        keys.SetKeys(keys.IndexOf("moveLeft"), "q");
        Assert.Equal("Q/D: run   Space: jump   U: punch   Esc: title", ControlsStrip.StageFor(keys, pad: false));

        var engine = Skybout.Game.GameSetup.CreateEngine(null, 1, new Engine.GameLog { WarningSink = TextWriter.Null });
        engine.Start(engine.SceneList.Resolve("start2"));
        Assert.Single(engine.Scene.FindComponents<Engine.UIText>(), ControlsStrip.Replaces);
        engine.Start(engine.SceneList.Resolve("title"));
        Assert.DoesNotContain(engine.Scene.FindComponents<Engine.UIText>(), ControlsStrip.Replaces);
    }
}
