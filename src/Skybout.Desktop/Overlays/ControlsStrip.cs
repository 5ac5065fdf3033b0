using System.Numerics;
using Skybout.Engine;
using Skybout.Desktop.Drawing;
using Skybout.Desktop.Input;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Overlays;

/// <summary>
/// The keys of a fight, drawn along the foot of the screen for its first seconds: what the player's bindings are
/// on the device used last ("W A S D / arrows: move and fly  J attack ..."); and a stage's line of keys, which
/// stands there all along, written from the same bindings in place of the stage's own.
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

    /// <summary>A stage's line: run, jump, punch and the way out, as bound on the device used last.</summary>
    public static string StageFor(PlayerBindings keys, bool pad)
    {
        string Of(string action)
        {
            int a = keys.IndexOf(action);
            if (pad) return keys.Pad(a) is { } b ? PadButtons.LabelOf(b) : "-";
            return keys.KeysOf(a).Select(KeyLabels.Of).FirstOrDefault() ?? "-";
        }
        string run = pad
            ? "stick or " + (keys.Pad(keys.IndexOf("moveLeft")) == keys.Actions[keys.IndexOf("moveLeft")].Pad &&
                             keys.Pad(keys.IndexOf("moveRight")) == keys.Actions[keys.IndexOf("moveRight")].Pad ? "D-pad" : Of("moveLeft") + "/" + Of("moveRight"))
            : Of("moveLeft") + "/" + Of("moveRight") +
              (keys.Key(keys.IndexOf("moveLeft"), 1) == "left" && keys.Key(keys.IndexOf("moveRight"), 1) == "right" ? " or arrows" : "");
        return $"{run}: run   {Of("jump")}: jump   {Of("attack")}: punch   {(pad ? "Back" : "Esc")}: title";
    }

    /// <summary>The stage's own line, which the window replaces with the player's bindings (a script's run shows it as it is).</summary>
    public static bool Replaces(UIElement e) => e is UIText && e.Owner.Name == Game.Scenes.StageScenes.KeysLine;

    static string ArrowsNote(PlayerBindings keys)
    {
        // The second keys of the four moves, when they are the arrows as by default.
        string[] moves = ["moveUp", "moveLeft", "moveDown", "moveRight"];
        string[] arrows = ["up", "left", "down", "right"];
        for (int i = 0; i < 4; i++)
            if (keys.Key(keys.IndexOf(moves[i]), 1) != arrows[i]) return "";
        return " / arrows";
    }

    string stageText = "";
    int stageRevision = -1;
    bool stageForPad;
    Scene? stageScene;
    UIText? stageLine;

    /// <summary>The stage's line of keys in this scene, or null where there is none.</summary>
    UIText? StageLine(Scene scene)
    {
        if (scene != stageScene)
        {
            stageScene = scene;
            stageLine = scene.FindByName(Game.Scenes.StageScenes.KeysLine)?.GetComponent<UIText>();
        }
        return stageLine is { Owner.ActiveInScene: true } ? stageLine : null;
    }

    string StageText(PlayerBindings keys, bool pad)
    {
        if (stageRevision == keys.Revision && stageForPad == pad) return stageText;
        stageRevision = keys.Revision;
        stageForPad = pad;
        stageText = StageFor(keys, pad);
        return stageText;
    }

    static bool Shows(Scene scene) => scene.Clock.Now <= ShownSeconds &&
        (scene.Name.StartsWith("battle_arena", StringComparison.Ordinal) || scene.Name.StartsWith("scene_", StringComparison.Ordinal));

    /// <summary>Where the line is on the canvas now, or null while it is not shown.</summary>
    public Rect? Area(Scene scene, PlayerBindings keys, bool pad, TextFont font)
    {
        if (StageLine(scene) is { } line) return line.Rect;
        if (!Shows(scene)) return null;
        float w = font.Measure(Text(keys, pad), Size);
        return new Rect((Renderer.Width - w) / 2 - 12, Renderer.Height - Size - 20, w + 24, Size + 12);
    }

    /// <summary>Draw the line in an arena or a trial during its first seconds.</summary>
    public void Draw(Scene scene, PlayerBindings keys, bool pad, TextFont font)
    {
        if (StageLine(scene) is { } stage)
        {
            // Where the stage's own line stands, as its painter draws light text: left, centred in its height, outlined.
            var r = stage.Rect;
            var c = stage.Color;
            font.DrawOutlined(StageText(keys, pad), new Vector2(r.X, r.Y + (r.H - stage.Size) / 2), stage.Size, c.R(),
                new Raylib_cs.Color(6, 8, 22, (int)(c.A * 0.7f)), MathF.Max(1.5f, stage.Size / 20f));
            return;
        }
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
