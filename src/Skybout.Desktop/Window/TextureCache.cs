using Raylib_cs;
using static Raylib_cs.Raylib;
using Sprite = Skybout.Engine.Sprite;

namespace Skybout.Desktop.Window;

/// <summary>
/// Sprites uploaded to the GPU once and kept while they are used; a texture no scene has drawn for a few scene
/// changes is released, so scenes that make pictures of their own do not pile them up. Once uploaded, a sprite's
/// pixels leave the managed heap (the texture is the copy); a released texture's sprite is painted again when next
/// named or drawn.
/// </summary>
public sealed class TextureCache : IDisposable
{
    const int KeepForScenes = 3;

    sealed class Entry
    {
        public Texture2D Texture;
        public int LastUsed;
    }

    readonly Dictionary<Sprite, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Sprite> evict = new();
    int generation;

    public int Count => entries.Count;

    public unsafe Texture2D Get(Sprite sprite)
    {
        if (entries.TryGetValue(sprite, out var e))
        {
            e.LastUsed = generation;
            return e.Texture;
        }
        var pixels = sprite.Pixels;
        Texture2D tex;
        if (sprite.Width <= 0 || sprite.Height <= 0 || pixels.Length < sprite.Width * sprite.Height) tex = default;
        else
        {
            fixed (Engine.Color* p = pixels)
            {
                var img = new Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = LoadTextureFromImage(img);
            }
            SetTextureFilter(tex, TextureFilter.Bilinear);
            if (tex.Id != 0) sprite.HandOver();
        }
        entries[sprite] = new Entry { Texture = tex, LastUsed = generation };
        return tex;
    }

    /// <summary>A new scene is live: release what the last few scenes did not draw.</summary>
    public void NextScene()
    {
        generation++;
        foreach (var (sprite, e) in entries)
            if (generation - e.LastUsed > KeepForScenes) evict.Add(sprite);
        foreach (var s in evict)
        {
            if (entries.Remove(s, out var e) && e.Texture.Id != 0)
            {
                UnloadTexture(e.Texture);
                s.Reclaim();
            }
        }
        evict.Clear();
    }

    public void Dispose()
    {
        foreach (var (s, e) in entries)
            if (e.Texture.Id != 0)
            {
                UnloadTexture(e.Texture);
                s.Reclaim();
            }
        entries.Clear();
    }
}
