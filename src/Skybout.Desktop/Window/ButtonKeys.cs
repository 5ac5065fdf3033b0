using Skybout.Engine;

namespace Skybout.Desktop.Window;

/// <summary>
/// Keys bound in the settings to the fight's on-screen buttons work those buttons: a click, or press and release
/// for the hold buttons. They go through the same calls as the mouse, so a recording replays them.
/// </summary>
public sealed class ButtonKeys
{
    readonly (string Op, string Key)[] bindings;

    public ButtonKeys(IReadOnlyDictionary<string, string> keys) =>
        bindings = keys.Select(k => (k.Key, k.Value)).ToArray();

    /// <param name="edge">Whether a key (by name) went down and went up since the last call.</param>
    public void Update(GameEngine engine, PointerInput pointer, Func<string, (bool Pressed, bool Released)> edge)
    {
        if (engine.Ads.Showing != null) return;
        foreach (var (op, key) in bindings)
        {
            var (pressed, released) = edge(key);
            if (!pressed && !released) continue;
            var b = Find(engine.Scene, op);
            if (b == null || !b.Interactable) continue;
            if (b.OnClick != null || !b.IsHoldButton)
            {
                if (pressed) pointer.Apply(engine, b, PointerInput.ButtonAction.Click);
            }
            else if (pressed) pointer.Apply(engine, b, PointerInput.ButtonAction.Down);
            else if (b.IsHeld) pointer.Apply(engine, b, PointerInput.ButtonAction.Up);
        }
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
