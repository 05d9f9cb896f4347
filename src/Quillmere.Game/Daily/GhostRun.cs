using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// The day's best run, played again beside the player from its recorded input on the same tower. It is a whole
/// second game, stepped frame for frame with the recorded time steps, of which only the character is drawn, faintly.
/// </summary>
public sealed class GhostRun : Component
{
    public DailyRecord? _record;
    public GameOptions? _options;
    /// <summary>The faint copy of the ghost's character in this scene.</summary>
    public SpriteRenderer? _view;
    // After its end the ghost stays in view a moment, where it ended.
    private const int FramesAfterEnd = 60;

    public Scene? Ghost { get; private set; }
    public DailyRun? GhostDaily { get; private set; }
    private SpriteRenderer? _ghostSprite;
    private int _framesSinceEnd;

    /// <summary>Builds the ghost's game; called by the scene builder once the references are set.</summary>
    public void Build()
    {
        if (_record == null || _options == null) return;
        using (Scene.Enter()) // the ghost's building must not leave it current
        {
            var log = new GameLog();
            var store = new MemoryPreferenceStore();
            // The ghost keeps nothing and asks no server: it only plays.
            Ghost = GameBoot.CreateScene(_options with { Ghost = true, DataDir = "", CatalogueUrl = "", ConnectivityUrl = "" }, log, store);
        }
        Ghost.Input.Source = new ReplayInput(Ghost, _record.Run);
        GhostDaily = Ghost.Find<DailyRun>(includeInactive: true);
    }

    protected internal override void OnFrame()
    {
        if (Ghost == null || _record == null) return;
        if (GhostDaily is { Ended: true } && ++_framesSinceEnd > FramesAfterEnd) return;
        Ghost.Step(_record.Run.DeltaOf(Ghost.Clock.FrameCount + 1, Time.DeltaTime));
    }

    protected internal override void OnAfterFrame()
    {
        if (_view == null) return;
        // The ghost's character takes its parts on its own first frame.
        _ghostSprite ??= Ghost?.Find<PlayerMovement>(includeInactive: true)?._anim?.skeleton?.Renderer;
        bool show = _ghostSprite is { Node.ActiveInHierarchy: true } && _framesSinceEnd <= FramesAfterEnd;
        _view.Node.SetActive(show);
        if (!show) return;
        var g = _ghostSprite!;
        _view.Node.Position = g.Node.Position;
        _view.Node.Rotation = g.Node.Rotation;
        _view.Node.Scale = g.Node.Scale;
        _view.Sprite = g.Sprite;
        _view.FlipX = g.FlipX;
    }

    protected internal override void OnDestroyed()
    {
        Ghost?.Dispose();
        Ghost = null;
    }
}
