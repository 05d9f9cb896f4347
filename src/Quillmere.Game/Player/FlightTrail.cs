using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// What the leaf flight leaves behind: fading copies of the character along its path, and streaks of air that it
/// overtakes, so the speed of the swoop reads at a glance. The pieces are made once and reused.
/// </summary>
public sealed class FlightTrail : Component
{
    public PlayerPowerUp? _power;
    public SpriteRenderer? _skin;
    public int _ghostCount = 12, _lineCount = 14;
    /// <summary>Seconds between two copies, and how long a copy takes to fade.</summary>
    public float _ghostInterval = 0.04f, _ghostLife = 0.35f;
    public float _lineInterval = 0.03f, _lineLife = 0.3f;
    public Color _ghostColor = new(1f, 0.93f, 0.55f, 0.55f);
    /// <summary>Warm rather than white, so the streaks read on the pale day sky as well as at night.</summary>
    public Color _lineColor = new(1f, 0.82f, 0.3f, 0.95f);

    private readonly List<(SpriteRenderer Sr, float Age)> _ghosts = new();
    private readonly List<(SpriteRenderer Sr, float Age)> _lines = new();
    private int _nextGhost, _nextLine;
    private float _ghostClock, _lineClock;
    // Its own numbers, so the streaks never shift the game's random sequence.
    private readonly System.Random _rng = new(11);

    /// <summary>Copies and streaks now on view.</summary>
    public int VisibleGhosts => _ghosts.Count(g => g.Sr.Node.ActiveSelf);
    public int VisibleLines => _lines.Count(l => l.Sr.Node.ActiveSelf);

    protected internal override void OnFirstFrame()
    {
        for (int i = 0; i < _ghostCount; i++) _ghosts.Add((Piece("FlightGhost", null, -3), 0));
        for (int i = 0; i < _lineCount; i++) _lines.Add((Piece("SpeedLine", "speed_line", -4), 0));
    }

    private SpriteRenderer Piece(string name, string? sprite, int order)
    {
        var n = Scene.CreateNode(name);
        var sr = n.AddComponent<SpriteRenderer>();
        if (sprite != null) sr.Sprite = Quillmere.Content.ArtLibrary.Shared.Get(sprite);
        sr.SortingLayer = "Player";
        sr.Order = order;
        n.SetActive(false);
        return sr;
    }

    protected internal override void OnFrame()
    {
        float dt = Time.DeltaTime;
        bool flying = _power != null && _power._isPower;
        if (flying)
        {
            _ghostClock += dt;
            _lineClock += dt;
            while (_ghostClock >= _ghostInterval) { _ghostClock -= _ghostInterval; DropGhost(); }
            while (_lineClock >= _lineInterval) { _lineClock -= _lineInterval; DropLine(); }
        }
        else { _ghostClock = _ghostInterval; _lineClock = _lineInterval; }
        Age(_ghosts, _ghostLife, dt, _ghostColor.A);
        Age(_lines, _lineLife, dt, _lineColor.A);
    }

    private void DropGhost()
    {
        if (_skin?.Sprite == null || _ghosts.Count == 0) return;
        var sr = _ghosts[_nextGhost].Sr;
        _ghosts[_nextGhost] = (sr, 0);
        _nextGhost = (_nextGhost + 1) % _ghosts.Count;
        var from = _skin.Node;
        sr.Sprite = _skin.Sprite;
        sr.FlipX = _skin.FlipX;
        sr.Node.Position = from.Position + new Vector3(0, 0, 0.1f);
        sr.Node.Rotation = from.Rotation;
        sr.Node.LocalScale = from.Scale;
        sr.Color = _ghostColor;
        sr.Node.SetActive(true);
    }

    private void DropLine()
    {
        if (_lines.Count == 0) return;
        var sr = _lines[_nextLine].Sr;
        _lines[_nextLine] = (sr, 0);
        _nextLine = (_nextLine + 1) % _lines.Count;
        var p = Node.Position;
        // Ahead of the character and around it, so it rushes past them.
        float ahead = 1.5f + (float)_rng.NextDouble() * 3f, across = (float)(_rng.NextDouble() * 2 - 1) * 1.6f;
        sr.Node.Position = new Vector3(p.X + ahead, p.Y + 0.45f + across, p.Z + 0.2f);
        sr.Node.Rotation = 0;
        sr.Node.LocalScale = 1f + (float)_rng.NextDouble() * 0.7f;
        sr.Color = _lineColor;
        sr.Node.SetActive(true);
    }

    private static void Age(List<(SpriteRenderer Sr, float Age)> pieces, float life, float dt, float alpha)
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            var (sr, age) = pieces[i];
            if (!sr.Node.ActiveSelf) continue;
            age += dt;
            pieces[i] = (sr, age);
            if (age >= life) { sr.Node.SetActive(false); continue; }
            var c = sr.Color;
            sr.Color = new Color(c.R, c.G, c.B, alpha * (1 - age / life));
        }
    }
}
