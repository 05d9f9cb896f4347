/*
 * Each time the node is enabled, its scale restarts at 0 and tweens to the target size, with one
 * settings object refilled from the fields and reused.
 */
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>Pops its node in from nothing each time the node is shown.</summary>
public sealed class MyTweener : Component
{
    public Ease _ease = Ease.OutBack;
    public float _duration = 0.35f;
    public float _delay;
    public float _targetSize = 1f;
    private TweenSettings? _param;

    protected internal override void OnEnabled()
    {
        _param ??= new TweenSettings();
        var n = Node;
        // Ends a pop still running from an earlier showing, which would otherwise go on writing
        // the same scale.
        Scene.Tweens.Kill(n);
        n.LocalScale = 0;
        _param.Loops = 1;
        _param.Delay = _delay;
        _param.Ease = _ease;
        Scene.Tweens.To(n, static o => o.LocalScale, static (o, v) => o.LocalScale = v, _targetSize, _duration).SetSettings(_param);
    }
}
