using Skybout.Game.Content;
using Skybout.Game.Setup;
using Skybout.Game.Shell;

namespace Skybout.Game.Versus;

/// <summary>
/// The versus and practice screens' pick of a fighter from the whole cast: <c>playerN</c> writes N into its key
/// (player one's fighter, player two's, the dummy) and goes on to the next screen. Back and Escape go one screen
/// back (the picks made there stay), Random picks any of the 71.
/// </summary>
public sealed class VersusPick : Roster71
{
    /// <summary>The key the pick goes into.</summary>
    public string key = SavedKeys.PlayerIndex;
    /// <summary>The screen after the pick.</summary>
    public string next = "";
    /// <summary>The screen before this one: Back and Escape lead there ("": the title).</summary>
    public string back = "";

    // Not one of the eight families' screens: no survival run starts here.
    public override void OnFirstFrame() { }

    public override void OnFrame()
    {
        if (Input.GetKeyDown("escape")) reset();
    }

    public override void reset() => SceneRules.Back(this, back);

    protected override void Pick(int n)
    {
        Prefs.SetInt(key, n);
        Scenes.Load(next);
    }

    private protected override int PickCount => Cast.Count;

    // Nothing was fought from here before: a pick is all this screen offers.
    public override void load_battle() { }
}
