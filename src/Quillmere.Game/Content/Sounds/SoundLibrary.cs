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

    /// <summary>The library built on first use and shared by every scene.</summary>
    public static SoundLibrary Shared => SharedInstance.Value;

    // The tune takes about as long as all the effects together, so it renders alongside them (first initialiser).
    private readonly Task<AudioClip> _tune = Task.Run(BackgroundTune.Render);

    public IReadOnlyList<AudioClip> JumpSounds { get; }
    public IReadOnlyList<AudioClip> StompSounds { get; }
    public IReadOnlyList<AudioClip> GroundSounds { get; }
    public IReadOnlyList<AudioClip> EggCrackSounds { get; }

    public AudioClip JumpSwoosh { get; } = PlayerSounds.JumpSwoosh();
    public AudioClip DashSwoosh { get; } = PlayerSounds.DashSwoosh();
    public AudioClip DashImpact { get; } = PlayerSounds.DashImpact();
    public AudioClip StompClick { get; } = PlayerSounds.StompClick();
    public AudioClip PowerMove { get; } = PlayerSounds.PowerMove();

    public AudioClip EggGoo { get; } = ItemSounds.EggGoo();
    public AudioClip GemCollect { get; } = ItemSounds.GemCollect();
    public AudioClip LeafBounce { get; } = ItemSounds.LeafBounce();
    public AudioClip RockBreaking { get; } = ItemSounds.RockBreaking();

    public AudioClip Angel { get; } = DeathSounds.Angel();
    public AudioClip Butterflies { get; } = DeathSounds.Butterflies();
    public AudioClip Flowers { get; } = DeathSounds.Flowers();
    public AudioClip Parachute { get; } = DeathSounds.Parachute();
    public AudioClip RockDeath { get; } = DeathSounds.Rock();
    public AudioClip RandomDeath { get; } = DeathSounds.Random();

    public AudioClip UiHighScore { get; } = InterfaceSounds.HighScore();
    public AudioClip UiRevive { get; } = InterfaceSounds.Revive();
    public AudioClip UiNewBest { get; } = InterfaceSounds.NewBest();
    public AudioClip UiBack { get; } = InterfaceSounds.Back();
    public AudioClip UiSelect { get; } = InterfaceSounds.Select();
    public AudioClip UiCredits { get; } = InterfaceSounds.Credits();
    public AudioClip UiHome { get; } = InterfaceSounds.Home();
    public AudioClip UiPlay { get; } = InterfaceSounds.Play();
    public AudioClip UiRate { get; } = InterfaceSounds.Rate();
    public AudioClip UiSetMusic { get; } = InterfaceSounds.SetMusic();
    public AudioClip UiSetSound { get; } = InterfaceSounds.SetSound();
    public AudioClip UiSwipeLeft { get; } = InterfaceSounds.SwipeLeft();
    public AudioClip UiSwipeRight { get; } = InterfaceSounds.SwipeRight();

    /// <summary>Played at three times their volume; made quiet to leave room for that.</summary>
    public AudioClip FinishLine { get; } = CelebrationSounds.FinishLine();
    public AudioClip Fireworks { get; } = CelebrationSounds.Fireworks();

    /// <summary>The background tune; loops seamlessly.</summary>
    public AudioClip Music { get; }

    public SoundLibrary()
    {
        JumpSounds = Enumerable.Range(0, CharacterCount).Select(PlayerSounds.Jump).ToArray();
        StompSounds = Enumerable.Range(0, CharacterCount).Select(PlayerSounds.Stomp).ToArray();
        GroundSounds = Enumerable.Range(0, 3).Select(PlayerSounds.Ground).ToArray();
        EggCrackSounds = Enumerable.Range(0, 3).Select(ItemSounds.EggCrack).ToArray();
        Music = _tune.GetAwaiter().GetResult();
    }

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
