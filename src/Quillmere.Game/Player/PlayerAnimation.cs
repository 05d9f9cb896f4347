/*
 * Drives the character's main skeleton and the separate dash and skin-effect skeletons around it.
 * Movement animations replace one another on track 0 of the main skeleton. Skin changes go through
 * ChangeSkin, which plays the effect, waits and then calls SetSkin; SetSkin also stores the
 * choice, and OnFirstFrame reads it back without the effect. A dive is a sequence of calls: Dive
 * brings the dash effects in, DiveGrounded plays them out and DiveClear switches their nodes off.
 */
using System.Collections;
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
    /// <summary>
    /// Index into _skinsList, written by SetSkin only after its range check.
    /// </summary>
    public int _curentSkin;
    public PlayerMovement? _mover;

    /// <summary>Seconds between the start of the skin-change effect and the switch.</summary>
    public const float SkinSwitchDelay = 0.3f;

    protected internal override void OnEnabled() { _mover ??= GetComponent<PlayerMovement>(); }

    protected internal override void OnFirstFrame()
    {
        // The character chosen before a reload or a relaunch comes back.
        if (Scene.Store.HasKey(StoreKeys.SelectedSkin)) SetSkin(Scene.Store.GetInt(StoreKeys.SelectedSkin));
    }

    protected internal override void OnFrame()
    {
        if (Input.KeyPressed(Key.G) && DevMode.IsOn(Scene)) RandomizeSkin();
    }

    public void SetSkin(int skin_ID)
    {
        if (skin_ID < 0 || skin_ID >= _skinsList.Length) return; // a stored number from another version: keep the default
        // While the character is inactive the skeleton is left alone, but the index, the stored
        // choice and the sounds below still change.
        if (Node.ActiveInHierarchy && skeleton != null) skeleton.SetSkin(_skinsList[skin_ID]);
        _curentSkin = skin_ID;
        Scene.Store.SetInt(StoreKeys.SelectedSkin, skin_ID);
        (_mover ?? GetComponent<PlayerMovement>())?._gameManager?._SoundMgr?.SetCharSoundsIds(skin_ID);
    }

    public void ChangeSkin(int skin_ID) => StartSequence(ChangeSkinSequence(skin_ID));

    private IEnumerator ChangeSkinSequence(int skin_ID)
    {
        Play(_skinEffecFront, OneShot.AnimationName, true);
        Play(_skinEffectBack, OneShot.AnimationName, true);
        yield return Wait.Seconds(SkinSwitchDelay);
        SetSkin(skin_ID);
        // Sent after SetSkin, so the event carries the name of the skin now worn.
        if (skeleton != null) AnalyticsHelper._analyticsHelper?.Send_CharacterChangeEvent(skeleton.Skin);
    }

    public void RandomizeSkin()
    {
        int n = _skinsList.Length;
        if (n < 2) return;
        // Draw among the others: index k of the candidates skips the current skin.
        bool worn = _curentSkin >= 0 && _curentSkin < n;
        // With 5 skins and skin 2 worn, the draw is 0 to 3; 0 and 1 stand, while 2 and 3 move up
        // to 3 and 4, so the others are equally likely and 2 cannot come up. A current index
        // outside the list excludes nothing.
        int pick = Random.Range(0, worn ? n - 1 : n);
        if (worn && pick >= _curentSkin) pick++;
        Log.Info("Current= " + _curentSkin + " New= " + pick);
        ChangeSkin(pick);
    }

    public void Play(string name) => Play(name, false);

    public void Play(string name, bool loop) => skeleton?.State.SetAnimation(0, name, loop);

    /// <summary>
    /// Plays once on an effect skeleton. Clearing the tracks first drops whatever it was playing,
    /// so the new animation does not follow on from it.
    /// </summary>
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
        // The nodes stay active because the disappearing animation still has to be seen; DiveClear
        // is what hides them.
        Play(_dashBack, _dashDisappaer, true);
        Play(_dashFront, _dashDisappaer, true);
    }

    public void DiveClear()
    {
        Clear(_dashBack);
        Clear(_dashFront);
    }

    private static void Clear(SkeletonAnimation? sk)
    {
        if (sk == null) return;
        sk.Node.SetActive(false);
        sk.State.ClearTracks();
    }

    /// <summary>
    /// Freezes the main skeleton only; the dash and skin effects have their own state and keep
    /// running.
    /// </summary>
    public void PauseAnimation() { if (skeleton != null) skeleton.State.TimeScale = 0; }
    public void UnpauseAnimation() { if (skeleton != null) skeleton.State.TimeScale = 1; }
}
