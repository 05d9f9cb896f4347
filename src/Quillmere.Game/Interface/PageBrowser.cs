/*
 * Keeps a page index and a target offset, and tweens both the strip and its dots towards them.
 * setRect must run before the dots can change, since it collects them; until then
 * SetPageIndicators returns at once. Strips that move themselves by whole pages use ChangePage,
 * while a scroll view's follower sets _index and calls SetPageIndicators alone.
 */
using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// A row of page dots (the selected one full size and opaque), and for strips that page without a scroll view,
/// the strip's movement by whole pages.
/// </summary>
public sealed class PageBrowser : Component
{
    public const float MoveDuration = 0.5f;
    public int _index;
    public float _stepSize;
    /// <summary>
    /// Offset of the page being headed for, not the strip's present position, so a second change
    /// during a tween still lands on a whole page.
    /// </summary>
    private float _targetXpos;
    public RectTransform? rect;
    public Node? _indicatorsParent;
    private List<RectTransform>? _pageIndicators;
    private List<UiImage?>? _pageIndicatorsImage;
    public Vector3 _selectedIndicatorScale = Vector3.One;
    public Vector3 _nonSelectedIndicatorScale = new(0.5f, 0.5f, 0.5f);
    public Color _selectedIndicatorColor = new(1, 1, 1, 1);
    public Color _nonSelectedIndicatorColor = new(1, 1, 1, 0.5f);

    public float TargetX => _targetXpos;
    public int IndicatorCount => _pageIndicators?.Count ?? 0;

    public void ChangePage(int direction)
    {
        int pages = Node.Children.Count;
        // A step past either end is ignored, with no wrap: with 4 pages, index 3 and direction 1
        // give 4, so nothing moves.
        if (_index + direction >= pages || _index + direction < 0) return;
        _targetXpos += _stepSize * direction;
        _index += direction;
        MoveStrip();
        SetPageIndicators();
    }

    public void ForceChangePage(int index)
    {
        _targetXpos = _stepSize * index;
        MoveStrip();
        SetPageIndicators();
    }

    private void MoveStrip()
    {
        rect ??= Node.GetComponent<RectTransform>();
        var r = rect;
        if (r == null) return;
        // The offset is negated because later pages lie to the right: page 2 with a step of 300
        // puts the strip at -600.
        Scene.Tweens.To(r, static o => o.AnchoredX, static (o, v) => o.AnchoredX = v, -_targetXpos, MoveDuration);
    }

    public void SetPageIndicators()
    {
        if (_pageIndicators == null || _pageIndicatorsImage == null) return;
        for (int i = 0; i < _pageIndicators.Count; i++)
        {
            bool selected = i == _index;
            var node = _pageIndicators[i].Node;
            // Only X of the scale vector is used, as the node's scale is a single number.
            float scale = (selected ? _selectedIndicatorScale : _nonSelectedIndicatorScale).X;
            Scene.Tweens.To(node, static o => o.LocalScale, static (o, v) => o.LocalScale = v, scale, MoveDuration);
            var img = _pageIndicatorsImage[i];
            if (img == null) continue;
            var color = selected ? _selectedIndicatorColor : _nonSelectedIndicatorColor;
            Scene.Tweens.To(img, static o => o.Color, static (o, c) => o.Color = c, color, MoveDuration);
        }
    }

    public void setRect()
    {
        rect ??= Node.GetComponent<RectTransform>();
        if (_indicatorsParent == null) return;
        _pageIndicators = new List<RectTransform>();
        // Runs parallel to _pageIndicators: a dot without an image adds a null here, so one index
        // serves both lists.
        _pageIndicatorsImage = new List<UiImage?>();
        foreach (var child in _indicatorsParent.Children)
        {
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            _pageIndicators.Add(rt);
            _pageIndicatorsImage.Add(child.GetComponent<UiImage>());
        }
        SetPageIndicators();
    }
}
