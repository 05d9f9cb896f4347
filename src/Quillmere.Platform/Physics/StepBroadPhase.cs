using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillmere.Platform;

/// <summary>
/// Aether's own broad phase, passed straight through, with one look-in: the pair search at the end of a step's
/// discrete solve, the last moment before the time-of-impact pass, when every body's motion for the step is known.
/// </summary>
internal sealed class StepBroadPhase : IBroadPhase
{
    private readonly DynamicTreeBroadPhase _tree = new();
    private World? _world;
    private Action? _afterSolve;

    internal void Attach(World world) => _world = world;

    /// <summary>Runs <paramref name="action"/> once, at the pair search ending the next step's discrete solve.</summary>
    internal void ArmAfterSolve(Action action) => _afterSolve = action;

    internal void Disarm() => _afterSolve = null;

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _tree.UpdatePairs(callback);
        // The only pair search inside a locked step before the time-of-impact pass is the one that ends the solve.
        var after = _afterSolve;
        if (after != null && _world is { IsLocked: true })
        {
            _afterSolve = null;
            after();
        }
    }

    public int ProxyCount => _tree.ProxyCount;
    public bool TestOverlap(int proxyIdA, int proxyIdB) => _tree.TestOverlap(proxyIdA, proxyIdB);
    public int AddProxy(ref AABB aabb) => _tree.AddProxy(ref aabb);
    public void RemoveProxy(int proxyId) => _tree.RemoveProxy(proxyId);
    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement) => _tree.MoveProxy(proxyId, ref aabb, displacement);
    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _tree.SetProxy(proxyId, ref proxy);
    public FixtureProxy GetProxy(int proxyId) => _tree.GetProxy(proxyId);
    public void TouchProxy(int proxyId) => _tree.TouchProxy(proxyId);
    public void GetFatAABB(int proxyId, out AABB aabb) => _tree.GetFatAABB(proxyId, out aabb);
    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => _tree.Query(callback, ref aabb);
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => _tree.RayCast(callback, ref input);
    public void ShiftOrigin(AVector2 newOrigin) => _tree.ShiftOrigin(newOrigin);
}
