using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Quillmere.Platform;

/// <summary>
/// Aether's own broad phase, passed straight through, with a look-in for the trigger pairs, which are held by
/// <see cref="SensorContacts"/> instead of Aether.
/// </summary>
internal sealed class StepBroadPhase : IBroadPhase
{
    private readonly DynamicTreeBroadPhase _tree = new();
    private readonly BroadphaseDelegate _onPair;
    private BroadphaseDelegate? _aetherPairs;
    private SensorContacts _sensors = null!;

    internal StepBroadPhase() { _onPair = (a, b) => _sensors.OnPair(_aetherPairs!, a, b); }

    /// <summary>The broad phase itself, without the look-ins.</summary>
    internal DynamicTreeBroadPhase Tree => _tree;

    internal void Attach(SensorContacts sensors) => _sensors = sensors;

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _sensors.EndPass();
        _aetherPairs = callback;
        _tree.UpdatePairs(_onPair);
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
