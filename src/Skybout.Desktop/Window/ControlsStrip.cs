using System.Numerics;
using Skybout.Engine;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Window;

/// <summary>
/// The keys of a fight, drawn along the foot of the screen for its first seconds: what the player's bindings are
/// on the device used last ("W A S D / arrows: move and fly  J attack ..."). Stages have their own line.
/// </summary>
public sealed class ControlsStrip
{
    const double ShownSeconds = 8, FadeSeconds = 1.5;
    const float Size = 16;
    int revision = -1;
    bool builtForPad;
    string text = "";

    /// <summary>The line for these bindings; rebuilt only when they or the device change.</summary>
    public string Text(PlayerBindings keys, bool pad)
    {
        if (revision == keys.Revision && builtForPad == pad) return text;
        revision = keys.Revision;
        builtForPad = pad;
        text = For(keys, pad);
        return text;
    }

    public static string For(PlayerBindings keys, bool pad)
    {
        string Of(string action)
        {
            int a = keys.IndexOf(action);
            if (pad) return keys.Pad(a) is { } b ? PadButtons.LabelOf(b) : "-";
            var list = keys.KeysOf(a).Select(KeyLabels.Of).ToList();
            return list.Count == 0 ? "-" : string.Join("/", list);
        }
        string[] moves = ["moveUp", "moveLeft", "moveDown", "moveRight"];
        string move = pad
            ? "stick or " + (moves.All(m => keys.Pad(keys.IndexOf(m)) == keys.Actions[keys.IndexOf(m)].Pad) ? "D-pad" : string.Join(" ", moves.Select(Of)))
            : string.Join(" ", moves.Select(m => keys.KeysOf(keys.IndexOf(m)).Select(KeyLabels.Of).FirstOrDefault() ?? "-"));
        string arrows = pad ? "" : ArrowsNote(keys);
        return $"{move}{arrows}: move, fly    {Of("attack")} attack    {Of("jump")} attack (held)    {Of("shoot")} shoot    " +
            $"{Of("defend")} defend    {Of("charge")} charge    {(pad ? "Start" : Of("pause"))} pause";
    }

    static string ArrowsNote(PlayerBindings keys)
    {
        // The second keys of the four moves, when they are the arrows as by default.
        string[] moves = ["moveUp", "moveLeft", "moveDown", "moveRight"];
        string[] arrows = ["up", "left", "down", "right"];
        for (int i = 0; i < 4; i++)
            if (keys.Key(keys.IndexOf(moves[i]), 1) != arrows[i]) return "";
        return " / arrows";
    }

    static bool Shows(Scene scene) => scene.Clock.Now <= ShownSeconds &&
        (scene.Name.StartsWith("battle_arena", StringComparison.Ordinal) || scene.Name.StartsWith("scene_", StringComparison.Ordinal));

    /// <summary>Where the line is on the canvas now, or null while it is not shown.</summary>
    public Rect? Area(Scene scene, PlayerBindings keys, bool pad, TextFont font)
    {
        if (!Shows(scene)) return null;
        float w = font.Measure(Text(keys, pad), Size);
        return new Rect((Renderer.Width - w) / 2 - 12, Renderer.Height - Size - 20, w + 24, Size + 12);
    }

    /// <summary>Draw the line in an arena or a trial during its first seconds.</summary>
    public void Draw(Scene scene, PlayerBindings keys, bool pad, TextFont font)
    {
        double t = scene.Clock.Now;
        if (!Shows(scene)) return;
        float alpha = (float)Math.Clamp((ShownSeconds - t) / FadeSeconds, 0, 1);
        var line = Text(keys, pad);
        float w = font.Measure(line, Size);
        var at = new Vector2((Renderer.Width - w) / 2, Renderer.Height - Size - 14);
        DrawRectangleRounded(new Raylib_cs.Rectangle(at.X - 12, at.Y - 6, w + 24, Size + 12), 0.5f, 6, new Raylib_cs.Color(8, 10, 24, (int)(170 * alpha)));
        font.Draw(line, at, Size, new Raylib_cs.Color(235, 238, 250, (int)(255 * alpha)));
    }
}
