using Skybout.Engine;

namespace Skybout.Game.Online;

/// <summary>
/// An online screen: its status lines follow the session every frame, and Escape (or Back) leaves, to the Online
/// menu. Without a session (a scene loaded by hand, a script without --host or --join) it says so and offers Back.
/// </summary>
public class OnlineScreen : Component, IOnlineScreen
{
    public const string MenuScene = "online";

    public UIText? status;
    public UIText? detail;

    public IOnlineLink? Link { get; set; }

    public override void OnFrame()
    {
        if (status != null) status.Text = Link?.Status ?? "Online play needs the game's network (not in this run)";
        if (detail != null) detail.Text = Link?.Detail ?? "";
        if (Input.GetKeyDown("escape")) back();
    }

    public void back()
    {
        if (Link != null) Link.Leave();
        else Scenes.Load(MenuScene);
    }
}
