using Quillmere.Platform;

namespace Quillmere.Content;

/// <summary>
/// Every sound of the game, synthesised once. Deterministic: the same code always gives the same samples.
/// </summary>
public sealed class SoundLibrary
{
    /// <summary>Characters with their own jump and stomp sounds (skin numbers 0 to 3).</summary>
    public const int CharacterCount = 4;

    private static readonly Lazy<SoundLibrary> SharedInstance = new(() => new SoundLibrary(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The library started on first use and shared by every scene; its clips render in the background.</summary>
    public static SoundLibrary Shared => SharedInstance.Value;

    // Every clip renders on a worker of its own, the tune (the longest) first; the first read of a clip waits for it.
    private readonly Task<AudioClip> _tune = Task.Run(BackgroundTune.Render);

    private static Task<AudioClip> Synth(Func<AudioClip> make) => Task.Run(make);

    private static Task<AudioClip[]> Synth(int count, Func<int, AudioClip> make) =>
        Task.WhenAll(Enumerable.Range(0, count).Select(i => Task.Run(() => make(i))));

    private readonly Task<AudioClip[]> _jumps = Synth(CharacterCount, PlayerSounds.Jump);
    private readonly Task<AudioClip[]> _stomps = Synth(CharacterCount, PlayerSounds.Stomp);
    private readonly Task<AudioClip[]> _grounds = Synth(3, PlayerSounds.Ground);
    private readonly Task<AudioClip[]> _eggCracks = Synth(3, ItemSounds.EggCrack);

    public IReadOnlyList<AudioClip> JumpSounds => _jumps.Result;
    public IReadOnlyList<AudioClip> StompSounds => _stomps.Result;
    public IReadOnlyList<AudioClip> GroundSounds => _grounds.Result;
    public IReadOnlyList<AudioClip> EggCrackSounds => _eggCracks.Result;

    private readonly Task<AudioClip> _jumpSwoosh = Synth(PlayerSounds.JumpSwoosh);
    public AudioClip JumpSwoosh => _jumpSwoosh.Result;
    private readonly Task<AudioClip> _dashSwoosh = Synth(PlayerSounds.DashSwoosh);
    public AudioClip DashSwoosh => _dashSwoosh.Result;
    private readonly Task<AudioClip> _dashImpact = Synth(PlayerSounds.DashImpact);
    public AudioClip DashImpact => _dashImpact.Result;
    private readonly Task<AudioClip> _stompClick = Synth(PlayerSounds.StompClick);
    public AudioClip StompClick => _stompClick.Result;
    private readonly Task<AudioClip> _powerMove = Synth(PlayerSounds.PowerMove);
    public AudioClip PowerMove => _powerMove.Result;

    private readonly Task<AudioClip> _eggGoo = Synth(ItemSounds.EggGoo);
    public AudioClip EggGoo => _eggGoo.Result;
    private readonly Task<AudioClip> _gemCollect = Synth(ItemSounds.GemCollect);
    public AudioClip GemCollect => _gemCollect.Result;
    private readonly Task<AudioClip> _leafBounce = Synth(ItemSounds.LeafBounce);
    public AudioClip LeafBounce => _leafBounce.Result;
    private readonly Task<AudioClip> _rockBreaking = Synth(ItemSounds.RockBreaking);
    public AudioClip RockBreaking => _rockBreaking.Result;

    private readonly Task<AudioClip> _angel = Synth(DeathSounds.Angel);
    public AudioClip Angel => _angel.Result;
    private readonly Task<AudioClip> _butterflies = Synth(DeathSounds.Butterflies);
    public AudioClip Butterflies => _butterflies.Result;
    private readonly Task<AudioClip> _flowers = Synth(DeathSounds.Flowers);
    public AudioClip Flowers => _flowers.Result;
    private readonly Task<AudioClip> _parachute = Synth(DeathSounds.Parachute);
    public AudioClip Parachute => _parachute.Result;
    private readonly Task<AudioClip> _rockDeath = Synth(DeathSounds.Rock);
    public AudioClip RockDeath => _rockDeath.Result;
    private readonly Task<AudioClip> _randomDeath = Synth(DeathSounds.Random);
    public AudioClip RandomDeath => _randomDeath.Result;

    private readonly Task<AudioClip> _uiHighScore = Synth(InterfaceSounds.HighScore);
    public AudioClip UiHighScore => _uiHighScore.Result;
    private readonly Task<AudioClip> _uiRevive = Synth(InterfaceSounds.Revive);
    public AudioClip UiRevive => _uiRevive.Result;
    private readonly Task<AudioClip> _uiNewBest = Synth(InterfaceSounds.NewBest);
    public AudioClip UiNewBest => _uiNewBest.Result;
    private readonly Task<AudioClip> _uiBack = Synth(InterfaceSounds.Back);
    public AudioClip UiBack => _uiBack.Result;
    private readonly Task<AudioClip> _uiSelect = Synth(InterfaceSounds.Select);
    public AudioClip UiSelect => _uiSelect.Result;
    private readonly Task<AudioClip> _uiCredits = Synth(InterfaceSounds.Credits);
    public AudioClip UiCredits => _uiCredits.Result;
    private readonly Task<AudioClip> _uiHome = Synth(InterfaceSounds.Home);
    public AudioClip UiHome => _uiHome.Result;
    private readonly Task<AudioClip> _uiPlay = Synth(InterfaceSounds.Play);
    public AudioClip UiPlay => _uiPlay.Result;
    private readonly Task<AudioClip> _uiRate = Synth(InterfaceSounds.Rate);
    public AudioClip UiRate => _uiRate.Result;
    private readonly Task<AudioClip> _uiSetMusic = Synth(InterfaceSounds.SetMusic);
    public AudioClip UiSetMusic => _uiSetMusic.Result;
    private readonly Task<AudioClip> _uiSetSound = Synth(InterfaceSounds.SetSound);
    public AudioClip UiSetSound => _uiSetSound.Result;
    private readonly Task<AudioClip> _uiSwipeLeft = Synth(InterfaceSounds.SwipeLeft);
    public AudioClip UiSwipeLeft => _uiSwipeLeft.Result;
    private readonly Task<AudioClip> _uiSwipeRight = Synth(InterfaceSounds.SwipeRight);
    public AudioClip UiSwipeRight => _uiSwipeRight.Result;

    /// <summary>Played at three times their volume; made quiet to leave room for that.</summary>
    private readonly Task<AudioClip> _finishLine = Synth(CelebrationSounds.FinishLine);
    public AudioClip FinishLine => _finishLine.Result;
    private readonly Task<AudioClip> _fireworks = Synth(CelebrationSounds.Fireworks);
    public AudioClip Fireworks => _fireworks.Result;

    /// <summary>The background tune; loops seamlessly.</summary>
    public AudioClip Music => _tune.Result;


    /// <summary>Every clip, the music last.</summary>
    public IEnumerable<AudioClip> All =>
        JumpSounds.Concat(StompSounds).Concat(GroundSounds).Concat(EggCrackSounds).Concat(new[]
        {
            JumpSwoosh, DashSwoosh, DashImpact, StompClick, PowerMove, EggGoo, GemCollect, LeafBounce, RockBreaking,
            Angel, Butterflies, Flowers, Parachute, RockDeath, RandomDeath,
            UiHighScore, UiRevive, UiBack, UiSelect, UiCredits, UiHome, UiPlay, UiRate, UiSetMusic, UiSetSound,
            UiSwipeLeft, UiSwipeRight, UiNewBest, FinishLine, Fireworks, Music,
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
