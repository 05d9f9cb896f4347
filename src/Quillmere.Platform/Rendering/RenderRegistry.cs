/*
 * Registers a scene's sprite renderers and camera rigs as they go live or leave, filing renderers
 * in the grid that drawing visits.
 */
namespace Quillmere.Platform;

public sealed partial class Scene
{
    private readonly List<CameraRig> _rigs = new();
    internal long RigCounter;

    /// <summary>Live sprite renderers, by where they stand.</summary>
    public RendererGrid Renderers { get; } = new();
    public IReadOnlyList<CameraRig> CameraRigs => _rigs;
    public Camera? MainCamera { get; internal set; }
    public UiSystem Ui => _ui ??= new UiSystem(this);
    private UiSystem? _ui;

    internal void TrackRenderer(SpriteRenderer r, bool live)
    {
        var n = r.Node;
        if (live)
        {
            // Tested before the count rises: a second live renderer makes this null, and it stays
            // null when two drop back to one.
            n.SoleRenderer = n.LiveRenderers == 0 ? r : null;
            n.LiveRenderers++;
            Renderers.Add(r);
        }
        else
        {
            n.LiveRenderers--;
            if (n.SoleRenderer == r) n.SoleRenderer = null;
            Renderers.Remove(r);
        }
    }

    internal void TrackRig(CameraRig r, bool live)
    {
        // A rig reported live twice is still listed once.
        if (live) { if (!_rigs.Contains(r)) _rigs.Add(r); } else _rigs.Remove(r);
    }
}
