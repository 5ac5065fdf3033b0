using System.Reflection;
using Skybout.Engine;

namespace Skybout.Bench;

/// <summary>Every fighter's and opponent's health in the live scene, put back up so a fight lasts as long as it is measured.</summary>
sealed class Healths
{
    readonly List<(object Comp, FieldInfo Field)> fields = new();
    Scene? seen;

    // Boxed once: the refill itself must not show in the bytes a frame allocates.
    static readonly object Full = 2000;

    public void Refill(GameEngine e)
    {
        if (seen != e.Scene) Bind(e.Scene);
        foreach (var (c, f) in fields) f.SetValue(c, Full);
    }

    void Bind(Scene scene)
    {
        seen = scene;
        fields.Clear();
        foreach (var o in scene.Objects)
            foreach (var c in o.Components)
            {
                var t = c.GetType();
                if (t.Namespace?.StartsWith("Skybout.Engine", StringComparison.Ordinal) == true) continue;
                for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
                {
                    var f = x.GetField("health", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                    if (f != null && f.FieldType == typeof(int)) { fields.Add((c, f)); break; }
                }
            }
    }

    public static Button? FindButton(GameEngine e, string op)
    {
        foreach (var o in e.Scene.Objects)
            if (o.ActiveInScene)
                foreach (var c in o.Components)
                    if (c is Button b && b.IsBoundTo(op)) return b;
        return null;
    }
}
