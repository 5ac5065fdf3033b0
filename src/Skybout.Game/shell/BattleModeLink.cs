using Skybout.Engine;

namespace Skybout.Game.Shell;

/// <summary>
/// A free-battle hub button: battle mode, as the title's Battle button starts it, on the roster named in
/// <see cref="sceneName"/>. Without the mode keys a "story" or "survival" left over from a tournament would carry
/// into these fights and send a win somewhere else.
/// </summary>
public sealed class BattleModeLink : Component
{
    public string sceneName = "";

    public BattleModeLink() { }

    public BattleModeLink(string sceneName) => this.sceneName = sceneName;

    public void Open()
    {
        ModeKeys.WriteBattleMode(Prefs);
        Scenes.Load(sceneName);
    }
}
