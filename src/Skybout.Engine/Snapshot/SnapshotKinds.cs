/*
 * Copies the state of objects into shadows, writes it back and compares two shadows, with one kind
 * for each sort of class. SnapshotTables picks a kind and caches it per class, so one instance
 * serves every object of that class and holds no state of any one object. SnapshotWalker has each
 * object saved and then calls Visit on its kind, which leads it on to further objects. Copies are
 * shallow: a shadow holds the same references as the live object. Restore refills the live object
 * in place, so references to it elsewhere still hold.
 */
using System.Collections;

namespace Skybout.Engine;

/// <summary>How objects of one class are saved into a shadow of their own and written back.</summary>
public abstract class SnapshotKind
{
    /// <summary>Shared content: kept by reference, never walked.</summary>
    public static readonly SnapshotKind Immutable = new ImmutableKind();

    /// <summary>
    /// The kind chooses the shadow's type and casts to it in Save, Restore and Diff, so a shadow
    /// goes only to the kind that made it. It may start empty, as for lists, or as a full clone, as
    /// for arrays.
    /// </summary>
    public abstract object NewShadow(object live);
    public abstract void Save(object live, object shadow);

    /// <summary>As <see cref="Save"/>; a kind with a part saved by hand hears which walk it is.</summary>
    public virtual void Save(object live, object shadow, SnapshotWalker walker) => Save(live, shadow);

    /// <summary>
    /// The shadow comes first here but the live object comes first in Save; both are plain objects,
    /// so the compiler does not catch a swap.
    /// </summary>
    public abstract void Restore(object shadow, object live);
    /// <summary>
    /// The order in which references are handed over decides the places objects take in the
    /// snapshot, and SnapshotDiff.SameRef compares those places. Nulls and objects already met may
    /// be passed, as the walker skips them.
    /// </summary>
    public abstract void Visit(object live, SnapshotWalker walker);
    /// <summary>The first difference between two shadows, in words (a field name, "Count", "[3]"), or null.</summary>
    public abstract string? Diff(object a, object b, SnapshotDiff diff);

    /// <summary>
    /// The walker tests for this one instance by reference and returns before adding the object, so
    /// immutable content gets no place in the snapshot. The shadow is the live object itself, which
    /// leaves nothing to copy.
    /// </summary>
    sealed class ImmutableKind : SnapshotKind
    {
        public override object NewShadow(object live) => live;
        public override void Save(object live, object shadow) { }
        public override void Restore(object shadow, object live) { }
        public override void Visit(object live, SnapshotWalker walker) { }
        public override string? Diff(object a, object b, SnapshotDiff diff) => null;
    }
}

/// <summary>A class saved field by field, its own and its bases' (generated copy code).</summary>
sealed class FieldsKind(Type type, SnapshotFields[] chain) : SnapshotKind
{
    readonly bool extra = typeof(ISnapshotExtra).IsAssignableFrom(type);

    public Type Type => type;

    /// <summary>
    /// The clone has the live object's exact class, which lets the generated code treat either one
    /// as source or target.
    /// </summary>
    public override object NewShadow(object live) => SnapshotTables.ShallowCopy(live);

    /// <summary>
    /// SaveExtra needs the walker, so only the overload that takes one can save this kind.
    /// </summary>
    public override void Save(object live, object shadow) => throw new InvalidOperationException("saved with its walker");

    public override void Save(object live, object shadow, SnapshotWalker walker)
    {
        // The chain runs from the class itself up to its bases. The extra part comes after it, so
        // SaveExtra finds the registered fields already copied.
        for (int i = 0; i < chain.Length; i++) chain[i].Copy(live, shadow);
        if (extra) ((ISnapshotExtra)live).SaveExtra(shadow, walker);
    }

    public override void Restore(object shadow, object live)
    {
        for (int i = 0; i < chain.Length; i++) chain[i].Copy(shadow, live);
        // Called on the live object once its registered fields hold the saved values again.
        if (extra) ((ISnapshotExtra)live).RestoreExtra(shadow);
    }

    public override void Visit(object live, SnapshotWalker walker)
    {
        for (int i = 0; i < chain.Length; i++) chain[i].Visit(live, walker);
        if (extra) ((ISnapshotExtra)live).VisitExtra(walker);
    }

    public override string? Diff(object a, object b, SnapshotDiff diff)
    {
        // The most derived class is asked first, so when both it and a base differ, the derived
        // field is the one named.
        for (int i = 0; i < chain.Length; i++)
            if (chain[i].Diff(a, b, diff) is { } name) return name;
        // Both arguments are shadows; the first can answer because a shallow copy implements the
        // same interfaces as its source.
        return extra ? ((ISnapshotExtra)a).DiffExtra(a, b, diff) : null;
    }
}

/// <summary>A list: its items in order.</summary>
public sealed class ListKind<T>(bool walkItems) : SnapshotKind
{
    public override object NewShadow(object live) => new List<T>(((List<T>)live).Count);

    public override void Save(object live, object shadow) => Copy((List<T>)live, (List<T>)shadow);

    public override void Restore(object shadow, object live) => Copy((List<T>)shadow, (List<T>)live);

    static void Copy(List<T> from, List<T> to)
    {
        // Emptying first makes the target match in length too: a live list grown from 3 items to 5
        // goes back to 3.
        to.Clear();
        to.AddRange(from);
    }

    public override void Visit(object live, SnapshotWalker walker)
    {
        if (!walkItems) return;
        var list = (List<T>)live;
        for (int i = 0; i < list.Count; i++) walker.Visit(list[i]);
    }

    public override string? Diff(object a, object b, SnapshotDiff diff)
    {
        var x = (List<T>)a;
        var y = (List<T>)b;
        // Equal counts let one index serve both lists below.
        if (x.Count != y.Count) return "Count";
        for (int i = 0; i < x.Count; i++)
            if (!diff.Same(x[i], y[i])) return $"[{i}]";
        return null;
    }
}

/// <summary>An array of references: its items (arrays of values need no registration: see <see cref="OpaqueArrayKind"/>).</summary>
public sealed class ArrayKind<T>(bool walkItems) : SnapshotKind
{
    public override object NewShadow(object live) => ((T[])live).Clone();

    /// <summary>
    /// An array's length is fixed, so the clone made for it always has room for the whole copy.
    /// </summary>
    public override void Save(object live, object shadow) => Array.Copy((T[])live, (T[])shadow, ((T[])live).Length);

    public override void Restore(object shadow, object live) => Array.Copy((T[])shadow, (T[])live, ((T[])live).Length);

    public override void Visit(object live, SnapshotWalker walker)
    {
        if (!walkItems) return;
        var a = (T[])live;
        for (int i = 0; i < a.Length; i++) walker.Visit(a[i]);
    }

    public override string? Diff(object a, object b, SnapshotDiff diff)
    {
        var x = (T[])a;
        var y = (T[])b;
        if (x.Length != y.Length) return "Length";
        for (int i = 0; i < x.Length; i++)
            if (!diff.Same(x[i], y[i])) return $"[{i}]";
        return null;
    }
}

/// <summary>Any array, copied whole; items that are objects are walked too.</summary>
sealed class OpaqueArrayKind : SnapshotKind
{
    public override object NewShadow(object live) => ((Array)live).Clone();

    public override void Save(object live, object shadow) => Array.Copy((Array)live, (Array)shadow, ((Array)live).Length);

    public override void Restore(object shadow, object live) => Array.Copy((Array)shadow, (Array)live, ((Array)live).Length);

    public override void Visit(object live, SnapshotWalker walker)
    {
        // Array covariance lets a string[] through here, while an int[] fails the test and has
        // nothing to walk.
        if (live is not object?[] items) return;
        for (int i = 0; i < items.Length; i++) walker.Visit(items[i]);
    }

    public override string? Diff(object a, object b, SnapshotDiff diff)
    {
        var x = (Array)a;
        var y = (Array)b;
        if (x.Length != y.Length) return "Length";
        if (a is object?[] xs)
        {
            var ys = (object?[])b;
            for (int i = 0; i < xs.Length; i++)
                if (!diff.SameRef(xs[i], ys[i])) return $"[{i}]";
            return null;
        }
        // Values only (the sync test's report; it may box).
        return ((IStructuralEquatable)x).Equals(y, StructuralComparisons.StructuralEqualityComparer) ? null : "items";
    }
}

/// <summary>A hash set: its items, in the order it gives them.</summary>
public sealed class HashSetKind<T>(bool walkItems) : SnapshotKind
{
    /// <summary>
    /// A list keeps the order in which the set gave its items, which Restore and Diff both rely on.
    /// </summary>
    public override object NewShadow(object live) => new List<T>(((HashSet<T>)live).Count);

    public override void Save(object live, object shadow)
    {
        var to = (List<T>)shadow;
        to.Clear();
        foreach (var item in (HashSet<T>)live) to.Add(item);
    }

    public override void Restore(object shadow, object live)
    {
        var set = (HashSet<T>)live;
        set.Clear();
        var from = (List<T>)shadow;
        // A cleared set filled in the saved order gives its items in that order again, so a later
        // walk meets them in the same places.
        for (int i = 0; i < from.Count; i++) set.Add(from[i]);
    }

    public override void Visit(object live, SnapshotWalker walker)
    {
        if (!walkItems) return;
        foreach (var item in (HashSet<T>)live) walker.Visit(item);
    }

    /// <summary>
    /// Compared by position, so sets with the same items in another order differ: 1, 2 against 2, 1
    /// gives "[0]".
    /// </summary>
    public override string? Diff(object a, object b, SnapshotDiff diff) => SnapshotDiff.Items((List<T>)a, (List<T>)b, diff);
}

/// <summary>A dictionary: its entries in the order it gives them, put back in that order.</summary>
public sealed class DictionaryKind<TKey, TValue>(bool walkKeys, bool walkValues) : SnapshotKind where TKey : notnull
{
    public override object NewShadow(object live) => new List<KeyValuePair<TKey, TValue>>(((IDictionary<TKey, TValue>)live).Count);

    public override void Save(object live, object shadow)
    {
        var to = (List<KeyValuePair<TKey, TValue>>)shadow;
        to.Clear();
        // Matching the concrete class lets foreach use its struct enumerator, where the interface
        // would box one. Visit has the same two cases.
        switch (live)
        {
            case Dictionary<TKey, TValue> d:
                foreach (var pair in d) to.Add(pair);
                break;
            case SortedDictionary<TKey, TValue> s:
                foreach (var pair in s) to.Add(pair);
                break;
        }
    }

    public override void Restore(object shadow, object live)
    {
        var d = (IDictionary<TKey, TValue>)live;
        d.Clear();
        var from = (List<KeyValuePair<TKey, TValue>>)shadow;
        // Adding in the saved order matters for a plain Dictionary; a SortedDictionary orders its
        // entries by its comparer.
        for (int i = 0; i < from.Count; i++) d.Add(from[i].Key, from[i].Value);
    }

    public override void Visit(object live, SnapshotWalker walker)
    {
        if (!walkKeys && !walkValues) return;
        switch (live)
        {
            case Dictionary<TKey, TValue> d:
                foreach (var pair in d) VisitPair(pair, walker);
                break;
            case SortedDictionary<TKey, TValue> s:
                foreach (var pair in s) VisitPair(pair, walker);
                break;
        }
    }

    /// <summary>
    /// Key before value within each pair, a fixed order that the places in the snapshot depend on.
    /// </summary>
    void VisitPair(KeyValuePair<TKey, TValue> pair, SnapshotWalker walker)
    {
        if (walkKeys) walker.Visit(pair.Key);
        if (walkValues) walker.Visit(pair.Value);
    }

    public override string? Diff(object a, object b, SnapshotDiff diff)
    {
        var x = (List<KeyValuePair<TKey, TValue>>)a;
        var y = (List<KeyValuePair<TKey, TValue>>)b;
        if (x.Count != y.Count) return "Count";
        // Entries are paired by position, and the name given is the first shadow's key, whether
        // key or value differs: hp 3 against hp 5 gives "[hp]".
        for (int i = 0; i < x.Count; i++)
            if (!diff.Same(x[i].Key, y[i].Key) || !diff.Same(x[i].Value, y[i].Value)) return $"[{x[i].Key}]";
        return null;
    }
}

/// <summary>A queue or a stack: its items, oldest (or bottom) first.</summary>
public sealed class QueueKind<T>(bool walkItems) : SnapshotKind
{
    public override object NewShadow(object live) => new List<T>();

    public override void Save(object live, object shadow)
    {
        var to = (List<T>)shadow;
        to.Clear();
        if (live is Queue<T> q)
            foreach (var item in q) to.Add(item);
        else
        {
            var s = (Stack<T>)live;
            // A stack enumerates from the top: after pushing 1, 2, 3 it gives 3, 2, 1. Reversed,
            // the shadow holds 1, 2, 3, and Restore pushes them in that order, leaving 3 on top.
            foreach (var item in s) to.Add(item);
            to.Reverse();
        }
    }

    public override void Restore(object shadow, object live)
    {
        var from = (List<T>)shadow;
        if (live is Queue<T> q)
        {
            q.Clear();
            for (int i = 0; i < from.Count; i++) q.Enqueue(from[i]);
        }
        else
        {
            var s = (Stack<T>)live;
            s.Clear();
            for (int i = 0; i < from.Count; i++) s.Push(from[i]);
        }
    }

    public override void Visit(object live, SnapshotWalker walker)
    {
        // A stack is walked top first, unlike its shadow; the walk needs only an order that the
        // state decides.
        if (!walkItems) return;
        if (live is Queue<T> q)
            foreach (var item in q) walker.Visit(item);
        else
            foreach (var item in (Stack<T>)live) walker.Visit(item);
    }

    /// <summary>
    /// The index counts from the oldest item of a queue or the bottom of a stack, so "[0]" on a
    /// stack is the item popped last.
    /// </summary>
    public override string? Diff(object a, object b, SnapshotDiff diff) => SnapshotDiff.Items((List<T>)a, (List<T>)b, diff);
}
