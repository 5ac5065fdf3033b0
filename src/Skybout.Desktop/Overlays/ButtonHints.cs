using Skybout.Engine;
using Skybout.Desktop.Input;

namespace Skybout.Desktop.Overlays;

/// <summary>
/// What an on-screen button shows for its key: for a key of the player's actions ("j" on the attack button) the key
/// or pad button bound to that action, on the device used last; Enter reads A and Escape B on the pad.
/// </summary>
public static class ButtonHints
{
    public static string? Of(Button b, PlayerBindings bindings, bool pad)
    {
        if (b.Key is not { } key) return null;
        for (int a = 0; a < bindings.Actions.Count; a++)
        {
            if (bindings.Actions[a].RuleKey != key) continue;
            if (pad) return bindings.Pad(a) is { } button ? PadButtons.LabelOf(button) : null;
            // Drawn every frame: no enumeration.
            return (bindings.Key(a, 0) ?? bindings.Key(a, 1)) is { } k ? KeyLabels.Of(k) : null;
        }
        if (!pad) return KeyLabels.Of(key);
        return key switch { "enter" => "A", "escape" => "B", _ => null };
    }
}
