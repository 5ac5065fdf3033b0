using System.Numerics;

namespace Skybout.Engine;

/// <summary>
/// The input of one frame, polled once into a snapshot that the host (window) or the script (headless) fills.
/// Keys are named: letters, digits, "space", "escape", "enter", "left", "right", "up", "down" and a few more, the
/// numeric keypad's "kp0".."kp9", and player two's controls, "p2:" and the action ("p2:left" .. "p2:charge"): what
/// the host makes of whichever keys or pad player two plays with.
/// </summary>
[Snapshotted]
public sealed class InputState
{
    /// <summary>Player two's controls, by the names its rules read: the four ways, then the fight's four buttons.</summary>
    public static readonly string[] PlayerTwoKeys = ["p2:left", "p2:right", "p2:up", "p2:down", "p2:attack", "p2:shoot", "p2:defend", "p2:charge"];

    public static readonly string[] KeyNames = BuildNames();
    static readonly Dictionary<string, int> Index = BuildIndex();

    readonly bool[] held = new bool[KeyNames.Length];
    readonly bool[] wasHeld = new bool[KeyNames.Length];
    readonly bool[] down = new bool[KeyNames.Length];
    readonly bool[] up = new bool[KeyNames.Length];
    readonly bool[] setHeld = new bool[KeyNames.Length];
    // Most frames nothing changes: the snapshot is worked out again only after a key was set or went down or up.
    bool settled;

    /// <summary>The on-screen joystick's raw values, -1..1, before the control's own snapping.</summary>
    public Vector2 Stick { get; set; }

    /// <summary>Pointer position on the 1280x720 canvas.</summary>
    public Vector2 Pointer { get; set; }
    public bool PointerHeld { get; set; }

    string typing = "";

    /// <summary>The characters typed on this frame, as the keyboard made them (for a text field to take).</summary>
    public string Typed { get; private set; } = "";

    /// <summary>Host side: characters typed for the coming frame.</summary>
    public void Type(string text) => typing += text;

    public static bool IsKey(string name) => Index.ContainsKey(name);

    /// <summary>Host side: the key's state for the coming frame.</summary>
    public void SetKey(string name, bool isDown)
    {
        if (Index.TryGetValue(name, out int i) && setHeld[i] != isDown)
        {
            setHeld[i] = isDown;
            settled = false;
        }
    }

    public bool IsSet(string name) => Index.TryGetValue(name, out int i) && setHeld[i];

    public void ReleaseAll()
    {
        Array.Clear(setHeld);
        settled = false;
    }

    /// <summary>What the host set for the coming frame, into <paramref name="into"/> (a frame run again gets it back).</summary>
    internal void CopySetTo(HostInput into)
    {
        Array.Copy(setHeld, into.Keys, setHeld.Length);
        into.Stick = Stick;
        into.Pointer = Pointer;
        into.PointerHeld = PointerHeld;
    }

    internal void SetFrom(HostInput from)
    {
        for (int i = 0; i < setHeld.Length; i++)
            if (setHeld[i] != from.Keys[i])
            {
                setHeld[i] = from.Keys[i];
                settled = false;
            }
        Stick = from.Stick;
        Pointer = from.Pointer;
        PointerHeld = from.PointerHeld;
    }

    /// <summary>Start of a frame: what was set becomes held, and went-down is worked out.</summary>
    internal void BeginFrame()
    {
        Typed = typing;
        typing = "";
        // Nothing set since a frame without edges: held already equals what was set, and nothing went down or up.
        if (settled) return;
        bool edges = false;
        for (int i = 0; i < held.Length; i++)
        {
            wasHeld[i] = held[i];
            held[i] = setHeld[i];
            down[i] = held[i] && !wasHeld[i];
            up[i] = !held[i] && wasHeld[i];
            edges |= held[i] != wasHeld[i];
        }
        settled = !edges;
    }

    /// <summary>Held on this frame.</summary>
    public bool GetKey(string name) => Index.TryGetValue(name, out int i) && held[i];

    /// <summary>Went down on this frame.</summary>
    public bool GetKeyDown(string name) => Index.TryGetValue(name, out int i) && down[i];

    public bool GetKeyUp(string name) => Index.TryGetValue(name, out int i) && up[i];

    /// <summary>Forget that a key went down this frame (a press that a pause overlay consumed).</summary>
    public void Consume(string name)
    {
        if (Index.TryGetValue(name, out int i)) down[i] = false;
    }

    static string[] BuildNames()
    {
        var names = new List<string>();
        for (char c = 'a'; c <= 'z'; c++) names.Add(c.ToString());
        for (char c = '0'; c <= '9'; c++) names.Add(c.ToString());
        names.AddRange(["space", "escape", "enter", "left", "right", "up", "down", "tab", "backspace",
            "shift", "ctrl", "alt", "minus", "equal", "comma", "period", "slash", "semicolon"]);
        for (int f = 1; f <= 12; f++) names.Add("f" + f);
        for (char c = '0'; c <= '9'; c++) names.Add("kp" + c);
        names.AddRange(PlayerTwoKeys);
        return names.ToArray();
    }

    static Dictionary<string, int> BuildIndex()
    {
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < KeyNames.Length; i++) d[KeyNames[i]] = i;
        return d;
    }
}

/// <summary>What a host sets on the input for one frame: keys, the on-screen joystick, the pointer.</summary>
sealed class HostInput
{
    public readonly bool[] Keys = new bool[InputState.KeyNames.Length];
    public Vector2 Stick, Pointer;
    public bool PointerHeld;
}
