using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>A holder that rises (its glows lighting up) when its page is on view and sinks when it is not.</summary>
public sealed class TowerCharHolder : Component
{
    public RectTransform? _trans;
    public float _duration = 0.4f;
    public float _upTarget, _downTarget;
    public Ease _upEase = Ease.OutBack, _downEase = Ease.InCubic;
    private TweenSettings? _param;
    public List<UiImage> _glowers = new();

    protected internal override void OnEnabled() { _trans = Node.GetComponent<RectTransform>(); }

    protected internal override void OnFirstFrame() { _param = new TweenSettings { Loops = 1, Delay = 0 }; }

    protected internal override void OnFrame()
    {
        // Development keys: without them the arrows belong to the menus' focus ring.
        if (!DevMode.IsOn(Scene)) return;
        if (Input.KeyPressed(Key.Up)) GoUp();
        else if (Input.KeyPressed(Key.Down)) GoDown();
    }

    public void GoUp() => Move(_upEase, _upTarget, new Color(1, 1, 1, 1));
    public void GoDown() => Move(_downEase, _downTarget, new Color(1, 1, 1, 0));

    private void Move(Ease ease, float y, Color glow)
    {
        _param ??= new TweenSettings { Loops = 1, Delay = 0 };
        var t = _trans;
        if (t != null)
        {
            _param.Ease = ease;
            Scene.Tweens.To(t, static o => o.AnchoredY, static (o, v) => o.AnchoredY = v, y, _duration).SetSettings(_param);
        }
        foreach (var img in _glowers)
        {
            var g = img;
            _param.Ease = Ease.InOutSine;
            Scene.Tweens.To(g, static o => o.Color, static (o, c) => o.Color = c, glow, _duration).SetSettings(_param);
        }
    }
}
