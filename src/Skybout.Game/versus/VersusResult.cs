using Skybout.Engine;
using Skybout.Game.Content;
using Skybout.Game.Setup;
using Skybout.Game.Shell;

namespace Skybout.Game.Versus;

/// <summary>
/// The end of a versus match: who won and by how many rounds, the winner's portrait, and the three ways on:
/// Rematch (the same fighters and place, from round one), Change fighters (player one's pick again) and Title.
/// </summary>
public sealed class VersusResult : Component
{
    public const string PickScene = "versus_pick_one", FightScene = "versus";

    public UIText? heading;
    [MayBeEmpty("a heading drawn without a shadow")] public UIText? shadow;
    public UIText? score;
    /// <summary>The winning fighter's name, under the portrait.</summary>
    public UIText? winnerName;
    public UIImage? portrait;
    public List<Sprite> portraits = new();
    public GameObject? panel;
    public Slider? slider;
    int winner;
    bool loading;

    public override void OnFirstFrame()
    {
        int one = Prefs.GetInt(SavedKeys.WinsOne), two = Prefs.GetInt(SavedKeys.WinsTwo);
        winner = one > two ? 1 : two > one ? 2 : 0;
        string text = winner switch { 1 => "Player one wins", 2 => "Player two wins", _ => "No winner" };
        if (heading != null) heading.Text = text;
        if (shadow != null) shadow.Text = text;
        if (score != null) score.Text = $"{one} - {two}";
        string key = winner == 2 ? SavedKeys.PlayerTwoIndex : SavedKeys.PlayerIndex;
        int fighter = ArenaIndex.Or0(Prefs.GetInt(key), Cast.Count);
        if (portrait != null && fighter < portraits.Count) portrait.Sprite = portraits[fighter];
        if (winnerName != null) winnerName.Text = winner == 0 ? "" : Cast.Get(fighter).Name;
    }

    public override void OnFrame() => SceneRules.EscapeRule(this);

    public void Rematch()
    {
        if (loading) return;
        loading = true;
        VersusMatch.NewMatch(Prefs);
        StartSequence(SceneRules.Loadlevel(this, FightScene, panel, slider));
    }

    public void ChangeFighters() => Scenes.Load(PickScene);

    public void Title() => SceneRules.ToTitle(this);
}
