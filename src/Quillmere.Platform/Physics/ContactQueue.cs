using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Quillmere.Platform;

/// <summary>
/// Contacts that began during a world step, delivered after it. Aether reports them while its world is locked,
/// where game code could not disable a collider or move a body, so they wait here.
/// </summary>
internal sealed class ContactQueue
{
    private struct Begun { public Collider A, B; public bool Trigger; }
    private struct Delivery { public Component To; public Collider Other; }

    private readonly Scene _scene;
    private Begun[] _begun = new Begun[16];
    private int _count;
    private Delivery[] _deliveries = new Delivery[16];
    private int _deliveryCount;

    public ContactQueue(Scene scene) { _scene = scene; }

    public bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is Collider a && contact.FixtureB.Tag is Collider b)
            Add(a, b, contact.FixtureA.IsSensor || contact.FixtureB.IsSensor);
        return true;
    }

    /// <summary>A contact that began, <paramref name="a"/> being the side its contact lists first.</summary>
    public void Add(Collider a, Collider b, bool trigger)
    {
        if (_count == _begun.Length) Array.Resize(ref _begun, _count * 2);
        _begun[_count++] = new Begun { A = a, B = b, Trigger = trigger };
    }

    public void Dispatch()
    {
        for (int i = 0; i < _count; i++)
        {
            var e = _begun[i];
            _begun[i] = default;
            // A collider switched off by an earlier notification of this step has left the world.
            if (!e.A.IsLive || !e.B.IsLive) continue;

            // Both sides are gathered first, so a handler that disables its own collider still lets the other side hear of it.
            _deliveryCount = 0;
            Gather(e.A, e.B);
            Gather(e.B, e.A);
            for (int d = 0; d < _deliveryCount; d++)
            {
                var (to, other) = (_deliveries[d].To, _deliveries[d].Other);
                _deliveries[d] = default;
                if (!to.IsLive || to.IsDestroyed) continue;
                try
                {
                    if (e.Trigger) to.OnTriggerEnter(other);
                    else to.OnCollisionBegin(other.AsOther);
                }
                catch (Exception ex)
                {
                    string what = e.Trigger ? nameof(Component.OnTriggerEnter) : nameof(Component.OnCollisionBegin);
                    _scene.Log.Error($"{what} of {to.GetType().Name} on {to.Node.Name} failed: {ex}");
                }
            }
        }
        _count = 0;
    }

    private void Gather(Collider self, Collider other)
    {
        GatherNode(self.Node, other);
        var body = self.Owner;
        if (body != null && body.Node != self.Node) GatherNode(body.Node, other);
    }

    private void GatherNode(Node node, Collider other)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (_deliveryCount == _deliveries.Length) Array.Resize(ref _deliveries, _deliveryCount * 2);
            _deliveries[_deliveryCount++] = new Delivery { To = comps[i], Other = other };
        }
    }
}
