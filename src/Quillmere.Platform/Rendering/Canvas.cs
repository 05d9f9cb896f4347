using System.Numerics;

namespace Quillmere.Platform;

/// <summary>The root of an interface tree. Its reference size is scaled to the play area when drawn.</summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceSize = new(540, 960);
    private Vector2 _referenceSize = DefaultReferenceSize;
    private int _sortOrder;

    public Vector2 ReferenceSize { get => _referenceSize; set => SetDrawn(ref _referenceSize, value); }
    /// <summary>Canvases draw in increasing order, all above the world.</summary>
    public int SortOrder { get => _sortOrder; set => SetDrawn(ref _sortOrder, value); }
}
