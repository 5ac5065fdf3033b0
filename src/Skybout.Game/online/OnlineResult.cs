using Skybout.Engine;
using Skybout.Game.Content;
using Skybout.Game.Setup;
using Skybout.Game.Shell;

namespace Skybout.Game.Online;

/// <summary>
/// The end of an online match: who won and by how many rounds, and the ways on: Rematch (when both ask), Change
/// fighters (both back to their picks) and Leave.
/// </summary>
public sealed class OnlineResult : OnlineScreen
{
    public UIText? heading;
    public UIText? score;
    public UIText? winnerName;
    public UIImage? portrait;
    public List<Sprite> portraits = new();

    public override void OnFirstFrame()
    {
        int one = Prefs.GetInt(SavedKeys.WinsOne), two = Prefs.GetInt(SavedKeys.WinsTwo);
        int winner = one > two ? 1 : two > one ? 2 : 0;
        bool host = Link?.IsHost ?? true;
        string text = winner == 0 ? "No winner" : (winner == 1) == host ? "You win" : "You lose";
        if (heading != null) heading.Text = text;
        if (score != null) score.Text = host ? $"{one} - {two}" : $"{two} - {one}";
        int fighter = ArenaIndex.Or0(Prefs.GetInt(winner == 2 ? SavedKeys.PlayerTwoIndex : SavedKeys.PlayerIndex), Cast.Count);
        if (portrait != null && fighter < portraits.Count) portrait.Sprite = portraits[fighter];
        if (winnerName != null) winnerName.Text = winner == 0 ? "" : Cast.Get(fighter).Name;
    }

    public void rematch() => Link?.Rematch();

    public void changeFighters() => Link?.ChangeFighters();

    public void leave() => back();
}
