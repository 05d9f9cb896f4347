using Quillmere.Platform;

namespace Quillmere.Content;

/// <summary>
/// Every sound of the game, synthesised once. Deterministic: the same code always gives the same samples.
/// </summary>
public sealed class SoundLibrary
{
    /// <summary>Characters with their own jump and stomp sounds (skin numbers 0 to 3).</summary>
    public const int CharacterCount = 4;

    private static readonly Lazy<SoundLibrary> SharedInstance = new(() => Load(Cache), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The library started on first use and shared by every scene; its clips render in the background.</summary>
    public static SoundLibrary Shared => SharedInstance.Value;

    /// <summary>Where the shared library keeps its clips between runs; set before its first use, or none.</summary>
    public static ContentCache? Cache { get; set; }

    /// <summary>The clips read from the cache when it holds this build's, else synthesised and then written to it.</summary>
    public static SoundLibrary Load(ContentCache? cache)
    {
        if (cache == null) return new SoundLibrary();
        // The music is read from the file as it plays: only the stretch playing is in memory.
        if (cache.TryRead(SoundCacheFormat.FileName, (CacheReading r) => SoundCacheFormat.Read(r, static name => name == BackgroundTune.Name)) is { } kept)
        {
            // The library asks for its clips in the same order every time, the order they were written in.
            int next = 0;
            return new SoundLibrary(make => next < kept.Count ? Task.FromResult(kept[next++]) : Task.Run(make));
        }
        var made = new List<Task<(AudioClip Clip, float[] Samples)>>();
        var library = new SoundLibrary(make =>
        {
            // The samples are taken as each clip is made, before the sound device could let them go.
            var one = Task.Run(() => { var clip = make(); return (Clip: clip, clip.Samples); });
            made.Add(one);
            return one.ContinueWith(t => t.GetAwaiter().GetResult().Clip, TaskContinuationOptions.ExecuteSynchronously);
        });
        cache.WriteAfter(library.Made, SoundCacheFormat.FileName, () =>
        {
            var clips = made.Select(t => t.Result).ToList();
            // The library keeps its synthesis function for good: without this its list would hold every clip's
            // float samples for the whole session, after the sound device let go of them.
            made.Clear();
            return w => SoundCacheFormat.Write(w, clips.Select(c => c.Clip).ToList(), clips.Select(c => c.Samples).ToList());
        });
        return library;
    }

    private readonly Func<Func<AudioClip>, Task<AudioClip>> _run;
    private readonly Task<AudioClip> _tune;

    /// <param name="synthesise">Runs one clip's synthesis and completes with the clip; by default each clip renders
    /// on a worker of its own.</param>
    public SoundLibrary(Func<Func<AudioClip>, Task<AudioClip>>? synthesise = null)
    {
        _run = synthesise ?? (static make => Task.Run(make));
        _tune = _run(BackgroundTune.Render); // the longest, so first
        _jumps = Synth(CharacterCount, PlayerSounds.Jump);
        _stomps = Synth(CharacterCount, PlayerSounds.Stomp);
        _grounds = Synth(3, PlayerSounds.Ground);
        _eggCracks = Synth(3, ItemSounds.EggCrack);
        _jumpSwoosh = Synth(PlayerSounds.JumpSwoosh);
        _dashSwoosh = Synth(PlayerSounds.DashSwoosh);
        _dashImpact = Synth(PlayerSounds.DashImpact);
        _stompClick = Synth(PlayerSounds.StompClick);
        _powerMove = Synth(PlayerSounds.PowerMove);
        _eggGoo = Synth(ItemSounds.EggGoo);
        _gemCollect = Synth(ItemSounds.GemCollect);
        _leafBounce = Synth(ItemSounds.LeafBounce);
        _rockBreaking = Synth(ItemSounds.RockBreaking);
        _angel = Synth(DeathSounds.Angel);
        _butterflies = Synth(DeathSounds.Butterflies);
        _flowers = Synth(DeathSounds.Flowers);
        _parachute = Synth(DeathSounds.Parachute);
        _rockDeath = Synth(DeathSounds.Rock);
        _randomDeath = Synth(DeathSounds.Random);
        _uiHighScore = Synth(InterfaceSounds.HighScore);
        _uiRevive = Synth(InterfaceSounds.Revive);
        _uiNewBest = Synth(InterfaceSounds.NewBest);
        _uiBack = Synth(InterfaceSounds.Back);
        _uiSelect = Synth(InterfaceSounds.Select);
        _uiCredits = Synth(InterfaceSounds.Credits);
        _uiHome = Synth(InterfaceSounds.Home);
        _uiPlay = Synth(InterfaceSounds.Play);
        _uiRate = Synth(InterfaceSounds.Rate);
        _uiSetMusic = Synth(InterfaceSounds.SetMusic);
        _uiSetSound = Synth(InterfaceSounds.SetSound);
        _uiSwipeLeft = Synth(InterfaceSounds.SwipeLeft);
        _uiSwipeRight = Synth(InterfaceSounds.SwipeRight);
        _finishLine = Synth(CelebrationSounds.FinishLine);
        _fireworks = Synth(CelebrationSounds.Fireworks);
        Effects = Task.WhenAll(
            _jumps, _stomps, _grounds, _eggCracks, _jumpSwoosh, _dashSwoosh, _dashImpact, _stompClick, _powerMove, _eggGoo,
            _gemCollect, _leafBounce, _rockBreaking, _angel, _butterflies, _flowers, _parachute, _rockDeath, _randomDeath,
            _uiHighScore, _uiRevive, _uiNewBest, _uiBack, _uiSelect, _uiCredits, _uiHome, _uiPlay, _uiRate, _uiSetMusic,
            _uiSetSound, _uiSwipeLeft, _uiSwipeRight, _finishLine, _fireworks);
        Made = Task.WhenAll(Effects, _tune);
    }

    /// <summary>Completes when every effect is made (the music may still be rendering).</summary>
    public Task Effects { get; }
    /// <summary>Completes when the background tune is made.</summary>
    public Task Tune => _tune;
    public bool EffectsReady => Effects.IsCompletedSuccessfully;
    public bool MusicReady => _tune.IsCompletedSuccessfully;
    /// <summary>Completes when every clip is made. Reading a clip before then waits for it.</summary>
    public Task Made { get; }

    private Task<AudioClip> Synth(Func<AudioClip> make) => _run(make);

    private Task<AudioClip[]> Synth(int count, Func<int, AudioClip> make) =>
        Task.WhenAll(Enumerable.Range(0, count).Select(i => _run(() => make(i))));

    private readonly Task<AudioClip[]> _jumps;
    private readonly Task<AudioClip[]> _stomps;
    private readonly Task<AudioClip[]> _grounds;
    private readonly Task<AudioClip[]> _eggCracks;

    public IReadOnlyList<AudioClip> JumpSounds => _jumps.Result;
    public IReadOnlyList<AudioClip> StompSounds => _stomps.Result;
    public IReadOnlyList<AudioClip> GroundSounds => _grounds.Result;
    public IReadOnlyList<AudioClip> EggCrackSounds => _eggCracks.Result;

    private readonly Task<AudioClip> _jumpSwoosh;
    public AudioClip JumpSwoosh => _jumpSwoosh.Result;
    private readonly Task<AudioClip> _dashSwoosh;
    public AudioClip DashSwoosh => _dashSwoosh.Result;
    private readonly Task<AudioClip> _dashImpact;
    public AudioClip DashImpact => _dashImpact.Result;
    private readonly Task<AudioClip> _stompClick;
    public AudioClip StompClick => _stompClick.Result;
    private readonly Task<AudioClip> _powerMove;
    public AudioClip PowerMove => _powerMove.Result;

    private readonly Task<AudioClip> _eggGoo;
    public AudioClip EggGoo => _eggGoo.Result;
    private readonly Task<AudioClip> _gemCollect;
    public AudioClip GemCollect => _gemCollect.Result;
    private readonly Task<AudioClip> _leafBounce;
    public AudioClip LeafBounce => _leafBounce.Result;
    private readonly Task<AudioClip> _rockBreaking;
    public AudioClip RockBreaking => _rockBreaking.Result;

    private readonly Task<AudioClip> _angel;
    public AudioClip Angel => _angel.Result;
    private readonly Task<AudioClip> _butterflies;
    public AudioClip Butterflies => _butterflies.Result;
    private readonly Task<AudioClip> _flowers;
    public AudioClip Flowers => _flowers.Result;
    private readonly Task<AudioClip> _parachute;
    public AudioClip Parachute => _parachute.Result;
    private readonly Task<AudioClip> _rockDeath;
    public AudioClip RockDeath => _rockDeath.Result;
    private readonly Task<AudioClip> _randomDeath;
    public AudioClip RandomDeath => _randomDeath.Result;

    private readonly Task<AudioClip> _uiHighScore;
    public AudioClip UiHighScore => _uiHighScore.Result;
    private readonly Task<AudioClip> _uiRevive;
    public AudioClip UiRevive => _uiRevive.Result;
    private readonly Task<AudioClip> _uiNewBest;
    public AudioClip UiNewBest => _uiNewBest.Result;
    private readonly Task<AudioClip> _uiBack;
    public AudioClip UiBack => _uiBack.Result;
    private readonly Task<AudioClip> _uiSelect;
    public AudioClip UiSelect => _uiSelect.Result;
    private readonly Task<AudioClip> _uiCredits;
    public AudioClip UiCredits => _uiCredits.Result;
    private readonly Task<AudioClip> _uiHome;
    public AudioClip UiHome => _uiHome.Result;
    private readonly Task<AudioClip> _uiPlay;
    public AudioClip UiPlay => _uiPlay.Result;
    private readonly Task<AudioClip> _uiRate;
    public AudioClip UiRate => _uiRate.Result;
    private readonly Task<AudioClip> _uiSetMusic;
    public AudioClip UiSetMusic => _uiSetMusic.Result;
    private readonly Task<AudioClip> _uiSetSound;
    public AudioClip UiSetSound => _uiSetSound.Result;
    private readonly Task<AudioClip> _uiSwipeLeft;
    public AudioClip UiSwipeLeft => _uiSwipeLeft.Result;
    private readonly Task<AudioClip> _uiSwipeRight;
    public AudioClip UiSwipeRight => _uiSwipeRight.Result;

    /// <summary>Played at three times their volume; made quiet to leave room for that.</summary>
    private readonly Task<AudioClip> _finishLine;
    public AudioClip FinishLine => _finishLine.Result;
    private readonly Task<AudioClip> _fireworks;
    public AudioClip Fireworks => _fireworks.Result;

    /// <summary>The background tune; loops seamlessly.</summary>
    public AudioClip Music => _tune.Result;


    /// <summary>Every clip, the music last.</summary>
    public IEnumerable<AudioClip> All => EffectClips.Append(Music);

    /// <summary>Every clip but the music: the ones played once at a time, never looped. Waits for them.</summary>
    public IEnumerable<AudioClip> EffectClips =>
        JumpSounds.Concat(StompSounds).Concat(GroundSounds).Concat(EggCrackSounds).Concat(new[]
        {
            JumpSwoosh, DashSwoosh, DashImpact, StompClick, PowerMove, EggGoo, GemCollect, LeafBounce, RockBreaking,
            Angel, Butterflies, Flowers, Parachute, RockDeath, RandomDeath,
            UiHighScore, UiRevive, UiBack, UiSelect, UiCredits, UiHome, UiPlay, UiRate, UiSetMusic, UiSetSound,
            UiSwipeLeft, UiSwipeRight, UiNewBest, FinishLine, Fireworks,
        });

    /// <summary>Writes every clip as a 16-bit WAV file named after it; returns the paths.</summary>
    public List<string> WriteWavFiles(string folder)
    {
        Directory.CreateDirectory(folder);
        var paths = new List<string>();
        foreach (var clip in All)
        {
            var path = Path.Combine(folder, clip.Name + ".wav");
            WavFile.Write(path, clip);
            paths.Add(path);
        }
        return paths;
    }
}
