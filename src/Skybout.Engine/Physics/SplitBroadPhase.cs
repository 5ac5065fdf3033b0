using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Skybout.Engine;

/// <summary>
/// The physics library's dynamic-tree broad phase, pair for pair, with one saving: a contact needs a dynamic body, so
/// a kinematic or static fixture that moved looks for partners only among the dynamic ones, which also wait in a
/// tree of their own. Opponents are kinematic and are moved by setting their position, which asks for new pairs at
/// once; in a crowd piled on the player every such move used to walk the whole pile, and every pair of two opponents
/// found that way was thrown away by the contact manager without a trace.
/// </summary>
/// <remarks>
/// The main tree is the library's own tree, fed the same calls in the same order, so proxy ids, fat boxes, queries
/// and ray casts are the same as the library's broad phase. The dynamic tree holds, for each dynamic fixture, a box
/// around its fat box (only ever a candidate list: every candidate is checked against the main tree's boxes).
/// The pairs are handed over sorted as the library sorts them; what is left out is exactly the pairs of two
/// non-dynamic bodies, on which the contact manager does nothing.
/// </remarks>
[Snapshotted]
sealed class SplitBroadPhase : IBroadPhase, ISnapshotExtra
{
    // A shadow's room: the two trees' node arrays as they were (the one field of the library's that no accessor reaches).
    [NotState] object? mainNodes, dynamicNodes;
    [NotState] Array? mainCopy, dynamicCopy;
    // For a comparison only: every node's box and what it holds, by the tree's own reading of them.
    [NotState] List<(AABB Box, FixtureProxy Proxy)>? mainNodesRead;

    const int None = -1;
    readonly DynamicTree<FixtureProxy> tree = new();
    readonly DynamicTree<int> dynamicTree = new();
    // Sized for a busy fight from the start (shots in flight, a crowd): grown in the middle of one, they would
    // allocate on a frame of play. Main tree id to dynamic tree id, or None.
    const int Room = 256;
    int[] inDynamic = new int[4 * Room];
    int[] moves = new int[Room];
    int moveCount;
    [NotState] long[] pairs = new long[4 * Room];
    int pairCount;
    int queryId;
    readonly BroadPhaseQueryCallback onMain, onDynamic;

    public SplitBroadPhase()
    {
        onMain = FoundInMain;
        onDynamic = FoundInDynamic;
        Array.Fill(inDynamic, None);
        // The dynamic tree grows its nodes and its query stack the same way: to a busy fight's size now, once.
        var box = new AABB(new AVec(-1, -1), new AVec(1, 1));
        var ids = new int[Room / 2];
        for (int i = 0; i < ids.Length; i++) ids[i] = dynamicTree.AddProxy(ref box);
        dynamicTree.Query(static _ => true, ref box);
        foreach (int id in ids) dynamicTree.RemoveProxy(id);
    }

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        int id = tree.AddProxy(ref aabb);
        ProxyCount++;
        Buffer(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < moveCount; i++)
            if (moves[i] == proxyId) moves[i] = None;
        ProxyCount--;
        LeaveDynamic(proxyId);
        tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVec displacement)
    {
        if (!tree.MoveProxy(proxyId, ref aabb, displacement)) return;
        Buffer(proxyId);
        int d = DynamicIdOf(proxyId);
        if (d != None)
        {
            // Its fat box changed: the dynamic tree's box must still hold it.
            var fat = tree.GetFatAABB(proxyId);
            dynamicTree.MoveProxy(d, ref fat, displacement);
        }
    }

    /// <summary>Called by the library when a body's type changes, and for new contacts after a filter change.</summary>
    public void TouchProxy(int proxyId)
    {
        Buffer(proxyId);
        Sort(proxyId);
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        tree.SetUserData(proxyId, proxy);
        Sort(proxyId);
    }

    public FixtureProxy GetProxy(int proxyId) => tree.GetUserData(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => tree.GetFatAABB(proxyId, out aabb);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => tree.TestFatAABBOverlap(proxyIdA, proxyIdB);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => tree.RayCast(callback, ref input);

    public void ShiftOrigin(AVec newOrigin)
    {
        tree.ShiftOrigin(newOrigin);
        dynamicTree.ShiftOrigin(newOrigin);
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        pairCount = 0;
        for (int i = 0; i < moveCount; i++)
        {
            queryId = moves[i];
            if (queryId == None) continue;
            var fat = tree.GetFatAABB(queryId);
            if (IsDynamic(queryId)) tree.Query(onMain, ref fat);
            else dynamicTree.Query(onDynamic, ref fat);
        }
        moveCount = 0;
        // The library's order: by the second id, then the first; each pair once.
        Array.Sort(pairs, 0, pairCount);
        long last = -1;
        for (int i = 0; i < pairCount; i++)
        {
            long p = pairs[i];
            if (p == last) continue;
            last = p;
            callback((int)(p & 0xffffffff), (int)(p >> 32));
        }
    }

    bool FoundInMain(int proxyId)
    {
        if (proxyId != queryId) AddPair(proxyId);
        return true;
    }

    bool FoundInDynamic(int dynamicId)
    {
        int proxyId = dynamicTree.GetUserData(dynamicId);
        if (proxyId != queryId && tree.TestFatAABBOverlap(queryId, proxyId)) AddPair(proxyId);
        return true;
    }

    void AddPair(int proxyId)
    {
        if (pairCount == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
        long a = Math.Min(proxyId, queryId), b = Math.Max(proxyId, queryId);
        pairs[pairCount++] = b << 32 | a;
    }

    void Buffer(int proxyId)
    {
        if (moveCount == moves.Length) Array.Resize(ref moves, moves.Length * 2);
        moves[moveCount++] = proxyId;
    }

    bool IsDynamic(int proxyId) => tree.GetUserData(proxyId).Fixture?.Body?.BodyType == BodyType.Dynamic;

    int DynamicIdOf(int proxyId) => proxyId < inDynamic.Length ? inDynamic[proxyId] : None;

    /// <summary>Puts the proxy in the dynamic tree or takes it out, by its body's type now.</summary>
    void Sort(int proxyId)
    {
        bool dynamic = IsDynamic(proxyId);
        int d = DynamicIdOf(proxyId);
        if (dynamic && d == None)
        {
            if (proxyId >= inDynamic.Length)
            {
                int old = inDynamic.Length;
                Array.Resize(ref inDynamic, Math.Max(old * 2, proxyId + 1));
                Array.Fill(inDynamic, None, old, inDynamic.Length - old);
            }
            var fat = tree.GetFatAABB(proxyId);
            d = dynamicTree.AddProxy(ref fat);
            dynamicTree.SetUserData(d, proxyId);
            inDynamic[proxyId] = d;
        }
        else if (!dynamic && d != None) LeaveDynamic(proxyId);
    }

    void LeaveDynamic(int proxyId)
    {
        int d = DynamicIdOf(proxyId);
        if (d == None) return;
        dynamicTree.RemoveProxy(d);
        inDynamic[proxyId] = None;
    }

    public void SaveExtra(object shadow, SnapshotWalker walker)
    {
        var s = (SplitBroadPhase)shadow;
        s.mainNodes = TreeNodes.Of(tree);
        s.dynamicNodes = TreeNodes.Of(dynamicTree);
        TreeNodes.Keep(s.mainNodes, ref s.mainCopy);
        TreeNodes.Keep(s.dynamicNodes, ref s.dynamicCopy);
        if (!walker.Comparable) return;
        var read = s.mainNodesRead ??= new();
        read.Clear();
        for (int i = 0, n = ((Array)s.mainNodes).Length; i < n; i++) read.Add((tree.GetFatAABB(i), tree.GetUserData(i)));
    }

    public void RestoreExtra(object shadow)
    {
        var s = (SplitBroadPhase)shadow;
        TreeNodes.Of(tree) = s.mainNodes!;
        TreeNodes.Of(dynamicTree) = s.dynamicNodes!;
        Array.Copy(s.mainCopy!, (Array)s.mainNodes!, s.mainCopy!.Length);
        Array.Copy(s.dynamicCopy!, (Array)s.dynamicNodes!, s.dynamicCopy!.Length);
    }

    public void VisitExtra(SnapshotWalker walker) { }

    public string? DiffExtra(object a, object b, SnapshotDiff diff)
    {
        var x = (SplitBroadPhase)a;
        var y = (SplitBroadPhase)b;
        // The nodes hold fixtures, which a comparison maps; the dynamic tree holds numbers only.
        if (x.mainNodesRead is { } p && y.mainNodesRead is { } q)
        {
            if (p.Count != q.Count) return "tree nodes (count)";
            for (int i = 0; i < p.Count; i++)
                if (!p[i].Box.Equals(q[i].Box) || p[i].Proxy.ProxyId != q[i].Proxy.ProxyId || p[i].Proxy.ChildIndex != q[i].Proxy.ChildIndex
                    || !p[i].Proxy.AABB.Equals(q[i].Proxy.AABB) || !diff.SameRef(p[i].Proxy.Fixture, q[i].Proxy.Fixture))
                    return $"tree node {i}";
        }
        return TreeNodes.Same(x.dynamicCopy!, y.dynamicCopy!) ? null : "dynamic tree nodes";
    }
}
