using Quillmere.Content;
using Quillmere.Platform;

namespace Quillmere.Tests.Audio;

/// <summary>Cues that play side by side in one part of the game must sound about as loud as each other.</summary>
public class SoundBalanceTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static SoundLibrary Lib => SoundLibrary.Shared;

    /// <summary>Level of a clip over its whole length, in dB below full scale.</summary>
    internal static double RmsDb(AudioClip clip)
    {
        double sum = 0;
        foreach (var v in clip.Samples) sum += v * v;
        return 10 * Math.Log10(sum / clip.Samples.Length);
    }

    public static TheoryData<string> Categories() => new() { "items", "player landings", "deaths" };

    private static IEnumerable<AudioClip> Category(string name) => name switch
    {
        // What the player picks up or breaks, heard one after another during a run.
        "items" => Lib.EggCrackSounds.Concat(new[] { Lib.EggGoo, Lib.GemCollect, Lib.LeafBounce, Lib.RockBreaking }),
        "player landings" => Lib.GroundSounds.Concat(new[] { Lib.DashImpact }),
        "deaths" => new[] { Lib.Angel, Lib.Butterflies, Lib.Flowers, Lib.Parachute, Lib.RockDeath, Lib.RandomDeath },
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Categories))]
    public void Every_cue_of_a_category_sits_within_4_dB_of_the_category_median(string category)
    {
        var levels = Category(category).Select(c => (c.Name, Db: RmsDb(c))).ToList();
        var sorted = levels.Select(l => l.Db).OrderBy(d => d).ToList();
        double median = sorted[sorted.Count / 2];
        var table = string.Join(", ", levels.Select(l => $"{l.Name} {l.Db:0.0}"));
        output.WriteLine($"median {median:0.0} dB: {table}");
        Assert.True(levels.All(l => Math.Abs(l.Db - median) <= 4), $"median {median:0.0} dB: {table}");
    }
}
