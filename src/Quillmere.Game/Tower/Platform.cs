using System.Collections;
using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// One pillar top of the tower: bobs on its path every physics step, carries at most one item, flashes and turns
/// orange when dashed on, and as the finish platform ends the level and rises with the character.
/// Far from the view and from every moving body it sleeps: it only counts the steps it skips, and on waking replays
/// them, so it stands exactly where it would have stood. Reading or changing its motion wakes it first.
/// </summary>
public sealed class Platform : Component, ISleepingMotion
{
    // The motion, read and written through the properties below so that a sleeping platform catches up first.
    private PlatType _type;
    private float _vx = 1.5f, _vy;
    private float _rangeX = 1.5f, _rangeY = 1.1f;
    private float _doneX, _doneY;
    private int _signX = 1, _signY = 1;
    // Physics steps slept through since the node last moved, and where along x it stands still meanwhile.
    private int _skipped;
    private float _sleepX;
    private Collider? _box;

    public PlatType type { get { Wake(); return _type; } set { Wake(); _type = value; Changed(); HoldIfStill(); } }

    // A stationary platform's step does nothing: it is not called until its type changes.
    private void HoldIfStill() => HoldPhysicsSteps(_type == PlatType.stationary);
    public float _speedX { get { Wake(); return _vx; } set { Wake(); _vx = value; Changed(); } }
    public float _speedY { get { Wake(); return _vy; } set { Wake(); _vy = value; Changed(); } }
    public float _targetX { get { Wake(); return _rangeX; } set { Wake(); _rangeX = value; Changed(); } }
    public float _targetY { get { Wake(); return _rangeY; } set { Wake(); _rangeY = value; Changed(); } }
    public float _traveledY { get { Wake(); return _doneY; } set { Wake(); _doneY = value; Changed(); } }
    public int _dirX { get { Wake(); return _signX; } set { Wake(); _signX = value; Changed(); } }
    public int _dirY { get { Wake(); return _signY; } set { Wake(); _signY = value; Changed(); } }

    // New motion may reach further from where the node stands: the collider must look again.
    private void Changed() => _box?.Recheck();

    /// <summary>Whether the platform may sleep while far from the view and every moving body.</summary>
    public bool _sleepsFar = true;

    /// <summary>How far beyond each side of the view platforms keep moving; the draw list, the autopilot's look
    /// ahead and a frame of camera travel all stay inside it.</summary>
    public const float AwakeMargin = 12f;

    public SpriteRenderer? _srGray;
    public SpriteRenderer? _srWhite;
    public SpriteRenderer? _srOrange;
    public SpriteRenderer? _srCrown;
    public SkeletonAnimation? _dashEffect;
    public SkeletonAnimation? _highscoreEffect;
    // The items, each made the first time it is asked for (a level's pillar shows at most the one it rolls), from the
    // tower's item templates; a platform without them has what it was built with.
    private Gem? _gem;
    private Egg? _egg;
    private Rock? _rock;
    private Leaf? _leaf;
    internal ItemTemplates? _itemTemplates;

    public Gem? _gemObject => _gem ??= Made<Gem>(_itemTemplates?.Gem);
    public Egg? _eggObject => _egg ??= Made<Egg>(_itemTemplates?.Egg);
    public Rock? _rockObject => _rock ??= Made<Rock>(_itemTemplates?.Rock);
    public Leaf? _leafObject => _leaf ??= Made<Leaf>(_itemTemplates?.Leaf);

    /// <summary>The leaf, if one was made: looking does not make one.</summary>
    public Leaf? LeafIfMade => _leaf;
    public Gem? GemIfMade => _gem;
    public Egg? EggIfMade => _egg;
    public Rock? RockIfMade => _rock;

    /// <summary>Makes every item now, hidden, as a tower that rolls its items again and again needs them.</summary>
    internal void MakeItems()
    {
        _ = _gemObject; _ = _eggObject; _ = _rockObject; _ = _leafObject;
    }

    /// <summary>A hidden copy of an item template on this platform, wired to the art worn; made where the templates
    /// wait, so it never runs before it is shown.</summary>
    private T? Made<T>(Node? template) where T : Component
    {
        if (template?.Parent == null || Node == null) return null;
        var node = Scene.Instantiate(template, template.Parent);
        node.SetActive(false);
        node.SetParent(Node, keepWorld: false);
        var item = node.GetComponent<T>();
        if (_dressing != null)
        {
            if (item is Gem g) g._gemCollected = _dressing.GemCollected;
            else if (item is Egg e) e._eggCollected = _dressing.EggCracks;
            else if (item is Rock r) r._rockCollected = _dressing.RockCollected;
        }
        return item;
    }
    private TweenSettings? _param;
    public bool _isFinish;

    protected internal override void OnFirstFrame()
    {
        MakeCollectables();
        _param = new TweenSettings { Loops = 1, Ease = Ease.InOutSine };
    }

    public void MakeCollectables()
    {
        if (_srCrown != null) _srCrown.Color = Color.Transparent;
        else _look = _look with { Crown = Color.Transparent };
        ResetObjects();
        if (_isFinish) { type = PlatType.stationary; return; }
        if (Node.Position.X < 7f || _keepEmpty) return;
        int r = Random.Range(0, 10);
        if (r == 0 || r == 1) { _gemObject?.Node.SetActive(true); return; }
        _gem?.Node.SetActive(false);
        if (r == 5) _eggObject?.Node.SetActive(true);
        else if (r == 6) _rockObject?.Node.SetActive(true);
        else if (r >= 7) _leafObject?.Node.SetActive(true);
    }

    public void ResetCollectables()
    {
        _keepEmpty = false;
        _gem?._gemCollected?.Node.SetActive(false);
        _egg?.Node.SetActive(false);
        _rock?.Node.SetActive(false);
        _leaf?.Node.SetActive(false);
        MakeCollectables();
    }

    public void Clean()
    {
        _gem?._gemCollected?.Node.SetActive(false);
        _egg?.Node.SetActive(false);
        _rock?.Node.SetActive(false);
        _leaf?.Node.SetActive(false);
    }

    // A platform someone is put back on: nothing may appear under them, not even from its own first roll.
    private bool _keepEmpty;

    /// <summary>Hides every item, the gem too, and keeps the platform empty until its item is rolled again.</summary>
    public void KeepEmpty()
    {
        Clean();
        _gem?.Node.SetActive(false);
        _keepEmpty = true;
    }

    private void ResetObjects()
    {
        if (_dressing == null) { _look = _look with { Gray = Color.Opaque }; return; }
        var first = _dressing.Pillar;
        if (first == null) return;
        // One by one rather than over an array: platforms are reset on the way through every run.
        PutBack(_srOrange, first);
        PutBack(_srWhite, first);
        PutBack(_srGray, first);
        if (_srGray != null) _srGray.Color = Color.Opaque;
    }

    // The art worn while near the view, the places in the drawing order kept for its layers since the platform was
    // made, and the layers' colours while it wears none.
    private PillarDressing? _dressing;
    internal long _stampBase;
    // One of the tower's row, whose art follows the view (not a platform made on its own).
    internal bool _inRow;
    /// <summary>Which tower style's art it wears.</summary>
    internal int _style;
    private PillarLook _look = PillarLook.Fresh;

    internal bool IsDressed => _dressing != null;

    /// <summary>Puts on <paramref name="d"/>, showing what this pillar would show; it goes live under the node next.</summary>
    internal void Wear(PillarDressing d)
    {
        _dressing = d;
        d.TakeStamps(_stampBase);
        if (_look != PillarLook.Fresh) d.Show(_look);
        _srGray = d.Gray; _srWhite = d.White; _srOrange = d.Orange; _srCrown = d.Crown;
        _dashEffect = d.Dash; _highscoreEffect = d.Highscore;
        if (_gem != null) _gem._gemCollected = d.GemCollected;
        if (_egg != null) _egg._eggCollected = d.EggCracks;
        if (_rock != null) _rock._rockCollected = d.RockCollected;
    }

    /// <summary>Takes the art off, keeping the layers' colours; null when none is worn.</summary>
    internal PillarDressing? TakeOff()
    {
        var d = _dressing;
        if (d == null) return null;
        _look = d.Look();
        _dressing = null;
        _srGray = _srWhite = _srOrange = _srCrown = null;
        _dashEffect = _highscoreEffect = null;
        if (_gem != null) _gem._gemCollected = null;
        if (_egg != null) _egg._eggCollected = Array.Empty<SkeletonAnimation?>();
        if (_rock != null) _rock._rockCollected = null;
        return d;
    }

    /// <summary>Wears art before something shows on it, wherever the view is.</summary>
    private void Dressed()
    {
        if (_dressing == null) _keeper?.Dress(this);
    }

    /// <summary>The platform an item stands on wears its art before the item's effect plays.</summary>
    internal static void DressUnder(Node item) => item.Parent?.GetComponent<Platform>()?.Dressed();

    private static void PutBack(SpriteRenderer? sr, Node under)
    {
        if (sr == null) return;
        sr.Node.SetParent(under);
        sr.Node.LocalPosition = Vector3.Zero;
    }

    private void UnparentTowers()
    {
        _srOrange?.Node.SetParent(null);
        _srWhite?.Node.SetParent(null);
        _srGray?.Node.SetParent(null);
    }

    protected internal override void OnPhysicsStep()
    {
        if (_type == PlatType.stationary) return;
        // Asleep, the node stands still and the collider wakes it before the body rejoins the world: only the view
        // is left to watch.
        if (_skipped > 0 ? _sleepsFar && FarFromView(_sleepX) : CanSleep())
        {
            // Falling behind, the node may stand up to Lag from where it should: its collider reaches that much further.
            if (_skipped++ == 0) _box?.LagGrew();
            // With a tower to watch the view for it, it stops being called at all until woken.
            if (_keeper != null) Hold();
            return;
        }
        Wake();
        var local = Node.LocalPosition;
        Advance(ref local, Node.Parent);
        Node.LocalPosition = local;
    }

    /// <summary>One step of the bob, on the node's local position: the same arithmetic, floats and all, whether
    /// the step is taken now or replayed on waking.</summary>
    private void Advance(ref Vector3 local, Node? parent)
    {
        var p = parent == null ? local : parent.TransformPoint(local);
        if (!Bob(ref p)) return;
        local = parent == null ? p : parent.InverseTransformPoint(p);
    }

    /// <summary>One step of the bob on a world position; false when the platform does not move.</summary>
    private bool Bob(ref Vector3 p)
    {
        float dt = GameClock.FixedDeltaTime;
        if (_type == PlatType.vertical)
        {
            p = new Vector3(p.X, p.Y + _vy * dt * _signY, p.Z);
            _doneY += _vy * dt;
            if (_doneY >= _rangeY) { _doneY = 0; _signY = -_signY; }
        }
        else if (_type == PlatType.horizontal)
        {
            p = new Vector3(p.X + _vx * dt * _signX, p.Y, p.Z);
            _doneX += _vx * dt;
            if (_doneX >= _rangeX) { _doneX = 0; _signX = -_signX; }
        }
        else return false;
        return true;
    }

    /// <summary>
    /// <see cref="Replay"/> of an up-and-down bob under a parent standing at height +0, as the tower does. Adding +0
    /// and taking it off again leaves a height as it was, but for -0, which the addition turns into +0 (a NaN is
    /// passed to the general loop): so each step is one addition, not three, with the same floats.
    /// </summary>
    private void ReplayUpAndDown(ref Vector3 local, Vector3 at, int steps)
    {
        float dt = GameClock.FixedDeltaTime;
        float x = local.X, y = local.Y, z = local.Z;
        float vy = _vy, range = _rangeY, done = _doneY;
        int sign = _signY;
        for (int i = 0; i < steps; i++)
        {
            x = at.X + x - at.X;
            z = at.Z + z - at.Z;
            if (BitConverter.SingleToUInt32Bits(y) == 0x80000000u) y = 0f;
            y += vy * dt * sign;
            done += vy * dt;
            if (done >= range) { done = 0; sign = -sign; }
        }
        _doneY = done;
        _signY = sign;
        local = new Vector3(x, y, z);
    }

    /// <summary>Many steps of the bob under a parent that stands still meanwhile: the arithmetic of
    /// <see cref="Advance"/>, with the parent's pose read once rather than twice a step.</summary>
    private void Replay(ref Vector3 local, Node? parent, int steps)
    {
        if (parent == null || parent.Rotation != 0f || parent.Scale != 1f)
        {
            for (int i = 0; i < steps; i++) Advance(ref local, parent);
            return;
        }
        // Unturned and unscaled, the parent's transform is its position added and taken off again.
        var at = parent.Position;
        if (_type == PlatType.vertical && BitConverter.SingleToUInt32Bits(at.Y) == 0u && !float.IsNaN(local.Y))
        {
            ReplayUpAndDown(ref local, at, steps);
            return;
        }
        for (int i = 0; i < steps; i++)
        {
            var p = at + local;
            if (!Bob(ref p)) return;
            local = p - at;
        }
    }

    private bool CanSleep()
    {
        if (!_sleepsFar) return false;
        // A body in the world may be touched this step; one parked out of it wakes us before it comes back.
        _box ??= GetComponent<Collider>();
        if (_box == null || !_box.IsParked) return false;
        _sleepX = Node.Position.X;
        return FarFromView(_sleepX);
    }

    private bool FarFromView(float x)
    {
        var cam = Scene.MainCamera;
        return cam != null && MathF.Abs(x - cam.Node.Position.X) > AwakeHalfWidth(Scene, cam);
    }

    /// <summary>How far either side of the camera platforms stay awake.</summary>
    internal static float AwakeHalfWidth(Scene scene, Camera cam)
    {
        var screen = scene.ScreenSize;
        return cam.OrthoHalfHeight * (screen.Y > 0f ? screen.X / screen.Y : 1f) + AwakeMargin;
    }

    // The tower that built this platform watches the view for it while its steps are held; the scene's step count
    // when they were held (-1: they are not), and its place in the tower's watch.
    internal PlatformsManager? _keeper;
    private long _heldSince = -1;
    internal int _watchSlot = -1;
    internal float SleepX => _sleepX;

    private void Hold()
    {
        _heldSince = Scene.PhysicsStepsBegun;
        HoldPhysicsSteps(true);
        _keeper!.Watch(this);
    }

    /// <summary>Counts the held steps as slept through and has the platform called again.</summary>
    private void StopHolding()
    {
        _skipped += (int)(Scene.PhysicsStepsBegun - _heldSince);
        _heldSince = -1;
        HoldPhysicsSteps(false);
        _keeper?.Unwatch(this);
    }

    // Disabled, it would not move: the steps held so far are counted, and no more until it is called again.
    protected internal override void OnDisabled()
    {
        if (_heldSince >= 0) StopHolding();
    }

    /// <summary>Replays the steps slept through, so the node stands where it would have stood.</summary>
    public void Wake()
    {
        if (_heldSince >= 0) StopHolding();
        int n = _skipped;
        if (n == 0) return;
        _skipped = 0;
        var local = Node.LocalPosition;
        Replay(ref local, Node.Parent, n);
        Node.LocalPosition = local;
    }

    /// <summary>The bob never takes the node further from where it fell asleep than one leg of its path, the
    /// first leg included, which starts from what had been travelled; the rest covers rounding.</summary>
    public float Lag
    {
        get
        {
            if (_skipped == 0) return 0f;
            float dt = GameClock.FixedDeltaTime;
            if (_type == PlatType.vertical) return Leg(_rangeY, _doneY, _vy * dt);
            if (_type == PlatType.horizontal) return Leg(_rangeX, _doneX, _vx * dt);
            return 0f;
        }
    }

    private static float Leg(float range, float done, float step) =>
        MathF.Max(MathF.Abs(range), range - done) + MathF.Abs(step) + 0.05f;

    protected internal override void OnCopiedFrom(Component original)
    {
        _skipped = 0; _box = null; _heldSince = -1; _watchSlot = -1;
        _dressing = null; _stampBase = 0; _inRow = false; _look = PillarLook.Fresh;
        _gem = null; _egg = null; _rock = null; _leaf = null;
        HoldIfStill();
    }

    public void GetDashed(bool _isHighScore)
    {
        Dressed();
        if (Scene.Store.GetInt(nameof(SettingData.DoVibrate)) == 1) Vibration.Of(Scene).Vibrate();
        OneShot.Play(_isHighScore ? _highscoreEffect : _dashEffect);
        _srWhite?.TweenColor(Color.Opaque, 0.2f);
        this.StartSequenceAfter(0.2f, static p => p._srOrange?.TweenColor(Color.Opaque, 0.3f));
    }

    public void ResetDash()
    {
        if (_srOrange != null) { Scene.Tweens.Kill(_srOrange); _srOrange.Color = Color.Transparent; }
        if (_srWhite != null) { Scene.Tweens.Kill(_srWhite); _srWhite.Color = Color.Transparent; }
        if (_dressing == null) _look = _look with { White = Color.Transparent, Orange = Color.Transparent };
        _dashEffect?.Node.SetActive(false);
        _highscoreEffect?.Node.SetActive(false);
        _traveledY = 0;
        ResetCollectables();
        StopAllSequences();
    }

    public void LevelFinishedEffect()
    {
        Dressed();
        StartSequence(stopMovementAndGoUp());
    }

    private IEnumerator stopMovementAndGoUp()
    {
        if (_srOrange != null) _srOrange.Color = Color.Transparent;
        if (_srGray != null) _srGray.Color = Color.Transparent;
        _srWhite?.TweenColor(Color.Opaque, 0.2f);
        yield return Wait.Seconds(0.2f);
        _srWhite?.TweenColor(Color.Transparent, 0.2f);
        _srOrange?.TweenColor(Color.Opaque, 0.2f);
        yield return Wait.Seconds(0.01f);
        Node.TweenMoveY(10f, 2f).SetSettings(_param ?? new TweenSettings { Ease = Ease.InOutSine });
        yield return Wait.Seconds(1.5f);
        StartSequence(CelebrationEffect());
        StartSequence(CelebrationSound());
    }

    private IEnumerator CelebrationEffect()
    {
        while (true)
        {
            OneShot.Play(_highscoreEffect);
            yield return Wait.Seconds(0.7f);
        }
    }

    private IEnumerator CelebrationSound()
    {
        while (true)
        {
            GameManager._gameManager?._SoundMgr?.PlayFireWork();
            yield return Wait.Seconds(1.76f);
        }
    }

    protected internal override void OnCollisionBegin(Collision collision)
    {
        if (_isFinish && collision.OtherTag == "Player") StartSequence(FreeFinishCheck().Begin(collision.Other));
    }

    // Watches of characters landed here; one that has ended serves the next landing.
    private readonly List<FinishCheck> _finishChecks = new(2);

    /// <summary>Made when the platform becomes the finish, so the landing on it allocates nothing.</summary>
    internal void GetReadyToFinish()
    {
        if (_finishChecks.Count == 0) _finishChecks.Add(new FinishCheck(this, RiseWith));
    }

    private FinishCheck FreeFinishCheck()
    {
        for (int i = 0; i < _finishChecks.Count; i++)
            if (!_finishChecks[i].Running) return _finishChecks[i];
        var check = new FinishCheck(this, RiseWith);
        _finishChecks.Add(check);
        return check;
    }

    private void RiseWith(Node character) =>
        character.TweenLocalMoveX(0f, 0.5f).SetSettings(_param ?? new TweenSettings { Ease = Ease.InOutSine });
}
