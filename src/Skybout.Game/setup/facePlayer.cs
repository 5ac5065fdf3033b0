using Skybout.Game.Shell;

namespace Skybout.Game.Setup;

/// <summary>The portrait of the chosen fighter.</summary>
public sealed class facePlayer : SpritePicker
{
    public override void OnFirstFrame() => Show(ArenaIndex.Or0(Prefs.GetInt(SavedKeys.PlayerIndex), sprites.Count));
}
