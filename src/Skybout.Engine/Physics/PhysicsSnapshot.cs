// The physics library's objects that hold a world's state, copied field by field for the exact version the engine
// is built with; what is left out is scratch room of a step, statistics and the library's own wiring.
[assembly: Skybout.Engine.SnapshotForeign("Aether.Physics2D", "2.2.0.0",
    "nkast.Aether.Physics2D.Dynamics.World",
    "nkast.Aether.Physics2D.Dynamics.ContactManager",
    "nkast.Aether.Physics2D.Dynamics.BodyCollection",
    "nkast.Aether.Physics2D.Dynamics.FixtureCollection",
    "nkast.Aether.Physics2D.Dynamics.ControllerCollection",
    "nkast.Aether.Physics2D.Dynamics.JointCollection",
    "nkast.Aether.Physics2D.Dynamics.Body",
    "nkast.Aether.Physics2D.Dynamics.Fixture",
    "nkast.Aether.Physics2D.Dynamics.Contacts.Contact",
    "nkast.Aether.Physics2D.Dynamics.Contacts.ContactListHead",
    "nkast.Aether.Physics2D.Dynamics.Contacts.ContactEdge",
    "nkast.Aether.Physics2D.Collision.DynamicTree`1",
    Skip = [
        "nkast.Aether.Physics2D.Dynamics.World._stack",
        "nkast.Aether.Physics2D.Dynamics.World._input",
        "nkast.Aether.Physics2D.Dynamics.World._testPointPointTmp",
        "nkast.Aether.Physics2D.Dynamics.World._testPointFixtureTmp",
        "nkast.Aether.Physics2D.Dynamics.World._watch",
        "nkast.Aether.Physics2D.Dynamics.World.Tag",
        "nkast.Aether.Physics2D.Dynamics.World.<UpdateTime>k__BackingField",
        "nkast.Aether.Physics2D.Dynamics.World.<ContinuousPhysicsTime>k__BackingField",
        "nkast.Aether.Physics2D.Dynamics.World.<ControllersUpdateTime>k__BackingField",
        "nkast.Aether.Physics2D.Dynamics.World.<AddRemoveTime>k__BackingField",
        "nkast.Aether.Physics2D.Dynamics.World.<NewContactsTime>k__BackingField",
        "nkast.Aether.Physics2D.Dynamics.World.<ContactsUpdateTime>k__BackingField",
        "nkast.Aether.Physics2D.Dynamics.World.<SolveUpdateTime>k__BackingField",
        "nkast.Aether.Physics2D.Dynamics.World.<Island>k__BackingField",
        "nkast.Aether.Physics2D.Dynamics.ContactManager.updateList",
        "nkast.Aether.Physics2D.Collision.DynamicTree`1._raycastStack",
        "nkast.Aether.Physics2D.Collision.DynamicTree`1._queryStack",
    ],
    Immutable = ["nkast.Aether.Physics2D.Collision.Shapes.Shape"])]

namespace Skybout.Engine
{
    using System.Collections;
    using System.Runtime.CompilerServices;
    using nkast.Aether.Physics2D.Collision;

    /// <summary>
    /// A dynamic tree's node array: its element type is internal to the library, and the runtime gives no accessor
    /// to a field of a type it cannot name. The tree has seven fields: the six others are reached by accessors, and
    /// the array is the one 8-byte slot of the object's field data that none of them covers (worked out once per
    /// tree type, and checked on every use: an array as long as the tree's node capacity).
    /// </summary>
    /// <summary>A fixture's proxies: values that hold their fixture, compared as the fixture maps.</summary>
    sealed class ProxiesKind : SnapshotKind
    {
        readonly ArrayKind<nkast.Aether.Physics2D.Dynamics.FixtureProxy> array = new(false);

        public override object NewShadow(object live) => array.NewShadow(live);
        public override void Save(object live, object shadow) => array.Save(live, shadow);
        public override void Restore(object shadow, object live) => array.Restore(shadow, live);
        public override void Visit(object live, SnapshotWalker walker) { }

        public override string? Diff(object a, object b, SnapshotDiff diff)
        {
            var x = (nkast.Aether.Physics2D.Dynamics.FixtureProxy[])a;
            var y = (nkast.Aether.Physics2D.Dynamics.FixtureProxy[])b;
            if (x.Length != y.Length) return "Length";
            for (int i = 0; i < x.Length; i++)
                if (!x[i].AABB.Equals(y[i].AABB) || x[i].ChildIndex != y[i].ChildIndex || x[i].ProxyId != y[i].ProxyId || !diff.SameRef(x[i].Fixture, y[i].Fixture))
                    return $"[{i}]";
            return null;
        }
    }

    static class TreeNodes
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_queryStack")]
        static extern ref Stack<int> QueryStack<T>(DynamicTree<T> tree);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_raycastStack")]
        static extern ref Stack<int> RaycastStack<T>(DynamicTree<T> tree);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_nodeCapacity")]
        static extern ref int Capacity<T>(DynamicTree<T> tree);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_nodeCount")]
        static extern ref int Count<T>(DynamicTree<T> tree);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_freeList")]
        static extern ref int FreeList<T>(DynamicTree<T> tree);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_root")]
        static extern ref int Root<T>(DynamicTree<T> tree);

        sealed class RawData
        {
            public byte Data;
        }

        static class Place<T>
        {
            public static nint Offset = -1;
        }

        static nint Find<T>(DynamicTree<T> tree)
        {
            ref byte start = ref Unsafe.As<RawData>(tree).Data;
            var known = new (nint At, int Size)[]
            {
                (Unsafe.ByteOffset(ref start, ref Unsafe.As<Stack<int>, byte>(ref QueryStack(tree))), IntPtr.Size),
                (Unsafe.ByteOffset(ref start, ref Unsafe.As<Stack<int>, byte>(ref RaycastStack(tree))), IntPtr.Size),
                (Unsafe.ByteOffset(ref start, ref Unsafe.As<int, byte>(ref Capacity(tree))), 4),
                (Unsafe.ByteOffset(ref start, ref Unsafe.As<int, byte>(ref Count(tree))), 4),
                (Unsafe.ByteOffset(ref start, ref Unsafe.As<int, byte>(ref FreeList(tree))), 4),
                (Unsafe.ByteOffset(ref start, ref Unsafe.As<int, byte>(ref Root(tree))), 4),
            };
            nint end = 0;
            foreach (var (at, size) in known) end = Math.Max(end, at + size);
            nint found = -1;
            for (nint at = 0; at + IntPtr.Size <= end; at += IntPtr.Size)
            {
                bool free = true;
                foreach (var (k, size) in known)
                    if (k < at + IntPtr.Size && at < k + size) free = false;
                if (!free) continue;
                if (found >= 0) return -1;
                found = at;
            }
            // No gap among the others: it comes after them.
            return found >= 0 ? found : (end + IntPtr.Size - 1) / IntPtr.Size * IntPtr.Size;
        }

        public static ref object Of<T>(DynamicTree<T> tree)
        {
            if (Place<T>.Offset < 0) Place<T>.Offset = Find(tree);
            if (Place<T>.Offset < 0) throw new InvalidOperationException("the physics library's dynamic tree is not laid out as this build expects");
            ref object nodes = ref Unsafe.As<byte, object>(ref Unsafe.AddByteOffset(ref Unsafe.As<RawData>(tree).Data, Place<T>.Offset));
            if (!(nodes is Array a && a.Length == Capacity(tree)))
                throw new InvalidOperationException("the physics library's dynamic tree is not laid out as this build expects");
            return ref nodes;
        }

        public static void Keep(object nodes, ref Array? copy)
        {
            var a = (Array)nodes;
            if (copy == null || copy.Length != a.Length || copy.GetType() != a.GetType()) copy = (Array)a.Clone();
            else Array.Copy(a, copy, a.Length);
        }

        public static bool Same(Array a, Array b) => a.Length == b.Length && ((IStructuralEquatable)a).Equals(b, StructuralComparisons.StructuralEqualityComparer);
    }
}
