using System.Collections.Concurrent;

namespace Skybout.Engine;

/// <summary>Deep copy of an object tree; references inside the tree are pointed at the copies.</summary>
static class ObjectCloner
{
    static readonly ConcurrentDictionary<Type, ReferenceField[]> RefFields = new();
    static readonly ConcurrentDictionary<Type, Action<Component, Component>> Copiers = new();

    public static GameObject Clone(GameObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(source, map);
        foreach (var pair in map)
            if (pair.Value is Component c) Remap(c, map, null);
        return root;
    }

    static GameObject CopyTree(GameObject src, Dictionary<object, object> map)
    {
        var copy = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer, IsTemplate = false };
        copy.LocalPosition = src.LocalPosition;
        copy.LocalRotationY = src.LocalRotationY;
        if (!src.ActiveSelf) copy.SetActive(false);
        map[src] = copy;
        foreach (var comp in src.Components)
        {
            var cc = comp.CloneShallow();
            copy.AddComponent(cc);
            map[comp] = cc;
        }
        foreach (var child in src.Children) copy.AddChild(CopyTree(child, map));
        return copy;
    }

    /// <summary>
    /// Turn a destroyed copy of <paramref name="template"/> back into a fresh copy of it, in place. False (and
    /// the copy untouched) when it no longer has the template's shape. The map and the scratch list are the
    /// caller's, reused from one call to the next.
    /// </summary>
    public static bool TryReset(GameObject copy, GameObject template, Dictionary<object, object> map, List<object?> kept)
    {
        if (!GameObject.Matches(copy, template)) return false;
        map.Clear();
        Pair(copy, template, map);
        foreach (var pair in map)
            if (pair.Value is Component c)
            {
                // A fresh copy gets arrays and lists of its own; a reused one keeps the ones it had.
                kept.Clear();
                var fields = FieldsOf(c.GetType());
                for (int i = 0; i < fields.Length; i++)
                    kept.Add(fields[i].IsCollection ? fields[i].Get(c) : null);
                c.ResetFrom((Component)pair.Key);
                Remap(c, map, kept);
            }
        return true;
    }

    static void Pair(GameObject copy, GameObject src, Dictionary<object, object> map)
    {
        copy.ResetFrom(src);
        map[src] = copy;
        var from = src.ComponentList;
        var to = copy.ComponentList;
        for (int i = 0; i < from.Count; i++) map[from[i]] = to[i];
        var kids = src.ChildList;
        var own = copy.ChildList;
        for (int i = 0; i < kids.Count; i++) Pair(own[i], kids[i], map);
    }

    static void Remap(Component c, Dictionary<object, object> map, List<object?>? kept)
    {
        var fields = FieldsOf(c.GetType());
        for (int fi = 0; fi < fields.Length; fi++)
        {
            var f = fields[fi];
            var v = f.Get(c);
            switch (v)
            {
                case null:
                    break;
                case GameObject or Component:
                    if (map.TryGetValue(v, out var mapped)) f.Set(c, mapped);
                    break;
                case Array array:
                    // A copy gets its own array, pointing into the copy where the template pointed into itself.
                    Array copy;
                    if (kept?[fi] is Array old && !ReferenceEquals(old, array) && old.GetType() == array.GetType() && old.Length == array.Length)
                    {
                        Array.Copy(array, old, array.Length);
                        copy = old;
                    }
                    else copy = (Array)array.Clone();
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } item && map.TryGetValue(item, out var m)) copy.SetValue(m, i);
                    f.Set(c, copy);
                    break;
                case System.Collections.IList list when v.GetType().IsGenericType:
                    var fresh = kept?[fi] is System.Collections.IList oldList && !ReferenceEquals(oldList, list) && oldList.GetType() == list.GetType()
                        ? oldList
                        : f.NewList?.Invoke() ?? throw new InvalidOperationException($"{c.GetType().Name}.{f.Name}: a list in a field that is not typed as one");
                    fresh.Clear();
                    for (int i = 0; i < list.Count; i++)
                    {
                        var item = list[i];
                        fresh.Add(item is not null && map.TryGetValue(item, out var m2) ? m2 : item);
                    }
                    f.Set(c, fresh);
                    break;
            }
        }
    }

    /// <summary>Fields that may point at objects or components of the tree: single references, arrays and lists of them.</summary>
    static ReferenceField[] FieldsOf(Type t) => RefFields.GetOrAdd(t, static type =>
    {
        var list = new List<ReferenceField>();
        foreach (var members in ComponentTables.Chain(type, typeof(Component)))
            if (members.Type != typeof(Component)) list.AddRange(members.References);
        return list.ToArray();
    });

    /// <summary>Every field of <paramref name="from"/> onto <paramref name="to"/> (same type), as a shallow copy has them, but the owner and the engine's spare parts.</summary>
    public static void CopyFields(Component from, Component to) => Copiers.GetOrAdd(from.GetType(), MakeCopier)(from, to);

    static Action<Component, Component> MakeCopier(Type type)
    {
        var steps = ComponentTables.Chain(type, typeof(Component)).Select(m => m.CopyFields).ToArray();
        return (a, b) =>
        {
            foreach (var step in steps) step(a, b);
        };
    }
}

/// <summary>An engine field a reused copy keeps rather than taking the template's (its owner, its spare physics body).</summary>
[AttributeUsage(AttributeTargets.Field)]
sealed class KeptOnReuseAttribute : Attribute;
