using System.Collections;
using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// One pillar top of the tower: bobs on its path every physics step, carries at most one item, flashes and turns
/// orange when dashed on, and as the finish platform ends the level and rises with the character.
/// </summary>
public sealed class Platform : Component
{
    public PlatType type;
    public float _speedX = 1.5f;
    public float _speedY;
    public float _targetX = 1.5f;
    public float _targetY = 1.1f;
    private float _traveledX;
    public float _traveledY;
    public int _dirX = 1;
    public int _dirY = 1;
    public SpriteRenderer? _srGray;
    public SpriteRenderer? _srWhite;
    public SpriteRenderer? _srOrange;
    public SpriteRenderer? _srCrown;
    public SkeletonAnimation? _dashEffect;
    public SkeletonAnimation? _highscoreEffect;
    public Gem? _gemObject;
    public Egg? _eggObject;
    public Rock? _rockObject;
    public Leaf? _leafObject;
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
        ResetObjects();
        if (_isFinish) { type = PlatType.stationary; return; }
        if (Node.Position.X < 7f || _keepEmpty) return;
        int r = Random.Range(0, 10);
        if (r == 0 || r == 1) { _gemObject?.Node.SetActive(true); return; }
        _gemObject?.Node.SetActive(false);
        if (r == 5) _eggObject?.Node.SetActive(true);
        else if (r == 6) _rockObject?.Node.SetActive(true);
        else if (r >= 7) _leafObject?.Node.SetActive(true);
    }

    public void ResetCollectables()
    {
        _keepEmpty = false;
        _gemObject?._gemCollected?.Node.SetActive(false);
        _eggObject?.Node.SetActive(false);
        _rockObject?.Node.SetActive(false);
        _leafObject?.Node.SetActive(false);
        MakeCollectables();
    }

    public void Clean()
    {
        _gemObject?._gemCollected?.Node.SetActive(false);
        _eggObject?.Node.SetActive(false);
        _rockObject?.Node.SetActive(false);
        _leafObject?.Node.SetActive(false);
    }

    // A platform someone is put back on: nothing may appear under them, not even from its own first roll.
    private bool _keepEmpty;

    /// <summary>Hides every item, the gem too, and keeps the platform empty until its item is rolled again.</summary>
    public void KeepEmpty()
    {
        Clean();
        _gemObject?.Node.SetActive(false);
        _keepEmpty = true;
    }

    private void ResetObjects()
    {
        if (Node.Children.Count == 0) return;
        var first = Node.Children[0];
        foreach (var sr in new[] { _srOrange, _srWhite, _srGray })
        {
            if (sr == null) continue;
            sr.Node.SetParent(first);
            sr.Node.LocalPosition = Vector3.Zero;
        }
        if (_srGray != null) _srGray.Color = Color.Opaque;
    }

    private void UnparentTowers()
    {
        _srOrange?.Node.SetParent(null);
        _srWhite?.Node.SetParent(null);
        _srGray?.Node.SetParent(null);
    }

    protected internal override void OnPhysicsStep()
    {
        float dt = GameClock.FixedDeltaTime;
        if (type == PlatType.vertical)
        {
            var p = Node.Position;
            Node.Position = new Vector3(p.X, p.Y + _speedY * dt * _dirY, p.Z);
            _traveledY += _speedY * dt;
            if (_traveledY >= _targetY) { _traveledY = 0; _dirY = -_dirY; }
        }
        else if (type == PlatType.horizontal)
        {
            var p = Node.Position;
            Node.Position = new Vector3(p.X + _speedX * dt * _dirX, p.Y, p.Z);
            _traveledX += _speedX * dt;
            if (_traveledX >= _targetX) { _traveledX = 0; _dirX = -_dirX; }
        }
    }

    public void GetDashed(bool _isHighScore)
    {
        if (Scene.Store.GetInt(nameof(SettingData.DoVibrate)) == 1) Vibration.Of(Scene).Vibrate();
        OneShot.Play(_isHighScore ? _highscoreEffect : _dashEffect);
        _srWhite?.TweenColor(Color.Opaque, 0.2f);
        this.StartSequenceAfter(0.2f, static p => p._srOrange?.TweenColor(Color.Opaque, 0.3f));
    }

    public void ResetDash()
    {
        if (_srOrange != null) { Scene.Tweens.Kill(_srOrange); _srOrange.Color = Color.Transparent; }
        if (_srWhite != null) { Scene.Tweens.Kill(_srWhite); _srWhite.Color = Color.Transparent; }
        _dashEffect?.Node.SetActive(false);
        _highscoreEffect?.Node.SetActive(false);
        _traveledY = 0;
        ResetCollectables();
        StopAllSequences();
    }

    public void LevelFinishedEffect() => StartSequence(stopMovementAndGoUp());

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
        if (_isFinish && collision.OtherTag == "Player") StartSequence(CheckForFallDownCoroutine(collision.Other));
    }

    private IEnumerator CheckForFallDownCoroutine(Node character)
    {
        var body = character.GetComponent<RigidBody2D>();
        var gm = GameManager._gameManager;
        yield return GameManager.PlayWait(0.2f);
        double t0 = gm?.PlayTime ?? Time.GameTime;
        while (true)
        {
            // A character frozen by death also reads zero: only a living one can finish.
            if (gm?._isDead == true || gm?._isLevelFinished == true) yield break;
            // Paused, the body is held still: that is not coming to rest, and the pause does not run the clock.
            if (gm?._isPaused != true)
            {
                if (body != null && body.Velocity == Vector2.Zero)
                {
                    gm?.StartLevelFinished();
                    character.TweenLocalMoveX(0f, 0.5f).SetSettings(_param ?? new TweenSettings { Ease = Ease.InOutSine });
                    yield break;
                }
                // A character still standing here is never given up on: it cannot jump off the finish platform.
                bool standing = character.Parent == Node;
                if (!standing && (gm?.PlayTime ?? Time.GameTime) - t0 >= 1.0 - 1e-6) yield break;
            }
            yield return null;
        }
    }
}
