using Skybout.Engine;

namespace Skybout.Game.Versus;

/// <summary>The title's ways into the modes of two on one machine, the practice room and online play.</summary>
public sealed class VersusMenu : Component
{
    public const string VersusScene = "versus_pick_one", PracticeScene = "practice_pick";

    public void Versus() => Scenes.Load(VersusScene);

    public void Practice() => Scenes.Load(PracticeScene);

    /// <summary>Two machines: the Online menu.</summary>
    public void Online() => Scenes.Load(Skybout.Game.Online.OnlineScreen.MenuScene);
}
