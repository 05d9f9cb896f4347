using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// A picture in memory: unpremultiplied RGBA pixels, how many pixels make one world unit, and the pivot
/// (0..1 from the bottom-left) that sits at the node's position. A picture drawn at fewer pixels than its units
/// ask for names its size in the world itself, so it stands exactly where a full-sized one would.
/// </summary>
public sealed class Sprite
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    private byte[]? _rgba;

    /// <summary>The pixels; gone once a host let them go after uploading (see <see cref="UploadOnly"/>).</summary>
    public byte[] Rgba => _rgba ?? throw new InvalidOperationException(Layers != null
        ? $"sprite {Name}: drawn from its layers, it has no pixels of its own"
        : $"sprite {Name}: its pixels were let go after upload");
    public bool HasPixels => _rgba != null;
    /// <summary>Nothing reads these pixels back once they are on the graphics card, so the host may let them go
    /// after the upload and keep the texture for good.</summary>
    public bool UploadOnly { get; set; }
    /// <summary>Its pixels are white, only their alpha differs: a host may keep the alpha alone, a byte a pixel,
    /// so it is never packed into an atlas page, whose pixels are in full colour.</summary>
    public bool CoverageOnly { get; set; }
    /// <summary>Where the picture is solid, kept for game code that asks about its shape after the pixels are gone.</summary>
    public SpriteMask? Mask { get; private set; }
    public float PixelsPerUnit { get; }
    public Vector2 Pivot { get; }
    /// <summary>Bumped when the pixels change, so hosts re-upload the texture.</summary>
    public int Version { get; private set; }
    /// <summary>Pixels replaced every few frames (video): hosts upload them as they are, without preparing edges.</summary>
    public bool Streamed { get; init; }

    /// <summary>The atlas page holding this sprite, when the content step packed it into one; null: drawn from a
    /// texture of its own.</summary>
    public AtlasPage? Page { get; internal set; }
    /// <summary>Top-left of the sprite's pixels in its page (row 0 at the top), padding excluded.</summary>
    public int PageX { get; internal set; }
    public int PageY { get; internal set; }

    public Sprite(string name, int width, int height, byte[] rgba, float pixelsPerUnit = 100f, Vector2? pivot = null,
        Vector2? worldSize = null)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"sprite {name}: {rgba.Length} bytes for {width}x{height}");
        Name = name; Width = width; Height = height; _rgba = rgba; PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        WorldSize = worldSize ?? new(width / pixelsPerUnit, height / pixelsPerUnit);
    }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize { get; }

    /// <summary>Pictures drawn in this sprite's place, first to last, each one part of it at a resolution of its own
    /// (a smooth sky at a few pixels, its stars at every pixel); null for a sprite that is one picture. A layered
    /// sprite has no pixels of its own. Each layer's pivot is this sprite's pivot point in the layer's own frame,
    /// so a layer drawn where this sprite would be lands on its part.</summary>
    public IReadOnlyList<Sprite>? Layers { get; }
    /// <summary>The colour each of the <see cref="Layers"/> is drawn in, times the item's own: white pictures of
    /// <see cref="CoverageOnly"/> take their colour from here.</summary>
    public IReadOnlyList<Color>? LayerTints { get; }

    private Sprite(string name, int width, int height, float pixelsPerUnit, Vector2 pivot, Sprite[] layers, Color[] tints)
    {
        Name = name; Width = width; Height = height; PixelsPerUnit = pixelsPerUnit; Pivot = pivot;
        WorldSize = new(width / pixelsPerUnit, height / pixelsPerUnit);
        Layers = layers;
        LayerTints = tints;
    }

    /// <summary>A sprite of <paramref name="width"/> × <paramref name="height"/> pixels at
    /// <paramref name="pixelsPerUnit"/> drawn as its <paramref name="layers"/>, each in its tint (white when none is given).</summary>
    public static Sprite Layered(string name, int width, int height, float pixelsPerUnit, Vector2 pivot, IReadOnlyList<Sprite> layers,
        IReadOnlyList<Color>? tints = null)
    {
        if (layers.Count == 0 || layers.Any(l => l.Layers != null))
            throw new ArgumentException($"sprite {name}: layers must be one or more single pictures");
        if (tints != null && tints.Count != layers.Count) throw new ArgumentException($"sprite {name}: one tint a layer");
        return new Sprite(name, width, height, pixelsPerUnit, pivot, layers.ToArray(), tints?.ToArray() ?? layers.Select(_ => Color.White).ToArray());
    }

    /// <summary>Where <paramref name="layer"/> lies in this sprite: its top-left corner and size as fractions of
    /// this sprite's width and height, from the top-left.</summary>
    public (float X, float Y, float W, float H) LayerRect(Sprite layer)
    {
        float w = layer.WorldSize.X / WorldSize.X, h = layer.WorldSize.Y / WorldSize.Y;
        float left = Pivot.X - layer.Pivot.X * w, bottom = Pivot.Y - layer.Pivot.Y * h;
        return (left, 1f - bottom - h, w, h);
    }

    public void MarkChanged() => Version++;

    /// <summary>Keeps a mask of the pixels at least <paramref name="alpha"/> opaque; returns the sprite.</summary>
    public Sprite KeepMask(byte alpha)
    {
        Mask = new SpriteMask(this, alpha);
        return this;
    }

    /// <summary>The pixels into <paramref name="destination"/> (<see cref="Width"/> × <see cref="Height"/> × 4
    /// bytes): from the array while it is here, else from the swappable page that keeps them (with their
    /// transparent edges already bled).</summary>
    public void CopyPixelsTo(Span<byte> destination)
    {
        if (_rgba is { } rgba) rgba.CopyTo(destination);
        else if (Page is { IsPacked: true } page) page.CopySprite(this, destination);
        else throw new InvalidOperationException($"sprite {Name}: its pixels were let go after upload");
    }

    /// <summary>Lets the pixels go if they are <see cref="UploadOnly"/>; the host calls this once its texture holds them.</summary>
    public void ReleasePixels()
    {
        if (UploadOnly && !Streamed) _rgba = null;
    }
}
