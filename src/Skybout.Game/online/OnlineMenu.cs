using Skybout.Engine;
using Skybout.Game.Shell;

namespace Skybout.Game.Online;

/// <summary>The Online menu: Host, Join, the input delay setting, and Back to the title.</summary>
public sealed class OnlineMenu : Component, IOnlineScreen
{
    public const string HostScene = "online_host", JoinScene = "online_join";

    public UIText? delay;

    public IOnlineLink? Link { get; set; }

    public override void OnFrame()
    {
        if (delay != null) delay.Text = "Input delay: " + (Link?.DelayText ?? "Auto");
        SceneRules.EscapeRule(this);
    }

    public void host() => Scenes.Load(HostScene);

    public void join() => Scenes.Load(JoinScene);

    public void delaySetting() => Link?.NextDelay();

    public void reset() => SceneRules.ToTitle(this);
}
