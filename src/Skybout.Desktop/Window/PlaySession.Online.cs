using Skybout.Engine;
using Skybout.Desktop.Input;
using Skybout.Online.Session;

namespace Skybout.Desktop.Window;

public sealed partial class PlaySession
{
    /// <summary>The online session, whose match games this session plays while they are on show.</summary>
    public OnlineSession? Online { get; set; }

    /// <summary>The game on show is an online match's fight: nothing but the two sides' inputs touches it between steps.</summary>
    public bool OnlineFight => Online is { Phase: Phase.Fighting } o && o.Visible == engine;

    /// <summary>
    /// Play another game from now on (an online match's, then the menus' again): the show, the focus and the steps
    /// follow it; the devices' keys start released in it.
    /// </summary>
    public void Switch(GameEngine next)
    {
        if (next == engine) return;
        Show.Detach();
        engine.SceneActivated -= ClearFocus;
        Devices.ReleaseAll(engine);
        engine = next;
        Show.Attach(next);
        next.SceneActivated += ClearFocus;
        Focus.SceneLeft();
        accumulator = 0;
        practiceSeen = null;
    }

    void ClearFocus(Scene _) => Focus.SceneLeft();

    /// <summary>
    /// A drawn frame of an online fight: the devices into player one's keys, and the match's frames due, each one
    /// when both sides' inputs of it are in. No pause, no menus, no pointer, no on-screen buttons; Escape leaves.
    /// </summary>
    void OnlineFightFrame(IInputDevices input, double frameSeconds)
    {
        var online = Online!;
        if (input.Focused) Devices.Poll(engine, input, plays: true);
        else Devices.ReleaseAll(engine);
        if (Devices.Edge("escape").Pressed)
        {
            online.Leave();
            return;
        }
        accumulator += Math.Min(frameSeconds, 0.25);
        int steps = 0;
        while (accumulator >= GameClock.Step && steps < MaxStepsPerFrame)
        {
            if (online.Advance(1) == 0)
            {
                // Waiting for the other side: the time waited is not made up in a rush.
                accumulator = Math.Min(accumulator, GameClock.Step);
                break;
            }
            Devices.AfterStep();
            accumulator -= GameClock.Step;
            steps++;
            if (!OnlineFight) break;
        }
        if (steps == MaxStepsPerFrame) accumulator = 0;
    }

    /// <summary>The devices' keys of this drawn frame into another game's input (a script's online match adds them to its own).</summary>
    public void PollKeys(IInputBackend devices, GameEngine into)
    {
        frame.Read(devices);
        Devices.Poll(into, frame, plays: true);
    }
}
