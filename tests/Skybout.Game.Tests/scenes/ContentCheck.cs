/*
 * Walks a built scene's objects and gathers wiring faults as text instead of throwing, so one pass
 * shows them all. Faults sends each object through CheckObject, which checks buttons, delayed call
 * names and, by reflection, the public reference fields of components. Following those references
 * fills a shared set of template roots, which Faults then checks in the same way until no new one
 * turns up.
 */
using System.Collections;
using System.Reflection;
using Skybout.Engine;

namespace Skybout.Game.Tests.Scenes;

/// <summary>
/// Lints one built scene as a player would meet it: every button's operations and every delayed call named by
/// data resolve on their targets, and every reference the scene data must fill is filled and points into the
/// scene (or into a template that copies are made from). Each fault is one line naming the scene and the part.
/// </summary>
static class ContentCheck
{
    public static List<string> Faults(Scene scene)
    {
        var faults = new List<string>();
        var templates = new HashSet<GameObject>();
        foreach (var o in scene.Objects) CheckObject(scene, o, faults, templates);
        // Templates reached from the scene carry scene data too (a shot's body, an explosion to leave behind).
        var done = new HashSet<GameObject>();
        // The set is compared afresh on each pass because checking one template can add others.
        // Marking a template as done before walking it ends cycles: if A refers to B and B to A,
        // each is walked once.
        while (templates.Except(done).FirstOrDefault() is { } t)
        {
            done.Add(t);
            foreach (var o in t.SelfAndDescendants()) CheckObject(scene, o, faults, templates);
        }
        return faults;
    }

    static void CheckObject(Scene scene, GameObject o, List<string> faults, HashSet<GameObject> templates)
    {
        foreach (var c in o.Components)
        {
            string where = $"{scene.Name}: {o.Name}'s {c.GetType().Name}";
            if (c is Button b) CheckButton(scene, b, where, faults);
            if (c is INamesDelayedCalls named)
                foreach (var name in named.DelayedCallNames())
                    if (Scheduler.Resolve(c.GetType(), name) == null) faults.Add($"{where}: delayed call \"{name}\" names no method");
            // Component types from the engine's own assembly skip the field check; their buttons
            // and delayed calls were still checked above.
            if (c.GetType().Assembly != typeof(Component).Assembly) CheckReferences(scene, c, where, faults, templates);
        }
    }

    static void CheckButton(Scene scene, Button b, string where, List<string> faults)
    {
        // OfType drops the handlers left null, so a button needs only one of the three.
        var ops = new[] { b.OnClick, b.OnPress, b.OnRelease }.OfType<string>().ToList();
        if (ops.Count == 0) faults.Add($"{where}: \"{b.Label}\" has no operation");
        if (ops.Count > 0 && b.Targets.Count == 0) faults.Add($"{where}: \"{b.Label}\" has no target");
        foreach (var target in b.Targets)
        {
            // A null target is reported here and skipped, since the lookup below needs its type.
            if (target == null || !Reachable(scene, target.Owner))
            {
                faults.Add($"{where}: \"{b.Label}\" targets {Describe(target)}, which is not in the scene");
                continue;
            }
            foreach (var op in ops)
            {
                // Button handlers are public operations without arguments, as the scripted run's press finds them.
                var m = target.GetType().GetMethod(op, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
                // Both lookups must succeed: the first demands a public method without parameters,
                // the second that the scheduler can resolve the same name.
                if (m == null || Scheduler.Resolve(target.GetType(), op) == null)
                    faults.Add($"{where}: \"{b.Label}\" calls {target.GetType().Name}.{op}, which is no public operation");
            }
        }
    }

    static void CheckReferences(Scene scene, Component c, string where, List<string> faults, HashSet<GameObject> templates)
    {
        // Climbs the base classes up to Component. DeclaredOnly keeps an inherited field from
        // being reported once per level.
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                // A field marked MayBeEmpty is passed over altogether, so its value is not
                // followed even when it is filled.
                if (!IsReference(f.FieldType) || f.IsDefined(typeof(MayBeEmptyAttribute))) continue;
                var value = f.GetValue(c);
                if (value == null) faults.Add($"{where}: {f.Name} is empty");
                else if (value is IList items)
                {
                    // An empty list counts as a fault just as null does; a list that may be empty
                    // needs the attribute.
                    if (items.Count == 0) faults.Add($"{where}: {f.Name} is an empty list");
                    for (int i = 0; i < items.Count; i++)
                        if (items[i] == null) faults.Add($"{where}: {f.Name}[{i}] is empty");
                        else CheckTarget(scene, items[i]!, $"{f.Name}[{i}]", where, faults, templates);
                }
                else CheckTarget(scene, value, f.Name, where, faults, templates);
            }
    }

    static void CheckTarget(Scene scene, object value, string field, string where, List<string> faults, HashSet<GameObject> templates)
    {
        // Sprites and clips belong to no object, so they give null here and need only be filled.
        var o = value switch { GameObject g => g, Component k => k.HasOwnerForCheck() ? k.Owner : null, _ => null };
        if (value is Component && o == null)
        {
            faults.Add($"{where}: {field} is a component on no object");
            return;
        }
        if (o == null) return;
        // The root is stored, not the object referred to, so a reference to one child has its
        // whole template checked.
        if (TemplateRoot(o) is { } template) templates.Add(template);
        else if (!Reachable(scene, o)) faults.Add($"{where}: {field} points at {o.Name}, which is not in the scene");
    }

    /// <summary>
    /// A destroyed object fails even if it still names this scene; a template passes without being
    /// in any scene.
    /// </summary>
    static bool Reachable(Scene scene, GameObject o) => (o.Scene == scene && !o.IsDestroyed) || TemplateRoot(o) != null;

    /// <summary>
    /// Only the topmost parent's flag decides, so a child deep inside a template counts as part of
    /// it.
    /// </summary>
    static GameObject? TemplateRoot(GameObject o)
    {
        var root = o;
        while (root.Parent != null) root = root.Parent;
        return root.IsTemplate ? root : null;
    }

    static bool HasOwnerForCheck(this Component c)
    {
        try
        {
            // Owner throws when the component sits on no object; catching that turns it into a
            // reported fault instead of ending the check.
            _ = c.Owner;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    static string Describe(Component? c) => c == null ? "nothing" : c.GetType().Name;

    /// <summary>What scene data wires up: objects, components, pictures, sounds, clips, and lists of them.</summary>
    static bool IsReference(Type t)
    {
        // Unwraps arrays and lists down to their element type, so a Sprite[] is judged as Sprite.
        // Other generic types fall through to the last test.
        if (t.IsArray) return IsReference(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsReference(t.GetGenericArguments()[0]);
        return typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) ||
            t == typeof(Sprite) || t == typeof(AudioClip) || t == typeof(VideoClip);
    }
}
