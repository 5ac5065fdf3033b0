using System.Collections.Concurrent;
using System.Reflection;

namespace Skybout.Engine;

/// <summary>Deep copy of an object tree; references inside the tree are pointed at the copies.</summary>
static class ObjectCloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> RefFields = new();

    public static GameObject Clone(GameObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(source, map);
        foreach (var pair in map)
            if (pair.Value is Component c) Remap(c, map);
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

    static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v != null && map.TryGetValue(v, out var mapped)) f.SetValue(c, mapped);
        }
    }

    static FieldInfo[] FieldsOf(Type t) => RefFields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var x = type; x != null && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (typeof(GameObject).IsAssignableFrom(f.FieldType) || typeof(Component).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(object))
                    list.Add(f);
        return list.ToArray();
    });
}
