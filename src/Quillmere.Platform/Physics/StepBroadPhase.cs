using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillmere.Platform;

/// <summary>
/// Aether's own broad phase, passed straight through, with two look-ins: the trigger pairs, which are held by
/// <see cref="SensorContacts"/> instead of Aether, and the pair search at the end of a step's discrete solve, the last
/// moment before the time-of-impact pass, when every body's motion for the step is known.
/// </summary>
internal sealed class StepBroadPhase : IBroadPhase
{
    private readonly DynamicTreeBroadPhase _tree = new();
    private readonly BroadphaseDelegate _onPair;
    private BroadphaseDelegate? _aetherPairs;
    private SensorContacts _sensors = null!;
    private World? _world;
    private Action? _afterSolve;

    internal StepBroadPhase() { _onPair = (a, b) => _sensors.OnPair(_aetherPairs!, a, b); }

    /// <summary>The broad phase itself, without the look-ins.</summary>
    internal IBroadPhase Tree => _tree;

    internal void Attach(World world, SensorContacts sensors)
    {
        _world = world;
        _sensors = sensors;
    }

    /// <summary>Runs <paramref name="action"/> once, at the pair search ending the next step's discrete solve.</summary>
    internal void ArmAfterSolve(Action action) => _afterSolve = action;

    internal void Disarm() => _afterSolve = null;

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _sensors.EndPass();
        _aetherPairs = callback;
        _tree.UpdatePairs(_onPair);
        // The only pair search inside a locked step before the time-of-impact pass is the one that ends the solve.
        var after = _afterSolve;
        if (after != null && _world is { IsLocked: true })
        {
            _afterSolve = null;
            after();
        }
    }

    public int ProxyCount => _tree.ProxyCount;

    /// <summary>Only the contact pass tests two proxies' boxes, just before it looks at their contact.</summary>
    public bool TestOverlap(int proxyIdA, int proxyIdB)
    {
        _sensors.BeforeVisit(proxyIdA, proxyIdB);
        return _tree.TestOverlap(proxyIdA, proxyIdB);
    }

    public int AddProxy(ref AABB aabb) => _tree.AddProxy(ref aabb);

    public void RemoveProxy(int proxyId)
    {
        _sensors.Forget(proxyId);
        _tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        _sensors.EndPass();
        _tree.MoveProxy(proxyId, ref aabb, displacement);
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _tree.SetProxy(proxyId, ref proxy);
    public FixtureProxy GetProxy(int proxyId) => _tree.GetProxy(proxyId);

    /// <summary>A body changing type touches its proxies after ending their contacts (nothing here changes filters).</summary>
    public void TouchProxy(int proxyId)
    {
        _sensors.Forget(proxyId);
        _tree.TouchProxy(proxyId);
    }

    public void GetFatAABB(int proxyId, out AABB aabb) => _tree.GetFatAABB(proxyId, out aabb);
    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => _tree.Query(callback, ref aabb);
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => _tree.RayCast(callback, ref input);
    public void ShiftOrigin(AVector2 newOrigin) => _tree.ShiftOrigin(newOrigin);
}
