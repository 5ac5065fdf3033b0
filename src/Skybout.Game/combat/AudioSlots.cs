using Skybout.Engine;

namespace Skybout.Game.Combat;

/// <summary>An object's audio sources by their position on it, found without building a list (shots are made often).</summary>
static class AudioSlots
{
    /// <summary>The audio source at <paramref name="index"/> among the object's audio sources, or null.</summary>
    public static AudioSource? At(GameObject o, int index)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not AudioSource s) continue;
            if (index-- == 0) return s;
        }
        return null;
    }
}
