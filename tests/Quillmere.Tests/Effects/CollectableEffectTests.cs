using Quillmere.Game;
using Quillmere.Platform;
using Xunit;

namespace Quillmere.Tests.Effects;

public class CollectableEffectTests
{
    private static (Scene s, CollectableEffect ce) Icon()
    {
        var s = EffectKit.BareScene();
        var n = s.CreateNode("Icon");
        n.LocalPosition = new System.Numerics.Vector3(0, 0.6f, 0);
        var ce = n.AddComponent<CollectableEffect>();
        ce._duration = 0.4f;
        ce._upTarget = 2f;
        ce._downTarget = 0.6f;
        ce._upEase = Ease.Linear;
        ce._downEase = Ease.Linear;
        s.Step(EffectKit.Dt);
        return (s, ce);
    }

    [Fact]
    public void RestsInvisibleThenRisesGrowingInHalfTheTimeAndFallsAfterOneAndAHalfSeconds()
    {
        var (s, ce) = Icon();
        var n = ce.Node;
        Assert.Equal(0f, n.LocalScale);
        ce.GoUp();
        s.Seconds(0.2f);
        Assert.Equal(1f, n.LocalScale, 2);           // full size after half the rise
        Assert.Equal(1.3f, n.LocalPosition.Y, 1);    // half-way up
        s.Seconds(0.3f);
        Assert.Equal(2f, n.LocalPosition.Y, 3);
        s.Seconds(0.95f);                            // 1.45 s after the rise began: still up
        Assert.Equal(2f, n.LocalPosition.Y, 3);
        Assert.Equal(1f, n.LocalScale, 3);
        s.Seconds(0.25f);                            // 0.2 s into the fall
        Assert.InRange(n.LocalScale, 0.3f, 0.7f);
        s.Seconds(0.3f);
        Assert.Equal(0f, n.LocalScale, 3);
        Assert.Equal(0.6f, n.LocalPosition.Y, 3);
    }

    [Fact]
    public void ASecondRiseOneSecondLaterIsDroppedHalfASecondInByTheFirstFall()
    {
        var (s, ce) = Icon();
        var n = ce.Node;
        ce.GoUp();
        s.Seconds(1f);
        n.LocalPosition = new System.Numerics.Vector3(0, 0.6f, 0); // as if it had come down meanwhile
        ce.GoUp();
        s.Seconds(0.45f);
        Assert.Equal(2f, n.LocalPosition.Y, 3);      // the second rise is done and holding
        s.Seconds(0.1f);                             // past 1.5 s after the first GoUp: the first fall runs
        Assert.True(n.LocalPosition.Y < 2f);
        s.Seconds(0.4f);
        Assert.Equal(0f, n.LocalScale, 3);
        // The second fall still comes at its own time and leaves it at rest.
        s.Seconds(1f);
        Assert.Equal(0f, n.LocalScale, 3);
        Assert.Equal(0.6f, n.LocalPosition.Y, 3);
    }

    [Fact]
    public void ShowingTheIconAgainResetsItsScale()
    {
        var (s, ce) = Icon();
        ce.GoUp();
        s.Seconds(0.5f);
        ce.Node.SetActive(false);
        ce.Node.SetActive(true);
        Assert.Equal(0f, ce.Node.LocalScale);
    }
}
