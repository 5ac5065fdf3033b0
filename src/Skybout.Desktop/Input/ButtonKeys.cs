using Skybout.Engine;

namespace Skybout.Desktop.Input;

/// <summary>
/// A button's own key from the scene ("enter" on a Skip button, "n" for New game) works it. A key the game's rules
/// read themselves (Escape, the keys of the player's actions: the fight's buttons answer "j" "k" "l" "i") is left to
/// the game, and a key shared by several buttons works the first. Everything goes through the same calls as the
/// mouse, so a recording replays it.
/// </summary>
public sealed class ButtonKeys
{
    readonly List<string> handled = new();

    /// <summary>Keys the game's own components read; a button showing one of them is worked by the game.</summary>
    public static bool IsGameKey(string key) => key == "escape" || Array.IndexOf(PlayerActions.RuleKeys, key) >= 0;

    /// <param name="edge">Whether a key (by the name the game knows) went down and went up since the last call.</param>
    /// <param name="consumed">A key whose press something else took this frame (Enter on a focused button).</param>
    public void Update(GameEngine engine, PointerInput pointer, Func<string, (bool Pressed, bool Released)> edge, string? consumed = null)
    {
        if (engine.Ads.Showing != null) return;
        handled.Clear();
        var objects = engine.Scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (!objects[i].ActiveInScene) continue;
            var comps = objects[i].Components;
            for (int j = 0; j < comps.Count; j++)
            {
                if (comps[j] is not Button { Key: { } key } b) continue;
                if (IsGameKey(key) || handled.Contains(key) || key == consumed) continue;
                handled.Add(key);
                var (pressed, released) = edge(key);
                if (pressed || released) Work(engine, pointer, b, pressed, released);
                // The press may have changed the scene.
                if (objects != engine.Scene.Objects) return;
            }
        }
    }

    static void Work(GameEngine engine, PointerInput pointer, Button b, bool pressed, bool released)
    {
        if (!b.Interactable) return;
        if (b.OnClick != null || !b.IsHoldButton)
        {
            if (pressed) pointer.Apply(engine, b, PointerInput.ButtonAction.Click);
            return;
        }
        if (pressed) pointer.Apply(engine, b, PointerInput.ButtonAction.Down);
        // A tap presses and lets go in the same frame.
        if (released && b.IsHeld) pointer.Apply(engine, b, PointerInput.ButtonAction.Up);
    }

    public static Button? Find(Scene scene, string op)
    {
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (!objects[i].ActiveInScene) continue;
            var comps = objects[i].Components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is Button b && b.IsBoundTo(op)) return b;
        }
        return null;
    }
}
