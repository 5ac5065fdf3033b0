using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Window;

/// <summary>The text face: DejaVu Sans Bold where the system has it, else Raylib's own font.</summary>
public sealed class TextFont : IDisposable
{
    public const string DejaVuFolder = "/usr/share/fonts/truetype/dejavu";
    const int AtlasSize = 64;

    // Latin-1 and the common typographic marks: names and lines with accents draw as themselves.
    static readonly int[] Codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
        .Concat([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x20AC]).ToArray();

    readonly Font font;
    readonly bool owned;

    public TextFont()
    {
        var path = Path.Combine(DejaVuFolder, "DejaVuSans-Bold.ttf");
        if (File.Exists(path))
        {
            font = LoadFontEx(path, AtlasSize, Codepoints, Codepoints.Length);
            owned = font.Texture.Id != 0;
        }
        if (owned) SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        else font = GetFontDefault();
    }

    /// <summary>Whether the TTF face was found (else the default font draws).</summary>
    public bool IsTrueType => owned;

    float Spacing(float size) => owned ? size / 48f : size / 10f;

    public void Draw(string text, Vector2 topLeft, float size, Color colour) =>
        Gfx.Text(font, text, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), size, Spacing(size), colour);

    public float Measure(string text, float size) => text.Length == 0 ? 0 : MeasureTextEx(font, text, size, Spacing(size)).X;

    public void Dispose()
    {
        if (owned) UnloadFont(font);
    }
}
