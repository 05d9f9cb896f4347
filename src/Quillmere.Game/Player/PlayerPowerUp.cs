using System.Collections;
using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// The leaf meter and the flight it launches when full: the character leaves the physics, swoops forward while the
/// score climbs, and drops as from a dash onto the finish platform moved to the end of the flight.
/// </summary>
public sealed class PlayerPowerUp : Component
{
    public int _neededLeafs = 3;
    public int _currentLeafs;
    public TextLabel? _scoreText;
    public Color _scoreColor = new(1f, 0.85f, 0.2f, 1f);
    public float _lerpSpeed;
    public SpriteRenderer? _powerUp;
    private PlayerMovement? _mover;
    public bool _isPower;
    public float _distance = 12f;
    public float _duration = 2f;
    public Ease _powerTween = Ease.InOutSine;
    public Ease _resetTween = Ease.InQuad;
    private TweenSettings? _param;
    public CameraDriver? _cameraBrain;
    public BoxCollider2D? _collider;

    /// <summary>Seconds between points during a flight.</summary>
    public const float ScoreInterval = 0.1f;
    /// <summary>Height of the flight's end point.</summary>
    public const float FlightHeight = 3f;
    /// <summary>The landing comes down this far left of the platform's centre, well inside a dash landing's limit.</summary>
    public const float LandingOffset = 0.35f;
    public const float LandingTime = 0.25f;
    public const float TiltBackTime = 0.25f;

    protected internal override void OnFirstFrame()
    {
        _mover = GetComponent<PlayerMovement>();
        _param = new TweenSettings();
        _scoreText ??= Game?._uIManager?._txtInGameScore; // the interface is built after the character
    }

    private PlayerMovement? Mover => _mover ??= GetComponent<PlayerMovement>();
    private TweenSettings Param => _param ??= new TweenSettings();
    private static GameManager? Game => GameManager._gameManager;

    // The flight's tweens, frozen with it while the game is paused.
    private readonly List<Tween> _flightTweens = new();

    private Tween Track(Tween t)
    {
        _flightTweens.Add(t);
        return t;
    }

    private void FreezeFlightTweens(bool paused)
    {
        _flightTweens.RemoveAll(t => !t.IsActive);
        foreach (var t in _flightTweens) t.IsPaused = paused;
    }

    protected internal override void OnFrame()
    {
        bool paused = Game?._isPaused == true;
        FreezeFlightTweens(paused);
        if (paused) return;
        if (Input.KeyPressed(Key.P) && DevMode.IsOn(Scene)) StartSequence(TurnOnPower());
        if (_currentLeafs >= _neededLeafs)
        {
            _currentLeafs = 0;
            Game?._uIManager?.SetPowerProgress(0);
            StartSequence(TurnOnPower());
        }
        if (_isPower && _cameraBrain != null)
        {
            _lerpSpeed += 7.5f * Time.DeltaTime;
            var cam = _cameraBrain.Node;
            var old = cam.Position;
            var target = new Vector3(Node.Position.X, 0, old.Z);
            float t = Math.Clamp(Time.DeltaTime * _lerpSpeed, 0f, 1f);
            cam.Position = old + (target - old) * t;
        }
    }

    public IEnumerator TurnOnPower()
    {
        var gm = Game;
        _scoreText ??= gm?._uIManager?._txtInGameScore;
        gm?._SoundMgr?.PlayPowerMove();
        gm?._data?.AddStatData(StatsData.TotalJumps, 1);
        gm?._data?.AddStatData(StatsData.TotalPowerUps, 1); // the statistics screen lists it
        if (_collider != null) _collider.Enabled = false;
        Node.SetParent(null);
        var body = Mover?.body ?? GetComponent<RigidBody2D>();
        if (body != null) body.Simulated = false;
        _isPower = true;
        if (_cameraBrain != null) _cameraBrain.Enabled = false;
        StartSequence(AddScore());
        if (_scoreText != null)
        {
            var label = _scoreText;
            Track(label.Node.TweenScale(2f, _duration));
            Track(Scene.Tweens.To(label, static o => o.Color, static (o, c) => o.Color = c, _scoreColor, 0.9f * _duration));
        }
        if (_powerUp != null)
        {
            _powerUp.Color = new Color(1, 1, 1, 0);
            Track(_powerUp.TweenColor(new Color(1, 1, 1, 1), 0.5f));
            _powerUp.Node.SetActive(true);
        }
        _lerpSpeed = 15f;
        Mover?.PausePlayer();
        Param.Ease = _powerTween;
        float x = Node.Position.X;
        float endX = x + _distance;
        Track(Node.TweenMove(new Vector3(endX, FlightHeight, 0), _duration).SetSettings(Param));
        Track(Node.TweenRotate(-60f, _duration / 3f));
        SetupLanding(gm, x, endX);
        yield return GameManager.PlayWait(_duration - TiltBackTime);

        Track(Node.TweenRotate(0f, TiltBackTime));
        yield return GameManager.PlayWait(TiltBackTime);

        StartSequence(resetPlayerLevelMode());
        if (_scoreText != null)
        {
            var label = _scoreText;
            Track(label.Node.TweenScale(1f, 0.2f));
            Track(Scene.Tweens.To(label, static o => o.Color, static (o, c) => o.Color = c, Color.White, 0.4f));
        }
        AnalyticsHelper._analyticsHelper?.AddTotalPowerups();
        if (gm != null) gm._totalPowerups++;
    }

    // Level mode moves the finish platform under the end of the flight. Endless mode has none: the flight then
    // lands on the nearest pillar ahead of where it ends, so it is still a shortcut and never a drop into a gap.
    // The pillars the flight skips would stand beside or inside the moved finish platform, so they go; the level
    // ends on the landing and the next run builds a fresh tower.
    private void SetupLanding(GameManager? gm, float fromX, float endX)
    {
        var tower = gm?._platManager;
        if (tower?._lastPlat == null) return;
        gm!.SetupPlatformForPowerup(endX);
        foreach (var p in tower._listOfPlatforms)
            if (p.Node != tower._lastPlat && p.Node.Position.X > fromX + SkippedFrom) p.Node.SetActive(false);
    }

    /// <summary>Pillars this far ahead of the take-off point or more are skipped by a level flight.</summary>
    public const float SkippedFrom = 1f;

    private static Node? LandingTarget(PlatformsManager tower, float fromX)
    {
        if (tower._lastPlat != null) return tower._lastPlat;
        Node? best = null, front = null;
        foreach (var p in tower._listOfPlatforms)
        {
            if (!p.Node.ActiveInHierarchy) continue;
            float px = p.Node.Position.X;
            if (front == null || px > front.Position.X) front = p.Node;
            if (px + LandingOffset < fromX) continue;
            if (best == null || px < best.Position.X) best = p.Node;
        }
        return best ?? front; // nothing ahead: back to the frontmost pillar rather than into the void
    }

    public IEnumerator AddScore()
    {
        Game?.ScorePoint(1, false);
        yield return GameManager.PlayWait(ScoreInterval);
        if (_isPower) StartSequence(AddScore());
    }

    private IEnumerator resetPlayerLevelMode()
    {
        var tower = Game?._platManager;
        var target = tower != null ? LandingTarget(tower, Node.Position.X) : null;
        Param.Ease = _resetTween;
        if (_powerUp != null) Track(_powerUp.TweenAlpha(0f, LandingTime));
        if (_collider != null) _collider.Enabled = true;
        var mover = Mover;
        if (mover != null)
        {
            mover.UnpausePlayer();
            mover.didDash = true;
            if (mover.body != null) mover.body.Simulated = true;
        }
        _isPower = false;
        if (_cameraBrain != null) _cameraBrain.Enabled = true;
        if (target != null)
        {
            var tp = target.Position;
            Track(Node.TweenMove(new Vector3(tp.X - LandingOffset, tp.Y, tp.Z), LandingTime).SetSettings(Param));
        }
        yield return GameManager.PlayWait(LandingTime);
        _powerUp?.Node.SetActive(false);
        // On the platform's origin once the landing has attached the character; never snap a missed landing to the world origin.
        if (Node.Parent != null) Node.LocalPosition = Vector3.Zero;
    }
}
