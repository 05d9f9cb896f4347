using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>The icon that rises above the character when an item is collected, then falls back.</summary>
public sealed class CollectableEffect : Component
{
    private Node? _trans;
    public float _duration = 0.35f;
    public float _upTarget = 1.6f;
    public float _downTarget = 0.6f;
    public Ease _upEase = Ease.OutBack;
    public Ease _downEase = Ease.InQuad;
    private TweenSettings? _param;

    /// <summary>Seconds from a rise to its fall.</summary>
    public const float HoldTime = 1.5f;

    protected internal override void OnFirstFrame() { _param ??= new TweenSettings { Loops = 1 }; }

    protected internal override void OnEnabled()
    {
        _trans = Node;
        _trans.LocalScale = 0;
    }

    private TweenSettings Param => _param ??= new TweenSettings { Loops = 1 };

    public void GoUp()
    {
        var t = _trans ??= Node;
        Scene.Tweens.Kill(t); // a new move replaces one still running on the icon
        t.LocalScale = 0;
        Param.Ease = _upEase;
        t.TweenLocalMoveY(_upTarget, _duration).SetSettings(Param);
        t.TweenScale(1f, _duration * 0.5f).SetSettings(Param);
        this.StartSequenceAfter(HoldTime, static e => e.GoDown());
    }

    public void GoDown()
    {
        var t = _trans ??= Node;
        Scene.Tweens.Kill(t);
        Param.Ease = _downEase;
        t.TweenLocalMoveY(_downTarget, _duration).SetSettings(Param);
        t.TweenScale(0f, _duration).SetSettings(Param);
    }
}
