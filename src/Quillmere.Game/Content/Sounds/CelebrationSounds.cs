using Quillmere.Platform;
using static Quillmere.Content.Notes;

namespace Quillmere.Content;

/// <summary>
/// The level-end sounds. They are played at three times their volume, so they are made quiet enough
/// (peak <see cref="Peak"/>) that the boost does not clip.
/// </summary>
internal static class CelebrationSounds
{
    public const float Peak = 0.28f;

    public static AudioClip FinishLine()
    {
        var b = new ClipBuilder(1.6);
        int[] run = { C5, E5, G5, C6 };
        for (int i = 0; i < run.Length; i++) b.Mallet(i * 0.12, Hz(run[i]), 0.4, 0.6);
        foreach (var n in new[] { C5, E5, G5, C6 }) b.Tone(0.48, 1.05, Hz(n), Env.Swell(0.03, 0.6), Waves.SoftSquare, 0.12);
        b.Bell(0.48, Hz(C6 + 12), 1.0, 0.3, 1.0);
        return b.Soften(5000).Build("finish_line", Peak);
    }

    /// <summary>A rising whistle, a soft burst and a sprinkle of crackles.</summary>
    public static AudioClip Fireworks()
    {
        var b = new ClipBuilder(1.7)
            .Tone(0, 0.55, t => 800 * Math.Pow(2.5, t / 0.55), Env.Swell(0.05, 0.1), Waves.Sine, 0.35, 9, 0.01)
            .Noise(0.55, 0.6, Env.Perc(0.002, 0.15), FilterMode.Low, 3000, 0.7, 1, 103)
            .Tone(0.55, 0.4, t => 50 + 40 * Math.Exp(-t * 15), Env.Perc(0.002, 0.12), Waves.Sine, 0.7);
        uint seed = 107;
        for (int i = 0; i < 22; i++)
        {
            seed = seed * 1664525u + 1013904223u;
            double at = 0.7 + (seed >> 8) / (double)(1 << 24) * 0.85;
            b.Noise(at, 0.02, Env.Perc(0.0005, 0.004), FilterMode.High, 5000, 0.8, 0.25 * (1 - (at - 0.7) / 1.0), seed);
        }
        return b.Soften(9000).Build("fireworks", Peak);
    }
}
