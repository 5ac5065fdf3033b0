namespace Skybout.Game.Online;

/// <summary>The Host screen: listening while it is open, on the port shown, with the address and code to give.</summary>
public sealed class HostScreen : OnlineScreen
{
    public override void OnFirstFrame() => Link?.Host(Link.DefaultPort);
}
