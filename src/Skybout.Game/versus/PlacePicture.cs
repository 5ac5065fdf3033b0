using Skybout.Game.Scenes;
using Skybout.Game.Setup;
using Skybout.Game.Shell;

namespace Skybout.Game.Versus;

/// <summary>The backdrop of a versus fight or a practice: one of the chosen place's pictures, at random.</summary>
public sealed class PlacePicture : SpritePicker
{
    public override void OnFirstFrame()
    {
        int places = Arenas.All.Count, each = sprites.Count / places;
        int place = ArenaIndex.Or0(Prefs.GetInt(SavedKeys.Place), places);
        Show(place * each + Random.Range(0, each));
    }
}
