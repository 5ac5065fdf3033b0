using Raylib_cs;
using static Raylib_cs.Raylib;
using Sprite = Skybout.Engine.Sprite;

namespace Skybout.Desktop.Drawing;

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

    /// <summary>Bytes uploaded in one frame at most when pictures are not waited for (the rest go up next frame).</summary>
    const long UploadPerFrame = 2 << 20;

    readonly Dictionary<Sprite, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Sprite> evict = new();
    int generation;
    long uploaded;

    public int Count => entries.Count;

    /// <summary>Pictures left out of a frame so far because they were not painted or uploaded yet (only when not waited for).</summary>
    public int Missed { get; private set; }

    /// <summary>
    /// Whether a picture not painted yet is waited for (a script's frames, pictures for the gallery), or left out of
    /// the frame until it is painted beside the game and then uploaded a few at a time (a played session: no frame
    /// waits for a picture; a new screen's pictures may come a frame or two after it).
    /// </summary>
    public bool WaitForPictures { get; set; } = true;

    /// <summary>A frame begins: its share of uploads is fresh.</summary>
    public void BeginFrame() => uploaded = 0;

    public unsafe Texture2D Get(Sprite sprite)
    {
        if (entries.TryGetValue(sprite, out var e))
        {
            e.LastUsed = generation;
            return e.Texture;
        }
        if (!WaitForPictures)
        {
            // Waiting to be painted for another renderer (tests make host after host in their one window): painted here and now.
            if (!sprite.IsPainted && sprite.NeedsPainting)
            {
                sprite.PaintAhead();
                Missed++;
                return default;
            }
            if (uploaded >= UploadPerFrame)
            {
                Missed++;
                return default;
            }
        }
        var pixels = sprite.Pixels;
        uploaded += pixels.Length * 4L;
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
