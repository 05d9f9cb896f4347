using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// Plays every sound effect as a named cue on one effects source, holds the per-character jump and stomp sounds,
/// sets the music and effects levels on the mixer, balances the music against the promotion video, and switches
/// vibration.
/// </summary>
public sealed class SoundManager : Component
{
    private const string SfxParameter = "sfxVolume";
    private const string MusicParameter = "musicVolume";

    public AudioMixer _masterMixer;
    /// <summary>Effects level in dB when off (x) and on (y).</summary>
    public Vector2 _sfxVolume = new(-80, 0);
    /// <summary>Music level in dB when off (x) and on (y).</summary>
    public Vector2 _musicVolume = new(-80, -15);
    public AudioSource _musicSource;
    public AudioSource _crossPromoSource;
    /// <summary>The effects source on this node; every cue plays on it.</summary>
    public AudioSource _audio;

    public List<AudioClip> _jumpSounds = new();
    public List<AudioClip> _stompSounds = new();
    public List<AudioClip> _groundSounds = new();
    public List<AudioClip> _eggCrackSounds = new();
    public int _jumpId;
    public int _stompId;

    /// <summary>Range of the random pitch of the swoosh and impact cues.</summary>
    public Vector2 _pitchInterval;
    public AudioClip _stompClick;
    /// <summary>Pitch of the next stomp click.</summary>
    public float _stompPitch;
    public float _stompClickDelay = 0.05f;
    /// <summary>Direction (+1 or -1) in which the click pitch walks.</summary>
    public int dir = 1;

    public AudioClip _jumpSquish, _jumpSwoosh, _dashSwoosh, _dashImpact, _eggGooSound, _gemCollectSound, _leafBounceSound,
        _powerMoveSound, _rockBreakingSound, _angelSound, _butterfliesSound, _flowersSound, _parachuteSound, _rockSound,
        _randomSound, _uiHighScore, _uiRevive, _uiBtnBack, _uiBtnSelect, _uiBtnCredits, _uiBtnHome, _uiBtnPlay, _uiBtnRate,
        _uiBtnSetMusic, _uiBtnSetSound, _uiSwipeLeft, _uiSwipeRight, _finishLine, _fireWorks;
    /// <summary>The banner that comes up in a run when the score passes the best.</summary>
    public AudioClip? _uiNewBest;

    /// <summary>The effects source must be on the node before this component is added.</summary>
    protected internal override void OnCreated()
    {
        _audio = GetComponent<AudioSource>()!;
        _masterMixer ??= Scene.GetAudioMixer(); // the scene has one mixer; the builder may still set it
    }

    protected internal override void OnFirstFrame()
    {
        _audio ??= GetComponent<AudioSource>()!;
        // Effects and music start as the player left them; a fresh install starts with both on.
        _masterMixer?.SetFloat(SfxParameter, StoreKeys.IsOn(Scene.Store, StoreKeys.SoundOn) ? _sfxVolume.Y : _sfxVolume.X);
        _masterMixer?.SetFloat(MusicParameter, StoreKeys.IsOn(Scene.Store, StoreKeys.MusicOn) ? _musicVolume.Y : _musicVolume.X);
    }

    // ---- the four ways of playing ----

    public void PlaySound(AudioClip? clip)
    {
        if (clip == null || _audio == null) return;
        _audio.Pitch = 1f;
        _audio.PlayOneShot(clip);
    }

    public void PlaySound(AudioClip? clip, Vector2 pitch)
    {
        if (clip == null || _audio == null) return;
        _audio.Pitch = Random.Range(pitch.X, pitch.Y);
        _audio.PlayOneShot(clip);
    }

    public void PlaySound(AudioClip? clip, float pitch)
    {
        if (clip == null || _audio == null) return;
        _audio.Pitch = pitch;
        _audio.PlayOneShot(clip);
    }

    /// <summary>Three times the volume, at whatever pitch the previous play left.</summary>
    public void PlayHighSound(AudioClip? clip)
    {
        if (clip == null || _audio == null) return;
        _audio.PlayOneShot(clip, 3f);
    }

    // ---- cues ----

    public void PlayJumpSound() => PlaySound(At(_jumpSounds, _jumpId));
    public void PlayStompSound() => PlaySound(At(_stompSounds, _stompId));
    public void PlayGroundSound() => PlaySound(AnyOf(_groundSounds));

    /// <summary>Kept as a cue for its callers; it has no sound.</summary>
    public void PlayJumpSquish() { }

    public void PlayJumpSwosh() => PlaySound(_jumpSwoosh, _pitchInterval);
    public void PlayDashSwoosh() => PlaySound(_dashSwoosh, _pitchInterval);

    public void PlayDashImpact()
    {
        PlaySound(_dashImpact, _pitchInterval);
        this.StartSequenceAfter(_stompClickDelay, static s => s.StompClick());
    }

    public void PlayEggCrack() => PlaySound(AnyOf(_eggCrackSounds));
    public void PlayEggGoo() => PlaySound(_eggGooSound);
    public void PlayGemCollect() => PlaySound(_gemCollectSound);
    public void PlayLeafBounce() => PlaySound(_leafBounceSound);
    public void PlayPowerMove() => PlaySound(_powerMoveSound);
    public void PlayRockBreak() => PlaySound(_rockBreakingSound);

    public void PlayAngel() => PlaySound(_angelSound);
    public void PlayButterflies() => PlaySound(_butterfliesSound);
    public void PlayFlowers() => PlaySound(_flowersSound);
    public void PlayParachute() => PlaySound(_parachuteSound);
    public void PlayRockDeath() => PlaySound(_rockSound);
    public void PlayRandom() => PlaySound(_randomSound);

    public void PlayFireWork() => PlayHighSound(_fireWorks);
    public void PlayFinishLine() => PlayHighSound(_finishLine);

    public void PlayHighscore() => PlaySound(_uiHighScore);
    public void PlayNewBest() => PlaySound(_uiNewBest);
    public void PlayRevive() => PlaySound(_uiRevive);
    public void PlayBtnBack() => PlaySound(_uiBtnBack);
    public void PlayBtnCredit() => PlaySound(_uiBtnCredits);
    public void PlayBtnPlay() => PlaySound(_uiBtnPlay);
    public void PlayBtnRate() => PlaySound(_uiBtnRate);
    public void PlayBtnSelect() => PlaySound(_uiBtnSelect);
    public void PlayBtnHome() => PlaySound(_uiBtnHome);
    public void PlayBtnSetMusic() => PlaySound(_uiBtnSetMusic);
    public void PlayBtnSetSound() => PlaySound(_uiBtnSetSound);
    public void PlaySwipeLeft() => PlaySound(_uiSwipeLeft);
    public void PlaySwipeRight() => PlaySound(_uiSwipeRight);

    /// <summary>Each impact runs its own click; successive clicks walk the pitch up and down.</summary>
    private void StompClick()
    {
        PlaySound(_stompClick, _stompPitch);
        _stompPitch = _stompPitch + dir * 0.05f;
        if (_stompPitch > 1.2f || _stompPitch < 1.0f) dir = -dir;
    }

    // ---- settings and character ----

    public void SetCharSoundsIds(int id)
    {
        _jumpId = id;
        _stompId = id;
    }

    public void SetSfx(bool b)
    {
        _masterMixer?.SetFloat(SfxParameter, b ? _sfxVolume.Y : _sfxVolume.X);
        Scene.Store.SetInt(StoreKeys.SoundOn, b ? 1 : 0);
        AnalyticsHelper._analyticsHelper?.Send_UI_SetSound(b ? "On" : "Off");
    }

    public void SetMusic(bool b)
    {
        _masterMixer?.SetFloat(MusicParameter, b ? _musicVolume.Y : _musicVolume.X);
        Scene.Store.SetInt(StoreKeys.MusicOn, b ? 1 : 0);
        AnalyticsHelper._analyticsHelper?.Send_UI_SetMusic(b ? "On" : "Off");
        Log.Info("SET MUSIC: " + b);
    }

    public void SetVibration(bool b)
    {
        Scene.Store.SetInt(nameof(SettingData.DoVibrate), b ? 1 : 0);
        AnalyticsHelper._analyticsHelper?.Send_UI_SetVibration(b ? "On" : "Off");
        if (b) Vibration.Of(Scene).Vibrate();
    }

    public void SetCrossPromoAudio(bool b)
    {
        if (_crossPromoSource != null) _crossPromoSource.Volume = b ? 0.2f : 0f;
        if (_musicSource != null) _musicSource.Volume = b ? 0f : 0.8f;
    }

    private static AudioClip? At(List<AudioClip>? list, int i) =>
        list != null && i >= 0 && i < list.Count ? list[i] : null;

    private AudioClip? AnyOf(List<AudioClip>? list) =>
        list == null || list.Count == 0 ? null : list[Random.Range(0, list.Count)];
}
