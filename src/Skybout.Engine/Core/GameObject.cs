using System.Numerics;

namespace Skybout.Engine;

/// <summary>An object of a scene: name, tag, layer, activation, a transform and its components.</summary>
[Snapshotted]
public sealed class GameObject
{
    readonly List<Component> components = new();
    readonly List<GameObject> children = new();
    Vector2 localPosition;
    float localRotationY;
    bool activeSelf = true;
    bool activeInScene;
    int layer;

    public GameObject(string name)
    {
        Name = name;
    }

    /// <summary>The object's number in its scene (0 until it joins one): overlap bookkeeping keys on it.</summary>
    internal int Id { get; set; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Scene? Scene { get; internal set; }
    public GameObject? Parent { get; private set; }
    public ReadOnlyItems<GameObject> Children => new(children);
    public ReadOnlyItems<Component> Components => new(components);
    public bool IsDestroyed { get; internal set; }
    /// <summary>A template is never part of a scene; copies of it are.</summary>
    public bool IsTemplate { get; set; }
    internal bool CreationDone { get; set; }
    // Switched on, or given a component, since its components were last started.
    internal bool StartsPending { get; set; }
    internal bool TransformDirty { get; set; }

    /// <summary>The template a copy was made from, so that once destroyed it can serve again (see Scene.Instantiate).</summary>
    internal GameObject? CopyOf { get; set; }

    /// <summary>Counts the lives of a pooled copy: work scheduled in an earlier life never reaches a later one.</summary>
    internal int Life { get; private set; }

    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            Scene?.Physics.OnLayerChanged(this);
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, every parent active, and part of a live scene.</summary>
    public bool ActiveInScene => activeInScene;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool now = activeSelf && !IsDestroyed && Scene is { IsLive: true } && (Parent == null || Parent.activeInScene);
        if (now != activeInScene)
        {
            activeInScene = now;
            Scene?.OnActivationChanged(this, now);
        }
        for (int i = 0; i < children.Count; i++) children[i].RefreshActive();
    }

    // ---- transform ----

    public Vector2 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkMoved(); }
    }

    public float LocalRotationY
    {
        get => localRotationY;
        set { localRotationY = value; MarkMoved(); }
    }

    /// <summary>World position in the plane.</summary>
    public Vector2 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set
        {
            localPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
            MarkMoved();
        }
    }

    /// <summary>World rotation about the vertical axis in degrees; -180 mirrors.</summary>
    public float RotationY
    {
        get => Parent == null ? localRotationY : Parent.RotationY + localRotationY;
        set
        {
            localRotationY = Parent == null ? value : value - Parent.RotationY;
            MarkMoved();
        }
    }

    /// <summary>The local +x axis in the plane (rotation about the vertical axis only scales x).</summary>
    public Vector2 Right => new(MathF.Cos(RotationY * (MathF.PI / 180f)), 0f);

    /// <summary>The local +y axis in the plane: rotation about the vertical axis leaves it straight up.</summary>
    public Vector2 Up => Vector2.UnitY;

    /// <summary>Horizontal mirror factor: 1 facing right, -1 facing left.</summary>
    public float Facing => MathF.Cos(RotationY * (MathF.PI / 180f)) < 0 ? -1f : 1f;

    public Vector2 TransformPoint(Vector2 local) =>
        Position + new Vector2(local.X * MathF.Cos(RotationY * (MathF.PI / 180f)), local.Y);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var d = world - Position;
        float c = MathF.Cos(RotationY * (MathF.PI / 180f));
        return new Vector2(MathF.Abs(c) < 1e-6f ? 0 : d.X / c, d.Y);
    }

    public void Translate(Vector2 worldDelta) => Position += worldDelta;

    internal void SetPositionFromPhysics(Vector2 world)
    {
        localPosition = Parent == null ? world : Parent.InverseTransformPoint(world);
    }

    void MarkMoved()
    {
        TransformDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkMoved();
    }

    // ---- hierarchy ----

    /// <summary>Make <paramref name="child"/> a child of this object; it keeps its local position.</summary>
    public GameObject AddChild(GameObject child)
    {
        for (var p = this; p != null; p = p.Parent)
            if (p == child) throw new InvalidOperationException($"{child.Name} cannot become a child of its own descendant {Name}");
        child.Parent?.children.Remove(child);
        child.Parent = this;
        children.Add(child);
        child.ForgetBodyOwners();
        child.MarkMoved();
        if (Scene != null) Scene.AdoptChild(this, child);
        child.RefreshActive();
        return child;
    }

    public GameObject? FindChild(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var d = c.FindChild(name);
            if (d != null) return d;
        }
        return null;
    }

    // ---- components ----

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.HasOwner) throw new InvalidOperationException("component already attached");
        component.Owner = this;
        components.Add(component);
        // A body changes who carries the colliders below it.
        if (component is Rigidbody) ForgetBodyOwners();
        Scene?.OnComponentAdded(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) return t;
        return null;
    }

    /// <summary>Every component of the type, in their order on the object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in children)
        {
            var found = c.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The object itself and all descendants, depth first.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
        ForgetBodyOwners();
    }

    /// <summary>The colliders of this subtree look up again which body carries them.</summary>
    void ForgetBodyOwners()
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c) c.ForgetBodyOwner();
        for (int i = 0; i < children.Count; i++) children[i].ForgetBodyOwners();
    }

    /// <summary>The object itself and all descendants, depth first, into a list (no iterator to allocate).</summary>
    internal void CollectSelfAndDescendants(List<GameObject> into)
    {
        into.Add(this);
        for (int i = 0; i < children.Count; i++) children[i].CollectSelfAndDescendants(into);
    }

    internal List<GameObject> ChildList => children;

    internal List<Component> ComponentList => components;

    /// <summary>
    /// Whether a destroyed copy still has its template's shape (the same component types in the same order, the
    /// same children, each its own), so that it can be made new again in place; false when children or
    /// components were added or taken away.
    /// </summary>
    internal static bool Matches(GameObject copy, GameObject template)
    {
        if (copy.components.Count != template.components.Count || copy.children.Count != template.children.Count) return false;
        for (int i = 0; i < copy.components.Count; i++)
            if (copy.components[i].GetType() != template.components[i].GetType()) return false;
        for (int i = 0; i < copy.children.Count; i++)
            if (copy.children[i].Parent != copy || !Matches(copy.children[i], template.children[i])) return false;
        return true;
    }

    /// <summary>Engine state of one object of a reused copy, as a fresh copy has it (its components are reset apart).</summary>
    internal void ResetFrom(GameObject src)
    {
        Id = 0;
        Life++;
        Name = src.Name;
        Tag = src.Tag;
        layer = src.layer;
        IsTemplate = false;
        IsDestroyed = false;
        CreationDone = false;
        Scene = null;
        activeInScene = false;
        activeSelf = src.activeSelf;
        localPosition = src.localPosition;
        localRotationY = src.localRotationY;
        TransformDirty = true;
    }

    public override string ToString() => Name;
}

public static class GameObjectExtensions
{
    /// <summary>A destroyed object reads as empty.</summary>
    public static bool Exists(this GameObject? o) => o != null && !o.IsDestroyed;

    public static bool Exists(this Component? c) => c != null && c.HasOwner && !c.Owner.IsDestroyed;
}

/// <summary>A read-only view of a list whose foreach allocates nothing (hot paths walk components every frame).</summary>
public readonly struct ReadOnlyItems<T> : IReadOnlyList<T>
{
    readonly List<T> list;

    internal ReadOnlyItems(List<T> list) => this.list = list;

    public int Count => list.Count;

    public T this[int index] => list[index];

    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => list.GetEnumerator();
}
