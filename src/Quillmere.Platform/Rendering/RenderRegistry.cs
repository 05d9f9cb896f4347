namespace Quillmere.Platform;

public sealed partial class Scene
{
    private readonly List<SpriteRenderer> _spriteRenderers = new();
    private readonly List<CameraRig> _rigs = new();
    internal long RigCounter;

    /// <summary>Live sprite renderers, in the order they went live.</summary>
    public IReadOnlyList<SpriteRenderer> SpriteRenderers => _spriteRenderers;
    public IReadOnlyList<CameraRig> CameraRigs => _rigs;
    public Camera? MainCamera { get; internal set; }
    public UiSystem Ui => _ui ??= new UiSystem(this);
    private UiSystem? _ui;

    internal void TrackRenderer(SpriteRenderer r, bool live)
    {
        if (live) _spriteRenderers.Add(r); else _spriteRenderers.Remove(r);
    }

    internal void TrackRig(CameraRig r, bool live)
    {
        if (live) { if (!_rigs.Contains(r)) _rigs.Add(r); } else _rigs.Remove(r);
    }
}
