using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// Scatters the scenery along the strip of world the tower runs through, once, when the scene starts: foreground and
/// background pieces, stars, and two layers of clouds.
/// </summary>
public sealed class Decorator : Component
{
    public float _xLimit = 400f;
    public Node[] _frontList = Array.Empty<Node>();
    public Vector2 _frontDistanceRange = new(2, 4);
    public Vector2 _frontZRange = new(-1, -3);
    public Vector2 _frontYRange = new(-0.5f, -1.5f);
    public Node[] _backList = Array.Empty<Node>();
    public Vector2 _backDistanceRange = new(2, 4);
    public Vector2 _backZRange = new(0, 3);
    public Vector2 _backYRange = new(0, -1);
    public Vector2 _backAlphaRange = new(0.2f, 0.5f);
    public Node[] _cloudsList = Array.Empty<Node>();
    public Vector2 _cloudDistanceRange = new(3, 8);
    public Vector2 _cloudFrontZRange = new(0, -3);
    public Vector2 _cloudBackZRange = new(1, 7);
    public Vector2 _cloudYRange = new(-3, 2.5f);
    public Vector2 _cloudAlphaRange = new(0.3f, 1);
    public Node[] _starsList = Array.Empty<Node>();
    public Vector2 _starsDistanceRange = new(0.5f, 2);
    public Vector2 _starsZRange = new(0, 10);
    public Vector2 _starsYRange = new(-2, 3.5f);
    public Vector2 _starsAlphaRange = new(0.3f, 1);
    public Vector2 _starsSizeRange = new(0.2f, 1);
    public List<Node> _decorationList = new();

    // Scenery draws from its own stream, so it never changes the tower the game rolls.
    private GameRandom _rng = null!;
    private const int ScenerySalt = 0x5CE4E;

    protected internal override void OnFirstFrame()
    {
        _rng = Scene.SideStream(ScenerySalt);
        MakeFrontground();
        MakeBackground();
        MakeStars();
        MakeBackClouds();
        MakeFrontClouds();
    }

    private float Draw(Vector2 range) => _rng.Range(range.X, range.Y);

    private Node GetTemplate(Node[] list) => list[_rng.Range(0, list.Length)];

    private static void SetObjectLayer(Node obj, string layer, int order)
    {
        var sr = obj.GetComponent<SpriteRenderer>();
        if (sr == null) return;
        sr.SortingLayer = layer;
        sr.Order = order;
    }

    private static void SetObjectLayer(Node obj, string layer, int order, Color color)
    {
        SetObjectLayer(obj, layer, order);
        var sr = obj.GetComponent<SpriteRenderer>();
        if (sr != null) sr.Color = color;
    }

    /// <summary>One scattering pass; <paramref name="dress"/> sets what the pass draws beyond height and depth.</summary>
    private void Pass(Node[] list, Vector2 step, Vector2 yRange, Vector2 zRange, Action<Node> dress)
    {
        if (list.Length == 0) return;
        for (float x = -10f; x < _xLimit; x += Draw(step))
        {
            var piece = Scene.Instantiate(GetTemplate(list));
            float y = Draw(yRange), z = Draw(zRange);
            dress(piece);
            piece.Position = new Vector3(x, y, z);
            piece.SetParent(Node, keepWorld: true);
            _decorationList.Add(piece);
        }
    }

    private void MakeFrontground() =>
        Pass(_frontList, _frontDistanceRange, _frontYRange, _frontZRange, p => SetObjectLayer(p, "Forground", 0));

    private void MakeBackground() =>
        Pass(_backList, _backDistanceRange, _backYRange, _backZRange,
            p => SetObjectLayer(p, "Background", 0, new Color(1, 1, 1, Draw(_backAlphaRange))));

    private void MakeStars() =>
        Pass(_starsList, _starsDistanceRange, _starsYRange, _starsZRange, p =>
        {
            SetObjectLayer(p, "Background", -4, new Color(1, 1, 1, Draw(_starsAlphaRange)));
            p.LocalScale = Draw(_starsSizeRange);
        });

    private void MakeBackClouds() =>
        Pass(_cloudsList, _cloudDistanceRange, _cloudYRange, _cloudBackZRange,
            p => SetObjectLayer(p, "Background", _rng.Range(-1, 2), new Color(1, 1, 1, Draw(_cloudAlphaRange))));

    private void MakeFrontClouds() =>
        Pass(_cloudsList, _cloudDistanceRange, _cloudYRange, _cloudFrontZRange,
            p => SetObjectLayer(p, "Forground", _rng.Range(-1, 2), new Color(1, 1, 1, Draw(_cloudAlphaRange))));
}
