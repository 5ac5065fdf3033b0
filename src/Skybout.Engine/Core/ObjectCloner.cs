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
            switch (v)
            {
                case null:
                    break;
                case GameObject or Component:
                    if (map.TryGetValue(v, out var mapped)) f.SetValue(c, mapped);
                    break;
                case Array array:
                    // A copy gets its own array, pointing into the copy where the template pointed into itself.
                    var copy = (Array)array.Clone();
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } item && map.TryGetValue(item, out var m)) copy.SetValue(m, i);
                    f.SetValue(c, copy);
                    break;
                case System.Collections.IList list when v.GetType().IsGenericType:
                    var fresh = (System.Collections.IList)Activator.CreateInstance(v.GetType())!;
                    foreach (var item in list) fresh.Add(item is not null && map.TryGetValue(item, out var m2) ? m2 : item);
                    f.SetValue(c, fresh);
                    break;
            }
        }
    }

    /// <summary>Fields that may point at objects or components of the tree: single references, arrays and lists of them.</summary>
    static FieldInfo[] FieldsOf(Type t) => RefFields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var x = type; x != null && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (MayHoldReference(f.FieldType)) list.Add(f);
        return list.ToArray();
    });

    static bool IsRef(Type t) => typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(object);

    static bool MayHoldReference(Type t)
    {
        if (IsRef(t)) return true;
        if (t.IsArray) return IsRef(t.GetElementType()!);
        return t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsRef(t.GetGenericArguments()[0]);
    }
}
