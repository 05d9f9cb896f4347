using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// The character's controller: taps become jumps and dashes, platform contacts become landings and points,
/// item triggers raise pick-up icons and fill the leaf meter; it also drives the two tutorial lessons.
/// </summary>
public sealed class PlayerMovement : Component
{
    public float _jumpPower = 11.5f;
    public float _movePower = 260f;
    public float _dashPower = 20f;
    public float _jumpDelay = 0.05f;
    public bool isGrounded;
    public bool didDash;
    public bool didGoDown;
    public RigidBody2D? body;
    public SpriteRenderer? sr;
    private Color _originalColor = Color.White;
    public PlayerAnimation? _anim;
    private PlayerVFX? _vfx;
    private PlayerCollectables? _collectables;
    public PlayerPowerUp? _power;
    public PlayerDeath? _death;
    public GameManager? _gameManager;
    public Node? _lastPlatform;
    private Vector2 _currentVelocity;
    public float _spamLimit = 0.5f;
    public bool _didPress;
    public float _spamChrono;
    public Node? _crown;

    /// <summary>The world y below which the character is lost.</summary>
    public const float DeathHeight = -4f;
    /// <summary>Taps at or above this viewport height never move the character (the top bar's buttons live there).</summary>
    public const float TapCeiling = 0.8f;
    /// <summary>A contact with the feet further than this below a platform's top is a bump on its side, not a landing.</summary>
    public const float LandingDepth = 0.25f;
    /// <summary>Feet this far below the top of the platform stood on: the character has slipped off it.</summary>
    public const float SlipDepth = 0.3f;

    // Frozen in mid-air by the dash lesson; only the lesson's tap (or a new run) lets go.
    private bool _heldForLesson;
    // The x of the furthest platform reached in this run: only a platform beyond it earns a point.
    private float _furthestX;

    /// <summary>Frozen by the game itself (the dash lesson, a flight): a pause must neither save nor release it.</summary>
    public bool IsHeld => _heldForLesson || _power?._isPower == true;

    protected internal override void OnFirstFrame()
    {
        body = GetComponent<RigidBody2D>();
        if (sr != null) _originalColor = sr.Color;
        _anim = GetComponent<PlayerAnimation>();
        _vfx = GetComponent<PlayerVFX>();
        _collectables = GetComponent<PlayerCollectables>();
        _power = GetComponent<PlayerPowerUp>();
        _death = GetComponent<PlayerDeath>();
        _gameManager = GameManager._gameManager;
        if (_gameManager != null) _gameManager._player = this;
        PausePlayer();
    }

    private bool IsRunning(GameManager gm)
    {
        if (gm._isDead || gm._isPaused || !gm._isPlaying) return false;
        var next = gm._uIManager?._nextLevelScreen;
        return next == null || !next.ActiveInHierarchy;
    }

    private TutorialManager? Tutorial => _gameManager?._tutorialManager;

    protected internal override void OnFrame()
    {
        var gm = _gameManager;
        if (gm == null || !IsRunning(gm)) return;
        var tuto = Tutorial;
        if (tuto != null && tuto._isShowTuto) { TutorialStep(tuto); return; }

        bool windowOpen = true;
        if (_didPress)
        {
            _spamChrono += Time.DeltaTime;
            if (_spamChrono >= _spamLimit) { _didPress = false; _spamChrono = 0; }
            else windowOpen = false;
        }
        if (windowOpen && (Input.PointerPressedThisFrame || Input.TapKeyPressed))
        {
            _didPress = true;
            bool accepted = Input.TapKeyPressed && !Input.PointerPressedThisFrame
                || Input.ScreenToViewport(Input.PointerPosition).Y < TapCeiling;
            if (accepted)
            {
                // The finish platform is the end of the row: from it there is nowhere to jump to.
                if (isGrounded) { if (!OnFinishPlatform) StartJump(); }
                else if (!didDash) Dash();
            }
        }

        SlipCheck();

        if (Node.Position.Y < DeathHeight)
        {
            gm.KillPlayer();
            _death?.PlayRandom();
        }

        if (!isGrounded && !didGoDown && body != null && body.Velocity.Y < 0)
        {
            didGoDown = true;
            _anim?.Play(_anim._jumpDown);
        }
    }

    /// <summary>Farthest the character stands from a pillar's centre: clear of the next pillar's side even across the shortest gap.</summary>
    public const float StandReach = 0.5f;
    public const float SettleTime = 0.1f;
    private Tween? _settle;

    // Come down on a pillar's corner, the body would hang over the gap against the next pillar's side, and every jump
    // would bounce off that side straight back onto the corner. It steps onto the top instead.
    private void SettleOnTop()
    {
        float x = Node.LocalPosition.X, onTop = Math.Clamp(x, -StandReach, StandReach);
        if (onTop != x) _settle = Node.TweenLocalMoveX(onTop, SettleTime);
    }

    private bool OnFinishPlatform =>
        _lastPlatform != null && Node.Parent == _lastPlatform && _lastPlatform.GetComponent<Platform>()?._isFinish == true;

    // Grounded on a platform whose top is now well above the feet (slid off an edge, dropped through): falling.
    private void SlipCheck()
    {
        if (!isGrounded || Node.Parent == null) return;
        if (Node.Position.Y >= Node.Parent.Position.Y - SlipDepth) return;
        isGrounded = false;
        Node.SetParent(null);
    }

    private void TutorialStep(TutorialManager tuto)
    {
        bool tap = Input.PointerPressedThisFrame && Input.ScreenToViewport(Input.PointerPosition).Y < TapCeiling;
        if (tuto._isJumpTutorial)
        {
            if (tap && isGrounded)
            {
                StartJump();
                tuto.PhaseTransition();
            }
            // Only in mid-air: a character standing beyond the mark would otherwise be frozen on its pillar, where
            // the dash lesson's mid-air tap can never come.
            if (tuto._isJumpTutorial && !isGrounded && Node.Position.X >= 5.5f)
            {
                PausePlayer();
                _heldForLesson = true;
                tuto.DashTuto();
            }
        }
        else if (tuto._isDashTutorial)
        {
            // Standing with the dash lesson up (a restart or revive put the character back): the lesson starts over.
            if (isGrounded && !_heldForLesson)
            {
                tuto.JumpTuto();
                return;
            }
            if (tap && !isGrounded)
            {
                if (!didDash)
                {
                    UnpausePlayer();
                    Dash();
                }
                tuto.EndTutorial();
            }
        }
    }

    public void StartJump()
    {
        _anim?.Play(_anim._jumpUp);
        Node.Rotation = 0;
        _anim?.DiveClear();
        Sound?.PlayJumpSquish();
        CallLater(nameof(Jump), _jumpDelay);
    }

    private SoundManager? Sound => _gameManager?._SoundMgr;

    private void Jump()
    {
        _settle?.Kill();
        isGrounded = false;
        if (body != null)
        {
            body.Velocity = Vector2.Zero;
            body.AddImpulse(Node.Up * _jumpPower);
            body.AddForce(Node.Right * _movePower);
        }
        didDash = false;
        didGoDown = false;
        if (sr != null) sr.Color = _originalColor;
        _vfx?.JumpVfx();
        _gameManager?._data?.AddStatData(StatsData.TotalJumps, 1);
        if (_gameManager?._isPlaying == true)
        {
            Sound?.PlayJumpSound();
            Sound?.PlayJumpSwosh();
        }
        if (Node.Parent != null) Node.SetParent(null);
    }

    private void Dash()
    {
        if (body != null)
        {
            body.Velocity = Vector2.Zero;
            body.AddImpulse(-Node.Up * _dashPower);
        }
        didDash = true;
        _anim?.Dive();
        _gameManager?._data?.AddStatData(StatsData.TotalStomps, 1);
        if (_gameManager?._isPlaying == true)
        {
            Sound?.PlayStompSound();
            Sound?.PlayDashSwoosh();
        }
    }

    public void LeafJump() => Jump();

    /// <summary>How much further along x a platform must stand to count as new ground (pillars bob, they do not drift).</summary>
    public const float FurtherBy = 0.01f;

    public void RockJump() { }

    protected internal override void OnCollisionBegin(Collision collision)
    {
        if (collision.OtherTag != "Platform") return;
        var platform = collision.Other;
        // Feet below the top: the character bumped the pillar's side and keeps falling past it.
        if (Node.Position.Y < platform.Position.Y - LandingDepth) return;
        Sound?.PlayGroundSound();
        if (body != null) body.Velocity = Vector2.Zero;
        Node.SetParent(platform);
        isGrounded = true;
        _anim?.DiveClear();

        // A pillar of a tower since rebuilt is gone: landing after a restart is a first landing, not a point.
        if (_lastPlatform == null || _lastPlatform.IsDestroyed) _furthestX = platform.Position.X;
        else if (_lastPlatform != platform && platform.Position.X > _furthestX + FurtherBy)
        {
            // Only new ground counts: landing back on a pillar already passed earns nothing.
            _gameManager?.ScorePoint(1);
            _furthestX = platform.Position.X;
        }
        _lastPlatform = platform;

        if (!didDash)
        {
            _anim?.Play(_anim._jumpGround);
            _vfx?.LandNormalVfx();
            SettleOnTop();
            return;
        }

        float d = Node.Position.X - platform.Position.X;
        if (d < -0.6f)
        {
            Log.Info("Disable collider");
            if (_power?._collider != null) _power._collider.Enabled = false;
            // Off the edge: it falls free, never riding the pillar it missed nor jumping from thin air.
            Node.SetParent(null);
            isGrounded = false;
            return;
        }
        SettleOnTop();
        _anim?.DiveGrounded();
        _vfx?.LandDashVfx();
        _vfx?.ShakeCam();
        Sound?.PlayDashImpact();
        var gm = _gameManager;
        var pm = gm?._platManager;
        if (gm != null && gm._bestScore >= 1 && gm._score > gm._bestScore && !gm._didHighScoreCheckpoing)
        {
            pm?.DashPlatform(platform, true);
            gm._didHighScoreCheckpoing = true;
        }
        else pm?.DashPlatform(platform, false);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        var c = _collectables;
        switch (other.Node.Tag)
        {
            case "Leaf" when !didDash:
                if (_power != null)
                {
                    _power._currentLeafs++;
                    c?.GoUp(c._leafCollect);
                    _gameManager?._uIManager?.SetPowerProgress(_power._currentLeafs / (float)Math.Max(1, _power._neededLeafs));
                }
                break;
            case "EggRed" when didDash: c?.GoUp(c._eggRedCollect); break;
            case "EggBlue" when didDash: c?.GoUp(c._eggBlueCollect); break;
            case "EggGreen" when didDash: c?.GoUp(c._eggGreenCollect); break;
            case "Rock" when didDash: c?.GoUp(c._rockCollect); break;
            case "GemStone" when didDash: c?.GoUp(c._gemStoneCollect); break;
        }
    }

    public void KillMe()
    {
        Node.SetParent(null);
        PausePlayer();
        if (didDash) _anim?.DiveGrounded();
        else _anim?.Play(_anim._jumpGround);
        didDash = false;
    }

    public void GoToLastParent()
    {
        // Gone with the old tower, or a starting look the new tower style hid: attaching there would hide the
        // character with it, so it stays where the restart put it.
        if (_lastPlatform == null || _lastPlatform.IsDestroyed || !_lastPlatform.ActiveInHierarchy) return;
        _lastPlatform.GetComponent<Platform>()?.Wake(); // it may have slept while the view was away
        Node.SetParent(_lastPlatform);
        Node.LocalPosition = Vector3.Zero;
        _furthestX = _lastPlatform.Position.X;
        // Its first roll may still be to come: the character must not land in a fresh rock, gem or leaf.
        _lastPlatform.GetComponent<Platform>()?.KeepEmpty();
    }

    public void PausePlayer()
    {
        if (body != null)
        {
            body.IsKinematic = true;
            _currentVelocity = body.Velocity;
            body.Velocity = Vector2.Zero;
        }
        _anim?.PauseAnimation();
    }

    public void UnpausePlayer()
    {
        _heldForLesson = false;
        if (body != null)
        {
            body.IsKinematic = false;
            body.Velocity = _currentVelocity;
        }
        _anim?.UnpauseAnimation();
        Node.Rotation = 0;
        if (_power?._collider != null) _power._collider.Enabled = true;
    }
}
