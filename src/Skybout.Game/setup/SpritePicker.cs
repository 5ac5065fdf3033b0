using Skybout.Engine;

namespace Skybout.Game.Setup;

/// <summary>
/// What the background pickers and the portraits share: a list of sprites and the picture whose sprite they set,
/// both from the scene data. They act once, on their first frame.
/// </summary>
public abstract class SpritePicker : Component
{
    public List<Sprite> sprites = new();
    public UIImage? image;

    /// <summary>Entry <paramref name="entry"/> becomes the picture's sprite; an entry the list lacks leaves it as it is.</summary>
    protected bool Show(int entry)
    {
        if (image == null || entry < 0 || entry >= sprites.Count) return false;
        image.Sprite = sprites[entry];
        return true;
    }

    /// <summary>A uniform draw over the list (0 for an empty one, which then shows nothing).</summary>
    protected int Draw() => Random.Range(0, sprites.Count);
}
