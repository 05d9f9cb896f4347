namespace Quillmere.Platform;

/// <summary>Draws a sprite at its node, tinted by a colour, ordered by sorting layer then order in layer.</summary>
public sealed class SpriteRenderer : Component
{
    private Sprite? _sprite;
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return; // the same colour written again each frame leaves a resting skeleton be
            bool wasShown = Shows(_color);
            _color = value;
            PoseWatch?.Disturbed();
            // A sprite faded out is not drawn: the grid leaves it out until it shows again.
            if (wasShown != Shows(value) && IsLive) Scene.Renderers.Moved(this);
        }
    }

    /// <summary>Whether a sprite of this colour is drawn at all, as the draw list decides.</summary>
    internal static bool Shows(Color c) => !(c.A <= 0.001f);

    /// <summary>A skeleton resting in a finished pose that holds this renderer's alpha: told of a new colour.</summary>
    internal SkeletonAnimation? PoseWatch;
    private string _sortingLayer = "Default";
    public int Order;
    public bool FlipX;

    /// <summary>The sorting layer by name; an unknown one draws with "Default".</summary>
    public string SortingLayer
    {
        get => _sortingLayer;
        set { _sortingLayer = value; LayerIndex = SortingLayers.IndexOf(value); }
    }

    /// <summary>The sorting layer's place back to front, looked up once when it is set.</summary>
    internal int LayerIndex { get; private set; } = SortingLayers.IndexOf("Default");

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (_sprite == value) return;
            _sprite = value;
            SpriteSize = value?.WorldSize ?? default;
            if (IsLive) Scene.Renderers.Moved(this); // a bigger picture may belong with the wide ones
        }
    }

    /// <summary>The sprite's size in world units, kept here so that culling a renderer reads no sprite.</summary>
    internal System.Numerics.Vector2 SpriteSize;

    // Where the scene's renderer grid keeps this one: linked into its column's chain, or the wide chain.
    internal SpriteRenderer? GridPrev, GridNext;
    internal int GridColumnIndex;
    internal bool GridFiled, GridWide;
    internal long GridStamp;
    /// <summary>A place in the drawing order's ties kept for this renderer (RendererGrid.ReserveStamps), taken when
    /// it next goes live; 0 takes a new one then.</summary>
    internal long StampOnLive;
    internal bool GridMoved;
    // Where the draw list last drew this one (its place, in which of its sorts), to start the next sort from.
    internal long DrawnInSort;
    internal int DrawnPlace;

    protected internal override void OnEnabled() => Scene.TrackRenderer(this, true);
    protected internal override void OnDisabled() => Scene.TrackRenderer(this, false);

    protected internal override void OnCopiedFrom(Component original)
    {
        GridPrev = GridNext = null; GridColumnIndex = 0; GridFiled = GridWide = false; GridStamp = 0; StampOnLive = 0; GridMoved = false;
        DrawnInSort = 0;
        PoseWatch = null;
    }
}
