using Skybout.Engine;
using Skybout.Desktop.Overlays;
using Skybout.Online.Session;

namespace Skybout.Desktop.Window;

public sealed partial class WindowHost
{
    readonly OnlineStrip onlineStrip = new();

    /// <summary>
    /// Online play in this window: the session's screens live in the player's game, each match in a game of its own
    /// that the window shows while it lasts. Made on the way to the Online menu's screens (no socket until Host or Join).
    /// </summary>
    public OnlineSession? Online { get; private set; }

    /// <summary>The input delay the Online menu starts with (the command line's --input-delay).</summary>
    public int OnlineDelay { get; init; } = Skybout.Online.Lockstep.InputDelay.Auto;

    /// <summary>Where online replays go (the command line's --replays, else the player's replays folder).</summary>
    public string? Replays { get; init; } = Platform.Folders.Replays();

    /// <summary>
    /// Start hosting or joining as the command line says (the window opens on the Host or Join screen), then play,
    /// or run the script: it plays this side as a headless online run does, every frame drawn, and the real keys'
    /// actions join the script's.
    /// </summary>
    public int RunOnline(Options o, TextReader? script, TextWriter output, TextWriter errors)
    {
        menus.Start(menus.SceneList.Resolve(Game.Scenes.OnlineScenes.Menu));
        Online = Network.OnlineScript.Open(menus, o, errors);
        if (Online == null) return 1;
        session.Online = Online;
        if (script == null) return RunInteractive();
        scripted = true;
        var run = new Network.OnlineScript(Online, output)
        {
            Drawn = () =>
            {
                FollowOnline();
                UpdateAudio();
                Draw(null);
            },
            RealKeys = () =>
            {
                session.PollKeys(input, menus);
                return Skybout.Online.Lockstep.Actions.Read(menus.Input);
            },
        };
        return run.Play(script, errors);
    }

    /// <summary>Show and play the game the online session has on show; pump its link.</summary>
    void FollowOnline()
    {
        if (Online == null)
        {
            if (!menus.Scene.Name.StartsWith(Game.Scenes.OnlineScenes.Menu, StringComparison.Ordinal)) return;
            Online = new OnlineSession(menus, new OnlineOptions { Delay = OnlineDelay, Replays = Replays, Note = static n => Console.Error.WriteLine(n) });
            session.Online = Online;
        }
        Online.Pump();
        var next = Online.Visible;
        if (next == engine) return;
        engine.Cued -= OnCue;
        next.Cued += OnCue;
        next.Audio.HasOutput = true;
        next.Audio.Muted = engine.Audio.Muted;
        next.Audio.MasterVolume = engine.Audio.MasterVolume;
        next.Audio.MusicVolume = engine.Audio.MusicVolume;
        next.Audio.EffectsVolume = engine.Audio.EffectsVolume;
        next.ContainFaults = menus.ContainFaults;
        engine = next;
        session.Switch(next);
    }
}
