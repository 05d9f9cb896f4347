using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// Scatters the scenery along the strip of world the tower runs through: foreground and background pieces, stars,
/// and two layers of clouds. The pieces up to <see cref="_xLimit"/> are rolled when the scene starts; past it each
/// pass goes on as far as the view goes. Only the pieces near the view are built, a few a frame ahead of it.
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
    /// <summary>Every piece built, in the order they were built; pieces left behind are reused further on.</summary>
    public List<Node> _decorationList = new();

    // Scenery draws from its own stream, so it never changes the tower the game rolls; what lies past the limit
    // comes from streams of its own again, so the stretch before it stays as it always was.
    private GameRandom _rng = null!;
    private const int ScenerySalt = 0x5CE4E;
    private const int FurtherSalt = 0x5CE4F;

    // Around the view, in world units past its edges: pieces are built up to Ahead in front and Behind at the back,
    // and let go Slack beyond that, so a piece is not built and dropped again while the camera sways.
    private const float Ahead = 16f, Behind = 4f, Slack = 12f;
    /// <summary>Pieces placed or made a frame outside the view; the ones inside it are always placed at once.</summary>
    private const int PiecesPerFrame = 4;

    private readonly List<SceneryPass> _passes = new();
    internal IReadOnlyList<SceneryPass> Passes => _passes;

    protected internal override void OnFirstFrame()
    {
        _rng = Scene.SideStream(ScenerySalt);
        MakeFrontground();
        MakeBackground();
        MakeStars();
        MakeBackClouds();
        MakeFrontClouds();
        FollowView();
    }

    protected internal override void OnAfterFrame() => FollowView();

    private void FollowView()
    {
        var cam = Scene.MainCamera;
        float x = cam != null ? cam.ViewPosition.X : 0f;
        // Half the view's height is at least half its width in the portrait play area.
        float half = cam != null ? cam.OrthoHalfHeight : 8f;
        if (!float.IsFinite(x) || !float.IsFinite(half)) return; // a view thrown out of the world has nothing to show
        ReserveAlongRow(x, half);
        int budget = PiecesPerFrame;
        foreach (var pass in _passes)
        {
            float lo = x - half - pass.Reach, hi = x + half + pass.Reach;
            pass.Follow(lo, hi, lo - Behind, hi + Ahead, lo - Behind - Slack, hi + Ahead + Slack, ref budget);
        }
        // What is left of the frame's pieces goes to spares, made ahead of need rather than in a busy frame.
        for (int i = 0; i < _passes.Count && budget > 0; i++)
            while (budget > 0 && _passes[i].MakeSpare()) budget--;
    }

    // How far along x the draw list's columns are made for the scenery of the row now standing.
    private float _reservedTo = float.NegativeInfinity;

    /// <summary>How far past the row's last platform the view goes as a level ends (under 3 units in play).</summary>
    private const float ViewPastRow = 8f;

    /// <summary>
    /// The view goes a little past the row's last platform, and pieces are built and kept ahead of it by their reach
    /// and the margins: the draw list's columns for all of that are made when a row is raised, so a piece placed
    /// ahead in play never has to widen them.
    /// </summary>
    private void ReserveAlongRow(float viewX, float half)
    {
        var last = PlatformsManager._PlatMgr?._lastPlat;
        if (last == null) return;
        float reach = 0f;
        foreach (var pass in _passes) reach = MathF.Max(reach, pass.Reach);
        float end = last.Position.X + ViewPastRow + half + reach + Ahead + Slack;
        if (!float.IsFinite(end) || end <= _reservedTo) return;
        _reservedTo = end;
        Scene.Renderers.Reserve(viewX - half - reach - Behind - Slack, end);
    }

    internal static void SetObjectLayer(Node obj, string layer, int order)
    {
        var sr = obj.GetComponent<SpriteRenderer>();
        if (sr == null) return;
        sr.SortingLayer = layer;
        sr.Order = order;
    }

    internal static void SetObjectLayer(Node obj, string layer, int order, Color color)
    {
        SetObjectLayer(obj, layer, order);
        var sr = obj.GetComponent<SpriteRenderer>();
        if (sr != null) sr.Color = color;
    }

    /// <summary>Rolls one pass's stretch up to the limit now, from the scenery stream, and sets it to follow the view.</summary>
    private void Pass(SceneryRecipe recipe)
    {
        if (recipe.Templates.Length == 0) return;
        if (!(recipe.MinStep > 0))
        {
            Scene.Log.Info($"Scenery on layer {recipe.Layer} left out: its step range must stay above 0");
            return;
        }
        _passes.Add(new SceneryPass(recipe, Node, _rng, _xLimit, Scene.Seed, FurtherSalt, _passes.Count, _decorationList));
    }

    private void MakeFrontground() =>
        Pass(new SceneryRecipe(_frontList, _frontDistanceRange, _frontYRange, _frontZRange, "Forground", 0));

    private void MakeBackground() =>
        Pass(new SceneryRecipe(_backList, _backDistanceRange, _backYRange, _backZRange, "Background", 0,
            AlphaRange: _backAlphaRange));

    private void MakeStars() =>
        Pass(new SceneryRecipe(_starsList, _starsDistanceRange, _starsYRange, _starsZRange, "Background", -4,
            AlphaRange: _starsAlphaRange, SizeRange: _starsSizeRange));

    private void MakeBackClouds() =>
        Pass(new SceneryRecipe(_cloudsList, _cloudDistanceRange, _cloudYRange, _cloudBackZRange, "Background", 0,
            RollsOrder: true, AlphaRange: _cloudAlphaRange));

    private void MakeFrontClouds() =>
        Pass(new SceneryRecipe(_cloudsList, _cloudDistanceRange, _cloudYRange, _cloudFrontZRange, "Forground", 0,
            RollsOrder: true, AlphaRange: _cloudAlphaRange));
}
