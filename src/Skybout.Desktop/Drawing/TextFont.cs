using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Drawing;

/// <summary>
/// The text face: DejaVu Sans Bold, from beside the executable (the Windows download ships it there: a Windows
/// machine has no DejaVu folder) or else where the system keeps it; Raylib's own font without either.
/// </summary>
public sealed class TextFont : IDisposable
{
    public const string DejaVuFolder = "/usr/share/fonts/truetype/dejavu";
    public const string FaceFile = "DejaVuSans-Bold.ttf";
    const int AtlasSize = 64;

    // Latin-1 and the common typographic marks: names and lines with accents draw as themselves.
    static readonly int[] Codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
        .Concat([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x20AC]).ToArray();

    Font font;
    readonly bool owned;

    /// <summary>The glyphs rasterised and packed, not yet on the GPU: CPU work that may run beside the window opening.</summary>
    sealed unsafe class Atlas
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Image;
    }

    static Task<Atlas?>? preloaded;

    /// <summary>Start making the atlas now, on another thread (before the window opens); the next TextFont takes it.</summary>
    public static void Preload() => preloaded = Task.Run(MakeAtlas);

    /// <summary>The face file to read: the one in <paramref name="beside"/> first, then the system's; null without either.</summary>
    internal static string? FacePath(string beside) =>
        new[] { Path.Combine(beside, FaceFile), Path.Combine(DejaVuFolder, FaceFile) }.FirstOrDefault(File.Exists);

    static unsafe Atlas? MakeAtlas()
    {
        var path = FacePath(AppContext.BaseDirectory);
        // Read outside the managed heap: the face is needed only while its glyphs are made, and an array of its size
        // would be large-object garbage.
        byte* data = null;
        int size;
        var atlas = new Atlas();
        try
        {
            if (path == null) return null;
            using (var file = File.OpenHandle(path))
            {
                long length = RandomAccess.GetLength(file);
                if (length is 0 or > int.MaxValue) return null;
                size = (int)length;
                data = (byte*)NativeMemory.Alloc((nuint)size);
                for (int read = 0; read < size;)
                {
                    int n = RandomAccess.Read(file, new Span<byte>(data + read, size - read), read);
                    if (n == 0) return null;
                    read += n;
                }
            }
            fixed (int* cps = Codepoints)
                atlas.Glyphs = LoadFontData(data, size, AtlasSize, cps, Codepoints.Length, FontType.Default);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            NativeMemory.Free(data);
        }
        if (atlas.Glyphs == null) return null;
        Rectangle* recs = null;
        // Raylib's own padding for TrueType faces; packed tightly (its skyline packer), so that the glyphs fill only
        // the top of the square it allocates.
        atlas.Image = GenImageFontAtlas(atlas.Glyphs, &recs, Codepoints.Length, AtlasSize, GlyphPadding, 1);
        atlas.Recs = recs;
        // Drawing and measuring read the atlas and the glyphs' metrics; each glyph's own picture is needed no more.
        for (int i = 0; i < Codepoints.Length; i++)
        {
            UnloadImage(atlas.Glyphs[i].Image);
            atlas.Glyphs[i].Image = default;
        }
        ImageFormat(ref atlas.Image, PixelFormat.UncompressedR8G8B8A8);
        CropToGlyphs(atlas);
        return atlas;
    }

    /// <summary>
    /// The atlas cut down to the rows its glyphs use, rounded up to a power of two (so every texel's coordinate is
    /// the same fraction as before), with the shapes' white square in its new corner: 1024x512 instead of 1024x1024,
    /// 2 MB less in the driver's copy.
    /// </summary>
    static unsafe void CropToGlyphs(Atlas atlas)
    {
        int used = 0;
        for (int i = 0; i < Codepoints.Length; i++)
            used = Math.Max(used, (int)MathF.Ceiling(atlas.Recs[i].Y + atlas.Recs[i].Height) + GlyphPadding);
        int height = (int)BitOperations.RoundUpToPowerOf2((uint)(used + WhiteSquare));
        if (height >= atlas.Image.Height) return;
        ImageCrop(ref atlas.Image, new Rectangle(0, 0, atlas.Image.Width, height));
        ImageDrawRectangle(ref atlas.Image, atlas.Image.Width - WhiteSquare, height - WhiteSquare, WhiteSquare, WhiteSquare, Color.White);
    }

    /// <summary>The side of the white square Raylib leaves in the atlas's corner for shapes.</summary>
    const int WhiteSquare = 3;

    const int GlyphPadding = 4;

    public unsafe TextFont()
    {
        var made = preloaded;
        preloaded = null;
        var atlas = made != null ? made.GetAwaiter().GetResult() : MakeAtlas();
        if (atlas != null)
        {
            var tex = LoadTextureFromImage(atlas.Image);
            font = new Font { BaseSize = AtlasSize, GlyphCount = Codepoints.Length, GlyphPadding = GlyphPadding, Texture = tex, Recs = atlas.Recs, Glyphs = atlas.Glyphs };
            owned = tex.Id != 0;
            if (owned) ShareWithShapes(atlas.Image);
            UnloadImage(atlas.Image);
            if (!owned) UnloadFont(font);
        }
        if (!owned) font = GetFontDefault();
    }

    /// <summary>
    /// The atlas is in the pictures' own format, and its white corner serves as the shapes' texture: text, shapes
    /// and pictures share one way of drawing (a software renderer compiles each anew, which the first frame waits
    /// for), and text and shapes go out in one batch.
    /// </summary>
    void ShareWithShapes(Image img)
    {
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // Raylib leaves a 3x3 white square in the atlas's corner for this; its middle texel stays white when filtered.
        var white = GetImageColor(img, img.Width - 2, img.Height - 2);
        if (white.R == 255 && white.G == 255 && white.B == 255 && white.A == 255)
            SetShapesTexture(font.Texture, new Rectangle(font.Texture.Width - 2, font.Texture.Height - 2, 1, 1));
    }

    /// <summary>The size of the glyphs' texture (for tests).</summary>
    public (int Width, int Height) TextureSize => (font.Texture.Width, font.Texture.Height);

    /// <summary>Whether the TTF face was found (else the default font draws).</summary>
    public bool IsTrueType => owned;

    float Spacing(float size) => owned ? size / 48f : size / 10f;

    public void Draw(string text, Vector2 topLeft, float size, Color colour) =>
        Gfx.Text(font, text, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), size, Spacing(size), colour);

    /// <summary>Text with an outline of <paramref name="width"/> pixels around it, readable over any picture.</summary>
    public void DrawOutlined(string text, Vector2 topLeft, float size, Color colour, Color outline, float width)
    {
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            Draw(text, topLeft + new Vector2(MathF.Cos(a), MathF.Sin(a)) * width, size, outline);
        }
        Draw(text, topLeft, size, colour);
    }

    public float Measure(string text, float size) => text.Length == 0 ? 0 : MeasureTextEx(font, text, size, Spacing(size)).X;

    public void Dispose()
    {
        if (owned) SetShapesTexture(default, default);
        if (owned) UnloadFont(font);
    }
}
