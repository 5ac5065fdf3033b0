using System.Numerics;

namespace Skybout.Engine;

/// <summary>
/// One loaded scene: its objects in scene order (children after their parent), its clock, delayed calls,
/// timed sequences and physics. Built off the frame thread by a scene builder, then made live by the engine.
/// </summary>
[Snapshotted]
public sealed partial class Scene
{
    readonly List<GameObject> objects = new();
    readonly List<GameObject> destroyQueue = new();
    // Active objects in scene order, rebuilt only after something was switched on or off: arenas hold hundreds of
    // inactive fighters, and walking them every frame costs more than the fight.
    readonly List<GameObject> active = new();
    [NotState] readonly List<GameObject> pass = new();
    bool activeDirty = true;
    // Some active component may still be waiting for its first frame: set by whatever can bring one about.
    bool startsPending = true;
    GameEngine? engine;
    readonly CopyPool spares = new();
    bool quietActivation;
    // Objects are numbered per scene, so that engines side by side never share a counter.
    int nextObjectId;

    public Scene(string name, int number)
    {
        Name = name;
        Number = number;
        Clock = new GameClock();
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld(this);
    }

    public string Name { get; }
    public int Number { get; }
    public GameClock Clock { get; }
    public Scheduler Scheduler { get; }
    public PhysicsWorld Physics { get; }
    public bool IsLive { get; private set; }
    public bool IsDisposed { get; private set; }
    public GameEngine Engine => engine ?? throw new InvalidOperationException($"scene {Name} is not live");
    internal bool HasEngine => engine != null;

    /// <summary>Objects in scene order, children after their parent.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>Fraction of the build done, written by the builder for the loading panel.</summary>
    public float BuildProgress { get; set; }

    /// <summary>Whether the player may pause here (fights, trials, stages); menus and videos set nothing.</summary>
    public bool CanPause { get; set; }

    /// <summary>
    /// Whose controls the scene reads: 1, or 2 where a second player plays (a versus fight: the host then gives
    /// player two's keys and pad their "p2:" names, ahead of player one's).
    /// </summary>
    public int Players { get; set; } = 1;

    /// <summary>On a menu, the player whose keys and pad move its focus (1 or 2); 0: anyone's, as on every menu.</summary>
    public int MenuPlayer { get; set; }

    /// <summary>The key a pad's Back (Select) button works here: Escape, unless the scene gives it a use of its own.</summary>
    public string PadBackKey { get; set; } = "escape";

    /// <summary>The scene's camera rule; without one the view is its first active <see cref="Camera"/>'s.</summary>
    public Framing? Framing { get; set; }

    /// <summary>What the frame shows, worked out at the end of every frame the game runs (and when the scene starts).</summary>
    public ViewRect View { get; private set; } = ViewRect.Default;

    internal void UpdateView(bool snap)
    {
        if (Framing != null)
        {
            View = Framing.Next(this, View, snap);
            return;
        }
        var camera = FindComponent<Camera>();
        View = camera == null ? ViewRect.Default : ViewRect.OfHeight(camera.Owner.Position, MathF.Max(0.01f, camera.ViewHeight));
    }

    // ---- building ----

    /// <summary>Add an object (and its children) at the end of the scene order.</summary>
    public GameObject Add(GameObject obj)
    {
        if (obj.Scene == this) return obj;
        AddTree(obj);
        activeDirty = true;
        startsPending = true;
        if (IsLive) Bring(obj);
        return obj;
    }

    void AddTree(GameObject o)
    {
        o.Scene = this;
        o.Id = ++nextObjectId;
        objects.Add(o);
        var kids = o.ChildList;
        for (int i = 0; i < kids.Count; i++) AddTree(kids[i]);
    }

    public GameObject Add(string name, params Component[] components)
    {
        var o = new GameObject(name);
        foreach (var c in components) o.AddComponent(c);
        return Add(o);
    }

    /// <summary>A new object holding just <paramref name="component"/>; the component, for the scene data to wire up.</summary>
    public T Add<T>(string name, T component) where T : Component
    {
        var o = new GameObject(name);
        o.AddComponent(component);
        Add(o);
        return component;
    }

    /// <summary>Place a child's subtree right after its parent's other descendants, keeping the scene order.</summary>
    internal void AdoptChild(GameObject parent, GameObject child)
    {
        bool known = child.Scene == this && objects.Contains(child);
        var subtree = new List<GameObject>();
        child.CollectSelfAndDescendants(subtree);
        if (known)
            foreach (var o in subtree) objects.Remove(o);
        int at = objects.IndexOf(parent);
        if (at < 0) return;
        at++;
        while (at < objects.Count && IsBelow(objects[at], parent)) at++;
        foreach (var o in subtree)
        {
            o.Scene = this;
            if (!known) o.Id = ++nextObjectId;
            objects.Insert(at++, o);
        }
        activeDirty = true;
        startsPending = true;
        if (IsLive && !known) Bring(child);
    }

    static bool IsBelow(GameObject o, GameObject ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    // ---- life ----

    internal void MakeLive(GameEngine e)
    {
        engine = e;
        IsLive = true;
        // Work out who is active before any hook runs, so that creation hooks see the whole scene as built.
        quietActivation = true;
        for (int i = 0; i < objects.Count; i++) objects[i].RefreshActive();
        quietActivation = false;
        Physics.Build();
        // Creation hooks, in scene order, for the objects that are active now; the others get theirs on activation.
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].ActiveInScene) RunCreation(objects[i]);
    }

    /// <summary>Objects that join a live scene: the same steps as a scene start, for their subtree.</summary>
    void Bring(GameObject root)
    {
        quietActivation = true;
        root.RefreshActive();
        quietActivation = false;
        RegisterTree(root);
        CreateTree(root);
    }

    void RegisterTree(GameObject o)
    {
        Physics.Register(o);
        var kids = o.ChildList;
        for (int i = 0; i < kids.Count; i++) RegisterTree(kids[i]);
    }

    static void CreateTree(GameObject o)
    {
        if (o.ActiveInScene) RunCreation(o);
        var kids = o.ChildList;
        for (int i = 0; i < kids.Count; i++) CreateTree(kids[i]);
    }

    static void RunCreation(GameObject o)
    {
        if (o.CreationDone) return;
        o.CreationDone = true;
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Created) continue;
            c.Created = true;
            try { c.OnCreate(); }
            catch (Exception e) when (GameEngine.Contain(c, nameof(c.OnCreate), e)) { }
            if (o.IsDestroyed) return;
        }
    }

    internal void OnActivationChanged(GameObject o, bool active)
    {
        activeDirty = true;
        startsPending = true;
        if (active) o.StartsPending = true;
        if (!IsLive || quietActivation) return;
        Physics.OnActivationChanged(o, active);
        var list = o.Components;
        for (int i = 0; i < list.Count; i++) list[i].OnActivationChanged(active);
        if (active) RunCreation(o);
    }

    internal void OnComponentAdded(Component c)
    {
        startsPending = true;
        c.Owner.StartsPending = true;
        if (!IsLive) return;
        Physics.Register(c.Owner);
        if (c.Owner.ActiveInScene && !c.Created)
        {
            c.Created = true;
            try { c.OnCreate(); }
            catch (Exception e) when (GameEngine.Contain(c, nameof(c.OnCreate), e)) { }
        }
    }

    /// <summary>The active objects, in scene order.</summary>
    internal List<GameObject> ActiveObjects()
    {
        if (activeDirty)
        {
            activeDirty = false;
            active.Clear();
            for (int i = 0; i < objects.Count; i++)
                if (objects[i].ActiveInScene) active.Add(objects[i]);
        }
        return active;
    }

    // ---- look-ups ----

    /// <summary>The first active object with the tag, in scene order; tags compare exactly.</summary>
    public GameObject? FindWithTag(string tag)
    {
        var list = ActiveObjects();
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.ActiveInScene && o.Tag == tag) return o;
        }
        return null;
    }

    /// <summary>The first object with the name, active ones first, then any.</summary>
    public GameObject? FindByName(string name)
    {
        GameObject? inactive = null;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || o.Name != name) continue;
            if (o.ActiveInScene) return o;
            inactive ??= o;
        }
        return inactive;
    }

    /// <summary>The first component of a type on an active object, in scene order.</summary>
    public T? FindComponent<T>() where T : class
    {
        var list = ActiveObjects();
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].ActiveInScene) continue;
            var c = list[i].GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every component of a type in the scene, active or not, in scene order.</summary>
    public List<T> FindComponents<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInScene)) continue;
            foreach (var c in o.Components) if (c is T t) list.Add(t);
        }
        return list;
    }

    // ---- copies and destruction ----

    /// <summary>Copy a template (or any object) into this scene at a position and rotation about the vertical axis.</summary>
    public GameObject Instantiate(GameObject template, Vector2 position, float rotationY)
    {
        var copy = spares.Take(template, Clock.Frame) ?? ObjectCloner.Clone(template);
        copy.CopyOf = template;
        copy.IsTemplate = false;
        copy.LocalPosition = position;
        copy.LocalRotationY = rotationY;
        Add(copy);
        return copy;
    }

    public void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        MarkDestroyed(obj);
        obj.RefreshActive();
    }

    void MarkDestroyed(GameObject o)
    {
        if (o.IsDestroyed) return;
        o.IsDestroyed = true;
        destroyQueue.Add(o);
        var kids = o.ChildList;
        for (int i = 0; i < kids.Count; i++) MarkDestroyed(kids[i]);
    }

    internal void RemoveDestroyed()
    {
        if (destroyQueue.Count == 0) return;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var o = destroyQueue[i];
            Physics.Unregister(o);
            objects.Remove(o);
            activeDirty = true;
        }
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var o = destroyQueue[i];
            if (o.Parent is { IsDestroyed: false }) o.DetachFromParent();
            else if (o.Parent == null && o.CopyOf is { } template && !IsDisposed) spares.Put(template, o, Clock.Frame);
        }
        destroyQueue.Clear();
    }

    internal void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        IsLive = false;
        Scheduler.Clear();
        Physics.Dispose();
        foreach (var o in objects) o.IsDestroyed = true;
        spares.Clear();
    }
}
