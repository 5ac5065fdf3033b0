using Skybout.Engine;
using Skybout.Desktop.Drawing;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Platform;

/// <summary>PNG pictures of the screen or of the canvas. TakeScreenshot drops the folder, so these read pixels back themselves.</summary>
public static class Screenshots
{
    /// <summary>
    /// The window's back buffer as drawn so far this frame (call between drawing and EndDrawing). Returns an error
    /// text, or null on success.
    /// </summary>
    public static string? Save(string path)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromScreen();
        try
        {
            return Export(img, path);
        }
        finally
        {
            UnloadImage(img);
        }
    }

    /// <summary>The renderer's 1280x720 canvas (offscreen: the window may be hidden).</summary>
    public static string? SaveCanvas(Renderer renderer, string path)
    {
        var img = LoadImageFromTexture(renderer.Target.Texture);
        try
        {
            // Render textures are stored bottom-up.
            ImageFlipVertical(ref img);
            return Export(img, path);
        }
        finally
        {
            UnloadImage(img);
        }
    }

    static string? Export(Raylib_cs.Image img, string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"screenshot \"{path}\": the file name must end in .png";
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Encoded here and written by us: a new file of our own renamed over the name, never through a link.
            var png = Encode(img) ?? throw new IOException("the picture could not be encoded");
            SaveFiles.Replace(full, png);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"screenshot \"{path}\": {e.Message}";
        }
    }

    static unsafe byte[]? Encode(Raylib_cs.Image img)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = ExportImageToMemory(img, (sbyte*)type, &size);
        if (data == null) return null;
        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            MemFree(data);
        }
    }
}
