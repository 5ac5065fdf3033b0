using System.Numerics;

namespace Skybout.Engine;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>. The engine calls the hooks; the rest are
/// shortcuts to the scene's facilities so that components never reach for statics.
/// </summary>
public abstract class Component
{
    [KeptOnReuse] GameObject? owner;

    /// <summary>The object this component sits on.</summary>
    public GameObject Owner
    {
        get => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
        internal set => owner = value;
    }

    internal bool HasOwner => owner != null;
    internal bool Created { get; set; }
    internal bool Started { get; set; }

    public Scene Scene => Owner.Scene ?? throw new InvalidOperationException($"{Owner.Name} is not in a scene");
    public GameEngine Engine => Scene.Engine;
    public GameClock Time => Scene.Clock;
    public InputState Input => Engine.Input;
    public PreferenceStore Prefs => Engine.Prefs;
    public GameRandom Random => Engine.Random;
    public AdNetwork Ads => Engine.Ads;
    public SceneLoader Scenes => Engine.Loader;

    public Vector2 Position
    {
        get => Owner.Position;
        set => Owner.Position = value;
    }

    // ---- hooks ----

    /// <summary>When the object comes into being (scene load, copy, or first activation).</summary>
    public virtual void OnCreate() { }

    /// <summary>On the object's first active frame, before its first per-frame hook.</summary>
    public virtual void OnFirstFrame() { }

    /// <summary>Every frame while the object is active.</summary>
    public virtual void OnFrame() { }

    /// <summary>Another collider began to overlap, one of the two being a trigger.</summary>
    public virtual void OnTriggerEnter(GameObject other) { }

    /// <summary>A solid collision with another object began.</summary>
    public virtual void OnCollisionBegin(GameObject other) { }

    /// <summary>A solid collision with another object ended.</summary>
    public virtual void OnCollisionEnd(GameObject other) { }

    // ---- facilities ----

    /// <summary>Run this component's method named <paramref name="method"/> after <paramref name="seconds"/>.</summary>
    public void Invoke(string method, float seconds) => Scene.Scheduler.Invoke(this, method, seconds);

    /// <summary>Start a timed sequence; its first step runs at once.</summary>
    public void StartSequence(IEnumerator<Wait> sequence) => Scene.Scheduler.Start(this, sequence);

    public GameObject? FindWithTag(string tag) => Scene.FindWithTag(tag);

    public GameObject? FindByName(string name) => Scene.FindByName(name);

    public GameObject Instantiate(GameObject template, Vector2 position, float rotationY) =>
        Scene.Instantiate(template, position, rotationY);

    public void Destroy(GameObject obj) => Scene.Destroy(obj);

    public void Log(string line) => Engine.Log.Write(line);

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public List<T> GetComponents<T>() where T : class => Owner.GetComponents<T>();

    /// <summary>A copy of this component for a copy of its object; references are remapped by the engine.</summary>
    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.owner = null;
        c.Created = false;
        c.Started = false;
        c.OnCloned();
        return c;
    }

    /// <summary>
    /// Make this component of a reused copy what a fresh copy of <paramref name="source"/> would be: every field
    /// copied over (as a shallow copy has them), engine state reset; references are remapped by the engine.
    /// </summary>
    internal void ResetFrom(Component source)
    {
        ObjectCloner.CopyFields(source, this);
        Created = false;
        Started = false;
        OnCloned();
    }

    /// <summary>Reset per-instance engine state after a shallow copy.</summary>
    internal virtual void OnCloned() { }

    internal virtual void OnActivationChanged(bool active) { }
}
