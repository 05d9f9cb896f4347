using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// Builds the row of platforms with random gaps, marks the finish platform of a level, rebuilds the tower for every
/// run, and in endless mode moves platforms left behind to the front.
/// </summary>
public sealed class PlatformsManager : Component
{
    public SpriteRenderer? _bgDay;
    public bool _isLevel = true;
    public static PlatformsManager? _PlatMgr { get => ClassWide<PlatformsManager>.Value; set => ClassWide<PlatformsManager>.Value = value; }
    public int _towerID;
    public Node[] _listOfTemplates = Array.Empty<Node>();
    public Node[] _listOfFirstPlat = Array.Empty<Node>();
    public Node? _platformTemplate_Block;
    public List<Platform> _listOfPlatforms = new();
    public int _levelSize = 10;
    public int _platToAdd = 5;
    public Vector2 _distanceRange = new(1.5f, 4f);
    private float _distanceBetween = 3f;
    public GameManager? _gameManager;
    public Node? firstPlat;
    public int score;
    public float _behindLimit = 6f;
    public Node? _lastPlat;
    /// <summary>Seconds of the day background's crossfade.</summary>
    public float _skyFade = 1.5f;
    /// <summary>The sun and moon, turned with the background.</summary>
    public SkyBodies? _skyBodies;

    /// <summary>Shortest gap before the finish platform. The earliest dash comes 0.45 s into a jump, 2.3 along at
    /// the jump's forward speed; from the right edge of the pillar before, that still comes down on the finish.</summary>
    public const float FinishMinGap = 2.8f;

    /// <summary>Whether any tower was built since the scene loaded (the platforms hang under this node).</summary>
    public bool HasBuiltTower => _listOfPlatforms.Count > 0 || Node.ChildCount > 0;

    protected internal override void OnEnabled() { _PlatMgr ??= this; }

    protected internal override void OnFirstFrame()
    {
        var gm = _gameManager ?? GameManager._gameManager;
        if (gm != null) gm._platManager = this;
        RandomizeTowers();
    }

    public void RandomizeTowers()
    {
        _towerID = Random.Range(0, _listOfTemplates.Length);
        _platformTemplate_Block = _listOfTemplates.Length > 0 ? _listOfTemplates[_towerID] : null;
        foreach (var f in _listOfFirstPlat) f.SetActive(false);
        if (_towerID < _listOfFirstPlat.Length) _listOfFirstPlat[_towerID].SetActive(true);
        if (_bgDay != null)
        {
            float to = _bgDay.Color.A == 0f ? 1f : 0f;
            _bgDay.TweenColor(new Color(1, 1, 1, to), _skyFade);
            _skyBodies?.Show(to == 1f);
        }
    }

    private Platform NewPlatform()
    {
        var node = Scene.Instantiate(_platformTemplate_Block!);
        var p = node.GetComponent<Platform>()!;
        p._keeper = this;
        return p;
    }

    // Platforms asleep with their steps held, and where each stands along x: each step the view is checked
    // against these numbers alone, and those it comes near are woken.
    private readonly List<Platform> _sleepers = new();
    private float[] _sleeperX = new float[64];

    /// <summary>Made while a tower is built, so platforms falling asleep in play find room on the list.</summary>
    private void RoomForSleepers()
    {
        int room = _listOfPlatforms.Count + 16;
        if (_sleepers.Capacity < room) _sleepers.Capacity = room;
        if (_sleeperX.Length < room) Array.Resize(ref _sleeperX, room);
    }

    internal void Watch(Platform p)
    {
        if (p._watchSlot >= 0) return;
        p._watchSlot = _sleepers.Count;
        _sleepers.Add(p);
        if (_sleeperX.Length < _sleepers.Count) Array.Resize(ref _sleeperX, _sleepers.Count * 2);
        _sleeperX[p._watchSlot] = p.SleepX;
    }

    internal void Unwatch(Platform p)
    {
        int slot = p._watchSlot;
        if (slot < 0) return;
        int last = _sleepers.Count - 1;
        var moved = _sleepers[last];
        _sleepers[slot] = moved;
        _sleeperX[slot] = _sleeperX[last];
        moved._watchSlot = slot;
        _sleepers.RemoveAt(last);
        p._watchSlot = -1;
    }

    protected internal override void OnPhysicsStep()
    {
        if (_sleepers.Count == 0) return;
        var cam = Scene.MainCamera;
        if (cam == null) { WakeSleepers(); return; } // no view to be far from
        float cx = cam.Node.Position.X;
        float half = Platform.AwakeHalfWidth(Scene, cam);
        // Downwards: a woken platform leaves its slot to the last one, which has been looked at already. Whole runs
        // of slots with none near the view are passed over a vector at a time.
        var near = new System.Numerics.Vector<float>(half);
        var at = new System.Numerics.Vector<float>(cx);
        int width = System.Numerics.Vector<float>.Count;
        for (int i = _sleepers.Count - 1; i >= 0; i--)
        {
            if (i + 1 >= width)
            {
                var xs = new System.Numerics.Vector<float>(_sleeperX, i + 1 - width);
                if (!System.Numerics.Vector.LessThanOrEqualAny(System.Numerics.Vector.Abs(xs - at), near)) { i -= width - 1; continue; }
            }
            if (MathF.Abs(_sleeperX[i] - cx) <= half) _sleepers[i].Wake();
        }
    }

    private void WakeSleepers()
    {
        for (int i = _sleepers.Count - 1; i >= 0; i--) _sleepers[i].Wake();
    }

    // Nobody would watch the view for them: they wake and are called again.
    protected internal override void OnDisabled() => WakeSleepers();

    /// <summary>Places one platform as step i of a layout pass after the previous position.</summary>
    private void LayOut(Platform p, int i, Vector3 previous)
    {
        float gap = Random.Range(_distanceRange.X, _distanceRange.Y);
        _distanceBetween = gap;
        p.type = PlatType.vertical;
        p._speedY = Random.Range(1.5f, 3f);
        if (i % 2 == 1)
        {
            p._dirY = 1;
            if (Random.Range(0, 3) == 0) p.type = PlatType.stationary;
        }
        else
        {
            p._dirY = -1;
            p._traveledY = p._targetY;
        }
        p.Node.Position = new Vector3(previous.X + gap, 0, previous.Z);
        p.Node.SetParent(Node, keepWorld: true);
    }

    public void SetPlatformPosAndSpeed()
    {
        var tuto = (_gameManager ?? GameManager._gameManager)?._tutorialManager;
        if (tuto != null && tuto._isShowTuto) SetPlatformOnTutorial();
        else SetPlatformNonTutorial();
    }

    public void SetPlatformNonTutorial()
    {
        var previous = Vector3.Zero;
        for (int i = 0; i < _listOfPlatforms.Count; i++)
        {
            LayOut(_listOfPlatforms[i], i, previous);
            previous = _listOfPlatforms[i].Node.Position;
        }
    }

    public void SetPlatformOnTutorial()
    {
        Log.Info("TUTOR");
        for (int i = 0; i < _listOfPlatforms.Count; i++)
        {
            var p = _listOfPlatforms[i];
            if (i < 2)
            {
                float x = i == 0 ? 3.5f : 5.5f;
                p.type = PlatType.stationary;
                _distanceBetween = x;
                p.Node.Position = new Vector3(x, 0, 0);
                p.Node.SetParent(Node, keepWorld: true);
            }
            else LayOut(p, i, _listOfPlatforms[i - 1].Node.Position);
        }
    }

    public void CleanLastPlat()
    {
        if (!_isLevel || _listOfPlatforms.Count == 0) return;
        var last = _listOfPlatforms[^1];
        last._isFinish = true;
        last.GetReadyToFinish();
        last.Clean();
        // Past the finish there is nothing to land on, so it must be reachable by a dash from anywhere on the
        // pillar before it; a shorter gap would carry the character over it and off the end of the row.
        float x = last.Node.Position.X;
        if (_listOfPlatforms.Count > 1) x = Math.Max(x, _listOfPlatforms[^2].Node.Position.X + FinishMinGap);
        last.Node.Position = new Vector3(x, 0, 0);
        Log.Info("Cleaned last plat");
        _lastPlat = last.Node;
    }

    public void CreateLevel()
    {
        RandomizeTowers();
        for (int i = 0; i < _levelSize; i++) _listOfPlatforms.Add(NewPlatform());
        RoomForSleepers();
        SetPlatformPosAndSpeed();
        CleanLastPlat();
    }

    public void RestartGame()
    {
        RandomizeTowers();
        foreach (var p in _listOfPlatforms) p.ResetDash();
        foreach (var p in _listOfPlatforms)
        {
            // Out of the world at once: until the end of the frame the old tower would still take contacts, and a
            // character landing on a pillar about to be destroyed would go down with it.
            p.Node.SetActive(false);
            p.Node.Destroy();
        }
        _listOfPlatforms = new List<Platform>();
        // Endless mode refills too: a restart there deserves a tower as much as a level does.
        for (int i = 0; i < _levelSize; i++) _listOfPlatforms.Add(NewPlatform());
        RoomForSleepers();
        foreach (var p in _listOfPlatforms) p._isFinish = false;
        SetPlatformPosAndSpeed();
        CleanLastPlat();
    }

    private readonly List<Platform> _behind = new();

    public void Pooling()
    {
        if (_isLevel || _listOfPlatforms.Count == 0) return;
        var player = (_gameManager ?? GameManager._gameManager)?._player;
        if (player == null) return;
        Platform front = _listOfPlatforms[0];
        foreach (var p in _listOfPlatforms) if (p.Node.Position.X > front.Node.Position.X) front = p;
        float px = player.Node.Position.X;
        _behind.Clear();
        foreach (var p in _listOfPlatforms)
            if (px - p.Node.Position.X > _behindLimit && !_behind.Contains(p)) _behind.Add(p);
        if (_behind.Count < 5) return;
        var previous = front.Node.Position;
        for (int i = 0; i < _behind.Count; i++)
        {
            var p = _behind[i];
            p.ResetDash();
            p.ResetCollectables();
            LayOut(p, i, previous);
            previous = p.Node.Position;
        }
    }

    public void DashPlatform(Node go, bool _isHighScore)
    {
        foreach (var p in _listOfPlatforms) if (p.Node == go) p.GetDashed(_isHighScore);
    }

    public void SetupForPowerup(float xPos)
    {
        if (_lastPlat != null) _lastPlat.Position = new Vector3(xPos, 0, 0);
    }

    public void PausePlatforms() { foreach (var p in _listOfPlatforms) p.Enabled = false; }
    public void UnpausePlatforms() { foreach (var p in _listOfPlatforms) p.Enabled = true; }

    public void ResetPlatforms(Node obj)
    {
        score++;
        if (score == 1) return;
        for (int i = _listOfPlatforms.Count - 1; i >= 0; i--)
        {
            var p = _listOfPlatforms[i];
            if (p.Node == obj) continue;
            p.Node.Position = obj.Position + new Vector3(3, 0, 0);
            p.type = PlatType.horizontal;
            p._dirX = -1;
            return;
        }
    }
}
