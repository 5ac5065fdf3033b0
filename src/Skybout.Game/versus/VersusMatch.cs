using Skybout.Engine;
using Skybout.Game.Shell;

namespace Skybout.Game.Versus;

/// <summary>
/// A versus match, best of three rounds. Each round is the versus scene from its start; a fall ends it when the
/// fallen fighter's outcome comes (2 s later, as in every fight): the side still standing takes the round, and a
/// round in which both fell is fought again, as the same round. Two rounds won lead to the result screen. The round and the rounds
/// won are saved keys, handed from one round's scene to the next.
/// </summary>
public sealed class VersusMatch : Component
{
    public const int RoundsToWin = 2;
    public const string ResultScene = "versus_result";

    static readonly string[] RoundTexts = Enumerable.Range(0, 10).Select(n => "Round " + n).ToArray();

    /// <summary>Player one's fighters and player two's, one per cast member.</summary>
    public List<GameObject> sideOne = new();
    public List<GameObject> sideTwo = new();
    /// <summary>"Round 2" at the top.</summary>
    public UIText? roundText;
    /// <summary>One mark per round to win under each health bar, lit for each round won.</summary>
    public List<UIImage> marksOne = new();
    public List<UIImage> marksTwo = new();
    /// <summary>Where a decided match goes (an online match has a result screen of its own).</summary>
    public string resultScene = ResultScene;
    int round, winsOne, winsTwo;
    bool decided;

    public static readonly Color MarkWon = new(255, 196, 64), MarkOpen = new(30, 34, 60, 230);

    /// <summary>A new match: round one, no rounds won.</summary>
    public static void NewMatch(PreferenceStore prefs)
    {
        prefs.SetInt(SavedKeys.VersusRound, 1);
        prefs.SetInt(SavedKeys.WinsOne, 0);
        prefs.SetInt(SavedKeys.WinsTwo, 0);
    }

    public override void OnFirstFrame()
    {
        round = Prefs.GetInt(SavedKeys.VersusRound);
        winsOne = Prefs.GetInt(SavedKeys.WinsOne);
        winsTwo = Prefs.GetInt(SavedKeys.WinsTwo);
        // Keys no match could leave (a first fight loaded straight, a save edited by hand): a new match.
        if (round < 1 || winsOne is < 0 or >= RoundsToWin || winsTwo is < 0 or >= RoundsToWin)
        {
            NewMatch(Prefs);
            (round, winsOne, winsTwo) = (1, 0, 0);
        }
        if (roundText != null) roundText.Text = round < RoundTexts.Length ? RoundTexts[round] : "Round " + round;
        Mark(marksOne, winsOne);
        Mark(marksTwo, winsTwo);
    }

    static void Mark(List<UIImage> marks, int won)
    {
        for (int i = 0; i < marks.Count; i++) marks[i].Color = i < won ? MarkWon : MarkOpen;
    }

    /// <summary>A fighter's fall has run its 2 s: the round is decided (once, however many fell).</summary>
    public void Fell(VersusFighter fighter)
    {
        if (decided) return;
        decided = true;
        bool one = Standing(sideOne), two = Standing(sideTwo);
        if (one && !two) winsOne++;
        else if (two && !one) winsTwo++;
        // A round in which both fell is fought again under its own number.
        if (one != two) round++;
        Prefs.SetInt(SavedKeys.VersusRound, round);
        Prefs.SetInt(SavedKeys.WinsOne, winsOne);
        Prefs.SetInt(SavedKeys.WinsTwo, winsTwo);
        if (winsOne >= RoundsToWin || winsTwo >= RoundsToWin) Scenes.Load(resultScene);
        else SceneRules.RestartByName(this);
    }

    static bool Standing(List<GameObject> side)
    {
        for (int i = 0; i < side.Count; i++)
            if (side[i].ActiveInScene) return true;
        return false;
    }
}
