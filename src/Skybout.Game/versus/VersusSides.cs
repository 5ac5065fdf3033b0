using Skybout.Engine;
using Skybout.Game.Setup;
using Skybout.Game.Shell;

namespace Skybout.Game.Versus;

/// <summary>
/// The two sides of a versus fight or a practice: every fighter of both lists off on the inactive layer, then
/// player one's pick on as the "Player" at its start, and the other side's pick (its key: player two's fighter,
/// the dummy) on at its own start as the side the player fights.
/// </summary>
public sealed class VersusSides : Component
{
    public List<GameObject> fighters = new();
    public List<GameObject> rivals = new();
    public GameObject? playerPosition;
    public GameObject? rivalPosition;
    public string rivalKey = SavedKeys.PlayerTwoIndex;

    public override void OnFirstFrame()
    {
        foreach (var f in fighters) Off(f);
        foreach (var r in rivals) Off(r);
        On(fighters, Prefs.GetInt(SavedKeys.PlayerIndex), Tags.Player, playerPosition);
        On(rivals, Prefs.GetInt(rivalKey), Tags.Enemy, rivalPosition);
    }

    static void Off(GameObject f)
    {
        f.SetActive(false);
        f.Layer = GameSetup.InactiveFighterLayer;
    }

    static void On(List<GameObject> list, int index, string tag, GameObject? at)
    {
        if (list.Count == 0) return;
        var f = list[ArenaIndex.Or0(index, list.Count)];
        f.Tag = tag;
        f.Layer = GameSetup.ChosenFighterLayer;
        if (at != null) f.Position = at.Position;
        f.SetActive(true);
    }
}
