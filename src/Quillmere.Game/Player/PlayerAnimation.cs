using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>Plays the character's named animations on its skeleton and switches its skins.</summary>
public sealed class PlayerAnimation : Component
{
    public SkeletonAnimation? skeleton;
    public string _jumpUp = "jump_up";
    public string _jumpDown = "jump_down";
    public string _jumpGround = "jump_grounded";
    public string _dive = "dive";
    public string _diveGrounded = "dive_grounded";
    public string _idle = "idle";
    public SkeletonAnimation? _dashBack;
    public SkeletonAnimation? _dashFront;
    public string _dashAppear = "appear";
    public string _dashDisappaer = "dissapear";
    public SkeletonAnimation? _skinEffecFront;
    public SkeletonAnimation? _skinEffectBack;
    public string[] _skinsList = Array.Empty<string>();
    public int _curentSkin;
    public PlayerMovement? _mover;

    protected internal override void OnEnabled() { _mover ??= GetComponent<PlayerMovement>(); }

    public void Play(string name) => Play(name, false);

    public void Play(string name, bool loop) => skeleton?.State.SetAnimation(0, name, loop);

    public void Play(SkeletonAnimation? sk, string name, bool goState)
    {
        if (sk == null) return;
        sk.Node.SetActive(goState);
        sk.State.ClearTracks();
        sk.State.SetAnimation(0, name, false);
    }

    public void JumpUp() => Play(_jumpUp);
    public void JumpDown() => Play(_jumpDown);
    public void JumpGrounded() => Play(_jumpGround);
    public void Idle() => Play(_idle);

    public void Dive()
    {
        Play(_dive);
        Play(_dashBack, _dashAppear, true);
        Play(_dashFront, _dashAppear, true);
    }

    public void DiveGrounded()
    {
        Play(_diveGrounded);
        Play(_dashBack, _dashDisappaer, true);
        Play(_dashFront, _dashDisappaer, true);
    }

    public void DiveClear()
    {
        foreach (var sk in new[] { _dashBack, _dashFront })
        {
            if (sk == null) continue;
            sk.Node.SetActive(false);
            sk.State.ClearTracks();
        }
    }

    public void PauseAnimation() { if (skeleton != null) skeleton.State.TimeScale = 0; }
    public void UnpauseAnimation() { if (skeleton != null) skeleton.State.TimeScale = 1; }
}
