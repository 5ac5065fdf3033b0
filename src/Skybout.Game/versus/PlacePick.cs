using Skybout.Engine;
using Skybout.Game.Scenes;
using Skybout.Game.Shell;

namespace Skybout.Game.Versus;

/// <summary>
/// The pick of a place for a versus fight or a practice: <c>place0</c> .. <c>place7</c> are the eight arenas' places
/// in the order of the scene list, Random any of them. The pick is saved, a versus match starts from its first
/// round, and the fight loads behind the loading panel. Back and Escape go back to the last pick of a fighter.
/// </summary>
public sealed class PlacePick : Component
{
    /// <summary>The loading panel, inactive until the loading sequence shows it.</summary>
    public GameObject? panel;
    public Slider? slider;
    /// <summary>The scene the pick leads to ("versus" or "practice").</summary>
    public string arena = "";
    /// <summary>A versus match starts from round one.</summary>
    public bool startsMatch;
    /// <summary>The screen before this one: Back and Escape lead there, with the picks made so far.</summary>
    public string back = "";
    bool loading;

    public override void OnFrame()
    {
        if (Input.GetKeyDown("escape")) reset();
    }

    public void place0() => Pick(0);
    public void place1() => Pick(1);
    public void place2() => Pick(2);
    public void place3() => Pick(3);
    public void place4() => Pick(4);
    public void place5() => Pick(5);
    public void place6() => Pick(6);
    public void place7() => Pick(7);

    public void random() => Pick(Random.Range(0, Arenas.All.Count));

    public void reset() => SceneRules.Back(this, back);

    void Pick(int place)
    {
        // One load at a time: a second press while the panel shows changes nothing.
        if (loading) return;
        loading = true;
        Prefs.SetInt(SavedKeys.Place, place);
        if (startsMatch) VersusMatch.NewMatch(Prefs);
        StartSequence(SceneRules.Loadlevel(this, arena, panel, slider));
    }
}
