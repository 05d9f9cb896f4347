/*
 * Guards the per-frame cost of tweens: once a varied set of endless tweens is running, updating
 * the scene's tweens must allocate no managed memory. It mixes node, sprite and plain-value tweens
 * with different eases, loop types and delays.
 */
using System.Numerics;
using Quillmere.Platform;
using static Quillmere.Tests.Tweening.TweenKit;

namespace Quillmere.Tests.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void Advancing_running_tweens_allocates_nothing()
    {
        var scene = new Scene();
        var v2 = Vector2.Zero;
        for (int i = 0; i < 20; i++)
        {
            var node = scene.CreateNode("n" + i);
            var sprite = node.AddComponent<SpriteRenderer>();
            node.TweenMove(new Vector3(i, 1, 0), 3f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            node.TweenLocalMoveY(4f, 0.7f).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.Incremental);
            node.TweenScale(2f, 1.1f).SetEase(Ease.OutElastic).SetLoops(-1);
            sprite.TweenColor(Color.Black, 0.9f).SetLoops(-1, LoopType.Yoyo);
            // Delays are staggered from 0 to 1.9 s, so the ten seconds of warm-up outlast the
            // longest one.
            sprite.TweenAlpha(0f, 2f).SetDelay(0.1f * i).SetLoops(-1);
            scene.Tweens.To(null, () => v2, x => v2 = x, new Vector2(3, 4), 0.5f).SetLoops(-1);
        }
        // Warm up past every loop's turn and every delay, so no path runs (and is compiled) first while measured.
        for (int i = 0; i < 600; i++) scene.Tweens.Update(Dt);

        Assert.Equal(0, Allocations.Fewest(_ => { for (int i = 0; i < 600; i++) scene.Tweens.Update(Dt); }));
        // Twenty rounds of six endless tweens make 120; a lower count would mean some had stopped
        // and the measurement covered less work.
        Assert.Equal(120, scene.Tweens.ActiveCount);
    }
}
