using Skybout.Game.Shell;

namespace Skybout.Game.Setup;

/// <summary>The portrait of the chosen opponent.</summary>
public sealed class faceEnemy : SpritePicker
{
    public override void OnFirstFrame() => Show(ArenaIndex.Or0(Prefs.GetInt(SavedKeys.EnemyIndex), sprites.Count));
}
