using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Quillmere.Platform;

/// <summary>
/// Room in Aether's growing arrays for bodies and proxies about to come, made while they come into play rather than
/// in the step that adds them. Each array grows as Aether grows it and keeps its contents; the broad-phase tree's new
/// nodes are taken and given back through its own allocator, so its free list (which decides the proxy ids, and so
/// the order pairs are found in) is the one it would have had.
/// </summary>
internal sealed class WorldRoom
{
    // Nodes taken off the tree while it grows; the world's own, as scenes may step on different threads.
    private readonly List<int> _taken = new();

    /// <summary>Room for <paramref name="bodies"/> more bodies with one proxy each.</summary>
    internal void Make(World world, DynamicTreeBroadPhase broadPhase, int bodies)
    {
        int count = world.BodyList.Count + bodies;
        var list = PhysicsWorld.BodyListOf(world.BodyList);
        if (list.Capacity < count) list.Capacity = Math.Max(count, list.Capacity * 2);
        // Island.Reset and the island search's stack grow like this in the step.
        var island = world.Island;
        if (island.Bodies == null || island.Bodies.Length < count)
            island.Reset(count, world.ContactManager.ContactCount, world.JointList.Count, world.ContactManager);
        ref var stack = ref StackOf(world);
        if (stack.Length < count) stack = new Body[Math.Max(stack.Length * 2, count)];

        var phase = (DynamicTreeBroadPhase<FixtureProxy>)broadPhase;
        int proxies = broadPhase.ProxyCount + bodies;
        ref var moves = ref PhaseOf<FixtureProxy>.MoveBuffer(phase);
        ref int moveCapacity = ref PhaseOf<FixtureProxy>.MoveCapacity(phase);
        int moveCount = PhaseOf<FixtureProxy>.MoveCount(phase);
        if (moveCapacity < moveCount + proxies)
        {
            var grown = new int[Math.Max(moveCapacity * 2, moveCount + proxies)];
            Array.Copy(moves, grown, moveCount);
            moves = grown;
            moveCapacity = grown.Length;
        }
        GrowPairs(phase, 2 * proxies);
        // A leaf and, above it, a new parent for each proxy.
        GrowNodes(PhaseOf<FixtureProxy>.TreeOf(phase), 2 * bodies);
    }

    /// <summary>Grows the pair buffer through the broad phase's own query callback, then forgets what it wrote
    /// there: only the pairs below the count, which it keeps, are ever read.</summary>
    private static void GrowPairs(DynamicTreeBroadPhase<FixtureProxy> phase, int capacity)
    {
        ref int pairCapacity = ref PhaseOf<FixtureProxy>.PairCapacity(phase);
        if (pairCapacity >= capacity) return;
        ref int pairCount = ref PhaseOf<FixtureProxy>.PairCount(phase);
        ref int query = ref PhaseOf<FixtureProxy>.QueryProxy(phase);
        int keptCount = pairCount, keptQuery = query;
        query = -1;
        while (pairCapacity < capacity)
        {
            pairCount = pairCapacity; // full: the next pair grows it
            PhaseOf<FixtureProxy>.QueryCallback(phase, 0);
        }
        pairCount = keptCount;
        query = keptQuery;
    }

    /// <summary>
    /// Takes nodes off the tree's free list until it has grown to hold <paramref name="free"/> more, then gives them
    /// back newest first. Its free list then runs as before and on into the new nodes in order, which is where it
    /// would have run on growing when empty.
    /// </summary>
    private void GrowNodes(DynamicTree<FixtureProxy> tree, int free)
    {
        int used = TreeOf<FixtureProxy>.NodeCount(tree);
        if (TreeOf<FixtureProxy>.NodeCapacity(tree) - used >= free) return;
        _taken.Clear();
        while (TreeOf<FixtureProxy>.NodeCapacity(tree) - used < free) _taken.Add(TreeOf<FixtureProxy>.AllocateNode(tree));
        for (int i = _taken.Count - 1; i >= 0; i--) TreeOf<FixtureProxy>.FreeNode(tree, _taken[i]);
        _taken.Clear();
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_stack")]
    private static extern ref Body[] StackOf(World world);

    // Members of generic classes are matched only through accessors declared with the same parameters and constraints.
    private static class PhaseOf<T> where T : struct
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_moveBuffer")]
        internal static extern ref int[] MoveBuffer(DynamicTreeBroadPhase<T> phase);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_moveCapacity")]
        internal static extern ref int MoveCapacity(DynamicTreeBroadPhase<T> phase);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_moveCount")]
        internal static extern ref int MoveCount(DynamicTreeBroadPhase<T> phase);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_pairCapacity")]
        internal static extern ref int PairCapacity(DynamicTreeBroadPhase<T> phase);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_pairCount")]
        internal static extern ref int PairCount(DynamicTreeBroadPhase<T> phase);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_queryProxyId")]
        internal static extern ref int QueryProxy(DynamicTreeBroadPhase<T> phase);

        [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "QueryCallback")]
        internal static extern bool QueryCallback(DynamicTreeBroadPhase<T> phase, int proxyId);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_tree")]
        internal static extern ref DynamicTree<T> TreeOf(DynamicTreeBroadPhase<T> phase);
    }

    private static class TreeOf<T>
    {
        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_nodeCapacity")]
        internal static extern ref int NodeCapacity(DynamicTree<T> tree);

        [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_nodeCount")]
        internal static extern ref int NodeCount(DynamicTree<T> tree);

        [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "AllocateNode")]
        internal static extern int AllocateNode(DynamicTree<T> tree);

        [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FreeNode")]
        internal static extern void FreeNode(DynamicTree<T> tree, int nodeId);
    }
}
