using Skybout.Engine;
using Skybout.Game.Content;
using Skybout.Game.Setup;

namespace Skybout.Game.Online;

/// <summary>
/// The pick of this machine's fighter from the whole cast: <c>playerN</c> sends it to the other game (nothing is
/// saved), Random picks any of the 71, and Back leaves the match.
/// </summary>
public sealed class OnlinePick : Roster71, IOnlineScreen
{
    public UIText? status;
    public UIText? detail;

    public IOnlineLink? Link { get; set; }

    public override void OnFirstFrame() { }

    public override void OnFrame()
    {
        if (status != null) status.Text = Link?.Status ?? "";
        if (detail != null) detail.Text = Link?.Detail ?? "";
        if (Input.GetKeyDown("escape")) back();
    }

    protected override void Pick(int n) => Link?.PickFighter(n);

    private protected override int PickCount => Cast.Count;

    public override void load_battle() { }

    public void back()
    {
        if (Link != null) Link.Leave();
        else Scenes.Load(OnlineScreen.MenuScene);
    }
}
