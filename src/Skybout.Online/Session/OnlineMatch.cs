using System.Globalization;
using Skybout.Engine;
using Skybout.Game;
using Skybout.Game.Scenes;
using Skybout.Game.Shell;
using Skybout.Online.Lockstep;
using Skybout.Online.Protocol;

namespace Skybout.Online.Session;

/// <summary>
/// One online match: a game of its own (its preferences in memory only), set up exactly as its replay sets a
/// headless run up, stepped by the step policy with both sides' inputs; its checksum every 30 frames, and its replay.
/// </summary>
public sealed class OnlineMatch : IMatchSim
{
    public const int ChecksumEvery = 30;
    const int SumsKept = 16;

    readonly ScriptRunner setup;
    readonly (int Frame, uint Sum)[] mine = new (int, uint)[SumsKept];
    readonly (int Frame, uint Sum)[] theirs = new (int, uint)[SumsKept];
    readonly bool[] localHeld = new bool[LocalKeys.Length];
    int mineCount, theirCount;

    /// <summary>Player one's names as the local machine's hands leave them between steps (the step writes the shared input).</summary>
    public static readonly string[] LocalKeys = ["d", "right", "a", "left", "up", "down", "space", "j", "k", "l", "i"];

    public OnlineMatch(Start start, int side, IStepPolicy policy, string heading)
    {
        Start = start;
        Inputs = new MatchInputs(side, start.Delay);
        Policy = policy;
        Engine = GameSetup.CreateEngine(null, 1, new GameLog { WarningSink = TextWriter.Null });
        Engine.Ads.AutoClose = true;
        Engine.Loader.PacedLoads = true;
        Engine.Start(0);
        var lines = Setup(start);
        Replay = new Replay(heading, lines);
        setup = new ScriptRunner(Engine, TextWriter.Null);
        foreach (var line in lines) setup.Execute(line);
    }

    /// <summary>The lines that set a match up: the seed, both fighters, the place, a new best of three, Skybout rules.</summary>
    public static List<string> Setup(Start s) =>
    [
        "seed " + s.Seed.ToString(CultureInfo.InvariantCulture),
        "pref rules 1",
        $"pref {SavedKeys.PlayerIndex} {s.HostFighter}",
        $"pref {SavedKeys.PlayerTwoIndex} {s.GuestFighter}",
        $"pref {SavedKeys.Place} {s.Place}",
        $"pref {SavedKeys.VersusRound} 1",
        $"pref {SavedKeys.WinsOne} 0",
        $"pref {SavedKeys.WinsTwo} 0",
        "load " + OnlineScenes.Fight,
    ];

    public Start Start { get; }
    public GameEngine Engine { get; }
    public MatchInputs Inputs { get; }
    public IStepPolicy Policy { get; }
    public Replay Replay { get; }

    public int Frame { get; private set; }

    /// <summary>The match is decided: its game has left the fight for the result.</summary>
    public bool Over => Engine.Scene.Name != OnlineScenes.Fight;

    /// <summary>The first frame whose checksums differ, or -1.</summary>
    public int OutOfStepAt { get; private set; } = -1;

    bool stalled;

    /// <summary>Stalls: times a frame was due and had to wait for the other side's input.</summary>
    public int Stalls { get; private set; }

    /// <summary>Run what may run now (at most <paramref name="maxFrames"/>); returns the frames run.</summary>
    public int Advance(int maxFrames, byte extra = 0)
    {
        var input = Engine.Input;
        byte local = (byte)(Actions.Read(input) | extra);
        for (int i = 0; i < LocalKeys.Length; i++) localHeld[i] = input.IsSet(LocalKeys[i]);
        int ran = Policy.Advance(Inputs, this, local, maxFrames);
        // What the hands hold stays for the next read; the shared input of the step is gone.
        input.ReleaseAll();
        for (int i = 0; i < LocalKeys.Length; i++)
            if (localHeld[i]) input.SetKey(LocalKeys[i], true);
        // A stall is a wait for the other side: counted once however many times it is asked again meanwhile.
        if (ran == 0 && maxFrames > 0 && !Over)
        {
            if (!stalled) Stalls++;
            stalled = true;
        }
        else if (ran > 0) stalled = false;
        return ran;
    }

    public void Step(byte sideOne, byte sideTwo)
    {
        Actions.Write(Engine.Input, sideOne, sideTwo);
        Engine.Step();
        Frame++;
        Replay.Frame(sideOne, sideTwo);
        if (Frame % ChecksumEvery == 0)
        {
            uint sum = StateWriter.Checksum(Engine);
            Replay.Checksum(sum);
            mine[mineCount++ % SumsKept] = (Frame, sum);
            for (int i = 0; i < Math.Min(theirCount, SumsKept); i++)
                if (theirs[i].Frame == Frame) Compare(Frame, sum, theirs[i].Sum);
        }
    }

    /// <summary>The latest checksums of this side, newest first, for the inputs packet.</summary>
    public int LatestSums(Span<(int Frame, uint Sum)> into)
    {
        int n = Math.Min(Math.Min(mineCount, into.Length), SumsKept);
        for (int i = 0; i < n; i++) into[i] = mine[(mineCount - 1 - i) % SumsKept];
        return n;
    }

    /// <summary>A checksum of the other side's: compared now if this side has that frame, else kept until it has.</summary>
    public void TheirSum(int frame, uint sum)
    {
        if (frame <= 0 || frame % ChecksumEvery != 0) return;
        for (int i = 0; i < Math.Min(mineCount, SumsKept); i++)
            if (mine[i].Frame == frame)
            {
                Compare(frame, mine[i].Sum, sum);
                return;
            }
        for (int i = 0; i < Math.Min(theirCount, SumsKept); i++)
            if (theirs[i].Frame == frame) return;
        // Only frames still to come are worth keeping.
        if (frame > Frame) theirs[theirCount++ % SumsKept] = (frame, sum);
    }

    /// <summary>The other side found the games out of step at this frame.</summary>
    public void ToldOutOfStep(int frame)
    {
        if (OutOfStepAt < 0) OutOfStepAt = Math.Max(frame, 0);
    }

    void Compare(int frame, uint a, uint b)
    {
        if (a != b && OutOfStepAt < 0) OutOfStepAt = frame;
    }

    /// <summary>A `call` of the script between two frames: it acts on the shared game, and the replay keeps it.</summary>
    public void Called(string line) => Replay.Line(line);
}
