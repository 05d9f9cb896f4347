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

    private Platform NewPlatform() => NewPlatform(_platformTemplate_Block!, inRow: true);

    /// <summary>A copy of a platform template, made as the row's are; it wears its art when asked (<see cref="Dress"/>).
    /// A level's row pillar makes only the item it rolls; any other has all four from the start, as it rolls again
    /// and again.</summary>
    internal Platform NewPlatform(Node template, bool inRow = false)
    {
        var node = Scene.Instantiate(template);
        var p = node.GetComponent<Platform>()!;
        p._keeper = this;
        p._style = Math.Max(0, Array.IndexOf(_listOfTemplates, template));
        // Its art goes live later, near the view, and draws as if it had gone live now.
        p._stampBase = Scene.Renderers.ReserveStamps(PillarLayers);
        // Room for the items, the art and the character riding it: none of them grows the list of children.
        node.ChildList.Capacity = node.ChildCount + 6;
        p._inRow = inRow;
        if (!inRow || !_isLevel || _wholePillars) p.MakeItems();
        return p;
    }

    // ---- the pillars' art, worn near the view ----

    /// <summary>The art of every pillar, four sprites a style: gray, white, orange, crown.</summary>
    public Sprite?[] _pillarArt = Array.Empty<Sprite?>();
    /// <summary>What a pillar wears near the view (<see cref="PillarDressing"/>), and where the spare ones wait.</summary>
    public Node? _dressingTemplate;
    public Node? _spareDressings;
    private const int PillarLayers = 4;
    /// <summary>A row pillar wears its art from this far beyond either side of the view, and keeps it Slack further.</summary>
    private const float DressMargin = Platform.AwakeMargin, DressSlack = 8f;

    /// <summary>Every pillar has all four items and wears its art all the time, as in endless mode: the twin that a
    /// level's row, built only where it is seen, is checked against.</summary>
    internal bool _wholePillars;

    private readonly Stack<PillarDressing> _spare = new();
    private readonly List<Platform> _dressed = new();
    private int _dressingsMade;
    /// <summary>How many pieces of art were ever made.</summary>
    internal int DressingsMade => _dressingsMade;
    // Where each platform of the list stands along x, for the view to be checked against these numbers alone.
    private float[] _atX = new float[64];

    /// <summary>How many platforms wear art now.</summary>
    internal int DressedCount => _dressed.Count;

    internal void Dress(Platform p)
    {
        if (p.IsDressed || _dressingTemplate == null || p.Node.IsDestroyed) return;
        var d = _spare.Count > 0 ? _spare.Pop() : MakeDressing();
        d.Style(_pillarArt, p._style);
        p.Wear(d);
        d.Node.SetParent(p.Node, keepWorld: false);
        _dressed.Add(p);
    }

    private void Undress(Platform p)
    {
        var d = p.TakeOff();
        if (d == null) return;
        d.Node.SetParent(_spareDressings, keepWorld: false);
        d.Restore();
        _spare.Push(d);
    }

    private PillarDressing MakeDressing()
    {
        var node = Scene.Instantiate(_dressingTemplate!, _spareDressings);
        _dressingsMade++;
        // Letting every one go never grows the stack.
        _spare.EnsureCapacity(_dressingsMade);
        _dressed.EnsureCapacity(_dressingsMade);
        return node.GetComponent<PillarDressing>()!;
    }

    /// <summary>Made while a tower is built, once its platforms stand: enough art for the most pillars the view and
    /// its margins ever hold at once along the row (with two to spare), or for every pillar of a tower that does not
    /// follow the view.</summary>
    private void RoomForDressings()
    {
        var list = _listOfPlatforms;
        int want = list.Count;
        if (_isLevel && !_wholePillars && Scene.MainCamera != null)
        {
            if (_sortedX.Length < list.Count) _sortedX = new float[list.Count + 16];
            int n = 0;
            for (int i = 0; i < list.Count; i++) if (float.IsFinite(_atX[i])) _sortedX[n++] = _atX[i];
            Array.Sort(_sortedX, 0, n);
            // The view and the character each keep what is within half this of them; they are never far apart.
            float span = 2f * (DressHalfWidth() + DressSlack) + ViewFromCharacter;
            int most = 0;
            for (int lo = 0, hi = 0; hi < n; hi++)
            {
                while (_sortedX[hi] - _sortedX[lo] > span) lo++;
                most = Math.Max(most, hi - lo + 1);
            }
            want = Math.Min(want, most + 2);
        }
        while (_dressingsMade < want) _spare.Push(MakeDressing());
    }

    private float[] _sortedX = new float[64];
    /// <summary>How far the view's centre may stand from the character, beyond which art is made as it is needed.</summary>
    private const float ViewFromCharacter = 8f;

    private float DressHalfWidth()
    {
        var cam = Scene.MainCamera;
        if (cam == null) return 16f;
        // The draw list's view may be wider than the play area's: half the height bounds it in portrait.
        return MathF.Max(Platform.AwakeHalfWidth(Scene, cam), cam.OrthoHalfHeight + DressMargin);
    }

    /// <summary>Notes where every platform stands along x, after anything that placed them.</summary>
    /// <param name="raised">A new row: the art it needs is made now.</param>
    private void NoteWhereTheyStand(bool raised = false)
    {
        if (_atX.Length < _listOfPlatforms.Count) _atX = new float[_listOfPlatforms.Count + 16];
        for (int i = 0; i < _listOfPlatforms.Count; i++) _atX[i] = _listOfPlatforms[i].Node.Position.X;
        if (raised) RoomForDressings();
        _followedAt = float.NaN;
        FollowView();
    }

    protected internal override void OnAfterFrame() => FollowView();

    /// <summary>
    /// A level's pillars wear their art from a margin beyond either side of the view, and of the character, whom the
    /// view follows, and give it back a little further out, for pillars ahead to wear. A tower that moves its pillars
    /// about (endless mode) has all of them wear it all the time.
    /// </summary>
    private void FollowView()
    {
        var list = _listOfPlatforms;
        if (list.Count == 0) return;
        var cam = Scene.MainCamera;
        if (!_isLevel || cam == null || _wholePillars)
        {
            for (int i = 0; i < list.Count; i++) if (!list[i].IsDressed && list[i].Node.ActiveInHierarchy) Dress(list[i]);
            return;
        }
        float cx = cam.ViewPosition.X;
        var player = (_gameManager ?? GameManager._gameManager)?._player;
        float px = player != null ? player.Node.Position.X : cx;
        if (!float.IsFinite(px)) px = cx;
        if (!float.IsFinite(cx)) cx = px;
        if (!float.IsFinite(cx)) return; // a view thrown out of the world has nothing to show
        float half = DressHalfWidth();
        // Until the view or the character has gone a little way, or the row was placed again, the answer stands: the
        // margins are far wider than that little way.
        if (MathF.Abs(cx - _followedAt) < FollowStep && MathF.Abs(px - _followedPlayer) < FollowStep && half == _followedHalf) return;
        _followedAt = cx; _followedPlayer = px; _followedHalf = half;

        for (int i = _dressed.Count - 1; i >= 0; i--)
        {
            var p = _dressed[i];
            if (!p._inRow) continue;
            float x = p.Node.Position.X;
            float keep = half + DressSlack;
            if (p.Node.ActiveInHierarchy && (MathF.Abs(x - cx) <= keep || MathF.Abs(x - px) <= keep)) continue;
            Undress(p);
            _dressed[i] = _dressed[^1];
            _dressed.RemoveAt(_dressed.Count - 1);
        }
        DressNear(cx, half);
        if (px != cx) DressNear(px, half);
    }

    // Where the view and the character stood when the row's art was last looked at, and how wide the view was.
    private float _followedAt = float.NaN, _followedPlayer, _followedHalf;
    private const float FollowStep = 0.5f;

    /// <summary>Dresses the row's platforms within <paramref name="half"/> of <paramref name="x"/>.</summary>
    private void DressNear(float x, float half)
    {
        var list = _listOfPlatforms;
        // Whole runs of platforms far from it are passed over a vector at a time.
        var at = new System.Numerics.Vector<float>(x);
        var near = new System.Numerics.Vector<float>(half);
        int width = System.Numerics.Vector<float>.Count;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            if (i + width <= n && !System.Numerics.Vector.LessThanOrEqualAny(
                    System.Numerics.Vector.Abs(new System.Numerics.Vector<float>(_atX, i) - at), near))
            {
                i += width - 1;
                continue;
            }
            if (MathF.Abs(_atX[i] - x) > half) continue;
            var p = list[i];
            if (!p.IsDressed && p.Node.ActiveInHierarchy) Dress(p);
        }
    }

    /// <summary>Gives back the art of every platform of the list, before the list goes.</summary>
    private void UndressAll()
    {
        for (int i = _dressed.Count - 1; i >= 0; i--)
        {
            if (!_dressed[i]._inRow) continue;
            Undress(_dressed[i]);
            _dressed.RemoveAt(i);
        }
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
        NoteWhereTheyStand(raised: true);
    }

    public void RestartGame()
    {
        RandomizeTowers();
        foreach (var p in _listOfPlatforms) p.ResetDash();
        UndressAll();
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
        NoteWhereTheyStand(raised: true);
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
        NoteWhereTheyStand();
    }

    public void DashPlatform(Node go, bool _isHighScore)
    {
        foreach (var p in _listOfPlatforms) if (p.Node == go) p.GetDashed(_isHighScore);
    }

    public void SetupForPowerup(float xPos)
    {
        if (_lastPlat != null) _lastPlat.Position = new Vector3(xPos, 0, 0);
        NoteWhereTheyStand();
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
            NoteWhereTheyStand();
            return;
        }
    }
}
