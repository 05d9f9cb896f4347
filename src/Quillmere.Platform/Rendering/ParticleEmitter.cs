using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// Emits a burst of sprite particles with a speed, a spread, gravity, a lifetime, a fade and a scale change.
/// The particles are a pool of root nodes made on the first burst and reused, so steady play allocates nothing.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public Sprite? Sprite;
    public int Count = 8;
    public string SortingLayer = "Effects";
    public int Order;
    public Color Color = Color.White;
    /// <summary>Initial speed range, units per second.</summary>
    public Vector2 Speed = new(1f, 2.5f);
    /// <summary>Centre direction of the burst in degrees (90 = up) and its full spread.</summary>
    public float Direction = 90f, Spread = 360f;
    /// <summary>Downward acceleration, units per second squared.</summary>
    public float Gravity;
    public Vector2 Lifetime = new(0.35f, 0.6f);
    public float StartScale = 1f, EndScale = 0.3f;
    /// <summary>Particles fade from full to transparent over their life.</summary>
    public bool Fade = true;
    /// <summary>Offset of the burst from the emitter's position.</summary>
    public Vector3 Offset;

    private struct Particle
    {
        public Vector2 Velocity;
        public float Age, Life;
    }

    // Looks only: a stream of its own, so bursts never shift the game's rolls.
    private GameRandom? _random;
    private GameRandom Rng => _random ??= new GameRandom(unchecked((int)Scene.Clock.FrameCount * 31 + Node.Name.Length));

    private Node[]? _nodes;
    private SpriteRenderer[]? _renderers;
    private Particle[] _particles = Array.Empty<Particle>();
    private int _alive;

    /// <summary>Particles currently flying.</summary>
    public int AliveCount => _alive;

    protected internal override void OnCopiedFrom(Component original)
    {
        _nodes = null;
        _random = null;
        _renderers = null;
        _particles = Array.Empty<Particle>();
        _alive = 0;
    }

    private void EnsurePool()
    {
        if (_nodes != null && _nodes.Length == Count) return;
        if (_nodes != null) foreach (var n in _nodes) n.Destroy();
        _nodes = new Node[Count];
        _renderers = new SpriteRenderer[Count];
        _particles = new Particle[Count];
        for (int i = 0; i < Count; i++)
        {
            var n = Scene.CreateNode(Node.Name + "_particle", null);
            var sr = n.AddComponent<SpriteRenderer>();
            sr.SortingLayer = SortingLayer;
            sr.Order = Order;
            _nodes[i] = n;
            _renderers[i] = sr;
            n.SetActive(false);
        }
    }

    /// <summary>Starts a new burst at the emitter; particles of an earlier burst are restarted.</summary>
    public void Play()
    {
        if (Count <= 0) return;
        EnsurePool();
        var origin = Node.Position + Offset;
        int used = MotionSettings.Of(Scene).Burst(Count);
        for (int i = used; i < Count; i++) _nodes![i].SetActive(false);
        for (int i = 0; i < used; i++)
        {
            float deg = Direction + (Count == 1 ? 0f : Rng.Range(-Spread / 2f, Spread / 2f));
            float rad = deg * MathF.PI / 180f;
            float speed = Rng.Range(Speed.X, Speed.Y);
            _particles[i] = new Particle
            {
                Velocity = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * speed,
                Age = 0,
                Life = MathF.Max(0.01f, Rng.Range(Lifetime.X, Lifetime.Y)),
            };
            var n = _nodes![i];
            n.Position = origin;
            n.LocalScale = StartScale;
            var sr = _renderers![i];
            sr.Sprite = Sprite;
            sr.Color = Color;
            n.SetActive(true);
        }
        _alive = used;
    }

    /// <summary>Hides every particle at once.</summary>
    public void Clear()
    {
        if (_nodes == null) return;
        foreach (var n in _nodes) n.SetActive(false);
        _alive = 0;
    }

    // Particles keep flying even if the emitter's node is hidden right after a burst, so they are stepped here
    // and, while the emitter is inactive, not at all (they freeze with it, like the rest of its object).
    protected internal override void OnFrame()
    {
        if (_alive == 0 || _nodes == null) return;
        float dt = Time.DeltaTime;
        int alive = 0;
        for (int i = 0; i < _nodes.Length; i++)
        {
            var n = _nodes[i];
            if (!n.ActiveSelf) continue;
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { n.SetActive(false); continue; }
            p.Velocity.Y -= Gravity * dt;
            n.Position += new Vector3(p.Velocity * dt, 0);
            float k = p.Age / p.Life;
            n.LocalScale = StartScale + (EndScale - StartScale) * k;
            if (Fade) _renderers![i].Color = Color with { A = Color.A * (1f - k) };
            alive++;
        }
        _alive = alive;
    }

    protected internal override void OnDestroyed()
    {
        if (_nodes != null) foreach (var n in _nodes) if (!n.IsDestroyed) n.Destroy();
    }
}
