/*
 * Tests the particle emitter on a bare scene: the path, fade and end of one burst, and then that
 * repeated bursts reuse their nodes and hardly allocate.
 */
using System.Numerics;
using Quillmere.Platform;
using Xunit;

namespace Quillmere.Tests.Effects;

public class ParticleEmitterTests
{
    private static (Scene s, ParticleEmitter e) Emitter()
    {
        var s = EffectKit.BareScene(5);
        var n = s.CreateNode("Puff");
        n.Position = new Vector3(3, 1, 0);
        var e = n.AddComponent<ParticleEmitter>();
        e.Sprite = new Sprite("puff", 4, 4, new byte[64]);
        e.Count = 6;
        // Equal pairs for speed and lifetime, with no spread, make all six particles fly alike, so
        // one range can check them all.
        e.Speed = new Vector2(2, 2);
        e.Direction = 90;
        e.Spread = 0;
        e.Gravity = 10;
        e.Lifetime = new Vector2(0.5f, 0.5f);
        s.Step(EffectKit.Dt);
        return (s, e);
    }

    /// <summary>
    /// Particles are scene roots named after the emitter's node, not its children. Hidden ones are
    /// found too, so the count shows how many were ever made.
    /// </summary>
    private static List<Node> Particles(Scene s) => s.Roots.Where(r => r.Name == "Puff_particle").ToList();

    [Fact]
    public void ABurstFliesUnderGravityFadesAndEnds()
    {
        var (s, e) = Emitter();
        e.Play();
        Assert.Equal(6, e.AliveCount);
        var p = Particles(s);
        Assert.Equal(6, p.Count);
        Assert.All(p, n => Assert.Equal(new Vector3(3, 1, 0), n.Position));
        // At 0.2 s the height is 1 + 0.4 - 0.2 = 1.2, and 0.2 of the 0.5 s life leaves an alpha of
        // 0.6.
        s.Seconds(0.2f);
        // Up at 2, gravity 10: y = 1 + 2t - 5t^2 (stepped)
        Assert.All(p, n => Assert.InRange(n.Position.Y, 1.15f, 1.25f));
        Assert.All(p, n => Assert.InRange(n.GetComponent<SpriteRenderer>()!.Color.A, 0.5f, 0.7f));
        s.Seconds(0.35f);
        Assert.Equal(0, e.AliveCount);
        Assert.All(p, n => Assert.False(n.ActiveSelf));
    }

    [Fact]
    public void BurstsReuseTheSameParticlesWithoutAllocating()
    {
        var (s, e) = Emitter();
        e.Play();
        s.Seconds(0.6f);
        int nodes = s.Roots.Count;
        // Bursts come each 0.1 s although particles live 0.5 s, so Play has to restart particles
        // still in flight.
        for (int i = 0; i < 5; i++) { e.Play(); s.Seconds(0.1f); } // warm
        // Counting this thread alone keeps tests running in parallel out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            e.Play();
            for (int f = 0; f < 6; f++) s.Step(EffectKit.Dt);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(nodes, s.Roots.Count);
        Assert.Equal(6, Particles(s).Count);
        // The 120 frames share 2048 bytes, about 17 each, so even one small object per frame would
        // fail.
        Assert.True(allocated < 2048, $"allocated {allocated} bytes");
    }
}
