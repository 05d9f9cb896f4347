using System.Numerics;
using System.Runtime.CompilerServices;
using Quillmere.Platform;

namespace Quillmere.Tests.Core;

/// <summary>What a scene destroys is let go, even when nothing ever draws the scene (headless runs).</summary>
public class ReleaseTests
{
    private static readonly Sprite Dot = new("dot", 4, 4, new byte[4 * 4 * 4]);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> BuildAndDestroyRows(Scene scene, int rows)
    {
        var gone = new List<WeakReference>();
        for (int row = 0; row < rows; row++)
        {
            var nodes = new List<Node>();
            for (int i = 0; i < 50; i++)
            {
                var n = scene.CreateNode("pillar");
                n.Position = new Vector3(row * 10 + i, 0, 0);
                n.AddComponent<SpriteRenderer>().Sprite = Dot;
                nodes.Add(n);
            }
            scene.Step(1 / 60f);
            foreach (var n in nodes) n.Position += new Vector3(0, 1, 0); // moved, never drawn
            foreach (var n in nodes) { n.Destroy(); gone.Add(new WeakReference(n)); }
            scene.Step(1 / 60f);
        }
        return gone;
    }

    [Fact]
    public void Destroyed_sprites_are_released_though_nothing_draws()
    {
        var scene = new Scene();
        var kept = scene.CreateNode("kept");
        kept.AddComponent<SpriteRenderer>().Sprite = Dot;
        var gone = BuildAndDestroyRows(scene, rows: 40);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Only the last rows or so may still wait to be trimmed; nothing piles up row after row.
        Assert.InRange(gone.Count(w => w.IsAlive), 0, 3 * 50);
        Assert.Equal(1, scene.Renderers.Count);
    }
}
