using System.Diagnostics;
using Skybout.Engine;
using Skybout.Game;
using Skybout.Game.Scenes;
using Skybout.Online.Session;

namespace Skybout.Desktop.Network;

/// <summary>
/// `--host PORT` / `--join HOST:PORT` with a script (headless, or in the window, which draws every frame and adds
/// the real keys' player one actions to the script's): the script plays this machine's side with player
/// one's key names. It waits (in real time, for the network) for what its commands need: a `press` for the screen
/// that has the button, a `wait` or `frames` for the match, whose frames they count; `state` is the shared game
/// during a match. Commands that would make the two games differ (load, seed, pref, stick, ads, the fight's
/// on-screen buttons) are refused; a `call` during a match acts on the shared game and goes into the replay.
/// </summary>
public sealed class OnlineScript
{
    /// <summary>The longest a command waits for the other side before the run gives up.</summary>
    public const double PatienceSeconds = 60;

    static readonly HashSet<string> Refused = ["load", "seed", "pref", "stick", "ads"];

    readonly OnlineSession session;
    readonly ScriptRunner runner;
    readonly ManualResetEventSlim never = new(false);
    long lastMenuStep;

    /// <summary>After each frame run, and now and then while waiting: the window draws.</summary>
    public Action? Drawn { get; init; }

    /// <summary>Player one's actions of the real keys, added to the script's (the window's keyboard).</summary>
    public Func<byte>? RealKeys { get; init; }

    public OnlineScript(OnlineSession session, TextWriter stdout)
    {
        this.session = session;
        runner = new ScriptRunner(session.Menus, stdout)
        {
            StepFrame = _ => Frame(),
            Check = Check,
            Called = session.Called,
        };
    }

    /// <summary>The headless run: the menus' game keeps its preferences in memory (an online run never writes the player's file).</summary>
    public static int Run(Options o, TextReader stdin, TextWriter stdout, TextWriter stderr)
    {
        var script = HeadlessHost.OpenScript(o.Script!, stdin, stderr);
        if (script == null) return 1;
        var menus = GameSetup.CreateEngine(null, o.Seed, new GameLog { WarningSink = TextWriter.Null });
        menus.Ads.AutoClose = true;
        menus.Loader.PacedLoads = true;
        menus.Start(menus.SceneList.Resolve(OnlineScenes.Menu));
        using var session = Open(menus, o, stderr);
        if (session == null) return 1;
        using (script) return new OnlineScript(session, stdout).Play(script, stderr);
    }

    /// <summary>The session of the command line, hosting or joining already; null (said) when it cannot.</summary>
    public static OnlineSession? Open(GameEngine menus, Options o, TextWriter stderr)
    {
        var session = new OnlineSession(menus, new OnlineOptions
        {
            Delay = o.InputDelay ?? Online.Lockstep.InputDelay.Auto,
            Replays = o.Replays ?? Platform.Folders.Replays(),
            Note = line => stderr.WriteLine(line),
        });
        if (o.HostPort is { } port) session.Host(port);
        else session.Join(o.Join!);
        if (session.Phase == Phase.Idle)
        {
            stderr.WriteLine("error: " + session.Ended);
            session.Dispose();
            return null;
        }
        if (session.IsHost) stderr.WriteLine($"hosting on port {session.Port}");
        return session;
    }

    /// <summary>Run the script, then leave once the other side has what it needs; the exit status.</summary>
    public int Play(TextReader script, TextWriter stderr)
    {
        int code = runner.Run(script, stderr);
        Finish();
        return code;
    }

    /// <summary>One frame: a match frame once both inputs are in; otherwise a frame of the screen on show.</summary>
    void Frame()
    {
        if (session.Phase == Phase.Fighting)
            Wait(() => session.Advance(1, RealKeys?.Invoke() ?? 0) > 0 || session.Phase != Phase.Fighting, "the other side's input");
        else if (session.Phase == Phase.Result) session.Advance(1);
        else
        {
            session.Pump();
            session.Visible.Step();
        }
        Follow();
        Drawn?.Invoke();
    }

    /// <summary>The commands act on the game on show; the keys the script holds go along when it changes.</summary>
    void Follow()
    {
        var now = session.Visible;
        if (runner.Engine == now) return;
        foreach (var key in OnlineMatch.LocalKeys) now.Input.SetKey(key, runner.Engine.Input.IsSet(key));
        runner.Engine = now;
    }

    string? Check(string[] words)
    {
        Follow();
        string cmd = words[0];
        if (Refused.Contains(cmd)) return $"{cmd} is not for an online run (the two games would differ)";
        switch (cmd)
        {
            case "wait" or "frames" when session.Phase is not (Phase.Fighting or Phase.Result):
                Wait(() => session.Phase is Phase.Fighting or Phase.Result, "the match to begin");
                break;
            case "press" or "down" or "up" when words.Length == 2:
                if (session.Phase == Phase.Fighting) return "the fight's on-screen buttons are not for an online match";
                Wait(() => HasButton(words[1]), $"a screen with \"{words[1]}\"");
                break;
        }
        Follow();
        return null;
    }

    bool HasButton(string op)
    {
        int dot = op.LastIndexOf('.');
        if (dot > 0) op = op[(dot + 1)..];
        var scene = session.Visible.Scene;
        foreach (var o in scene.Objects)
        {
            if (!o.ActiveInScene) continue;
            foreach (var c in o.Components)
                if (c is Button b && (b.OnClick == op || b.IsBoundTo(op))) return true;
        }
        return false;
    }

    /// <summary>Keep the session going until <paramref name="done"/>; the screens on show step at their own pace meanwhile.</summary>
    void Wait(Func<bool> done, string what)
    {
        var start = Stopwatch.GetTimestamp();
        while (true)
        {
            session.Pump();
            if (done()) return;
            if (session.Phase == Phase.Idle)
                throw new ScriptException($"the online session ended while waiting for {what}: {session.Ended}");
            if (Stopwatch.GetElapsedTime(start).TotalSeconds > PatienceSeconds)
                throw new ScriptException($"waited {PatienceSeconds} s for {what}");
            if (session.Phase is not (Phase.Fighting or Phase.Result) && Stopwatch.GetElapsedTime(lastMenuStep).TotalSeconds >= 1.0 / 60)
            {
                lastMenuStep = Stopwatch.GetTimestamp();
                session.Visible.Step();
                Follow();
                Drawn?.Invoke();
            }
            never.Wait(1);
        }
    }

    /// <summary>The script is done: the other side gets every input of ours it still needs, then we leave.</summary>
    void Finish()
    {
        var start = Stopwatch.GetTimestamp();
        while (session.Phase is Phase.Fighting or Phase.Result && !session.InputsDelivered && Stopwatch.GetElapsedTime(start).TotalSeconds < 5)
        {
            session.Pump();
            never.Wait(1);
        }
        if (session.Phase != Phase.Idle) session.Leave();
        // The goodbye reaches the other side before the process ends.
        while (session.Leaving)
        {
            session.Pump();
            never.Wait(1);
        }
    }
}
