using System.Numerics;
using Skybout.Desktop.Window;
using Skybout.Engine;
using Skybout.Game;
using Skybout.Desktop.Input;

namespace Skybout.Desktop.Tests.Input;

/// <summary>The real game in a play session without a window: input by hand, one drawn frame at a time.</summary>
sealed class HostRig
{
    public readonly GameEngine Engine;
    public readonly PlaySession Session;
    public readonly ManualInput Input = new();
    public readonly NoWindow Window = new();

    public HostRig(string scene = "title", Settings? settings = null, Action<GameEngine>? before = null)
    {
        Engine = GameSetup.CreateEngine(null, 1, new GameLog { WarningSink = TextWriter.Null });
        Engine.Ads.Fill = AdFill.NoFill;
        before?.Invoke(Engine);
        Engine.Start(Engine.SceneList.Resolve(scene));
        Session = new PlaySession(Engine, settings ?? new Settings(), null, Window);
    }

    public string Scene => Engine.Scene.Name;

    /// <summary>Drawn frames at 60 Hz: one logic step each.</summary>
    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Session.Frame(Input, GameClock.Step);
        }
    }

    public void Seconds(double s) => Frames((int)Math.Round(s * 60));

    public void Tap(string k)
    {
        Input.Press(k);
        Frames();
        Input.Release(k);
        Frames();
    }

    public void TapPad(string b)
    {
        Input.PressPad(b);
        Frames();
        Input.ReleasePad(b);
        Frames();
    }

    public Button Button(string op) => ButtonKeys.Find(Engine.Scene, op) ?? throw new InvalidOperationException($"no button {op} in {Scene}");

    public Vector2 Centre(string op) => Button(op).Rect.Centre;

    /// <summary>Run frames until the condition holds (at most a number of seconds).</summary>
    public bool Until(Func<bool> done, double seconds = 5)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (done()) return true;
            Frames();
        }
        return done();
    }
}
