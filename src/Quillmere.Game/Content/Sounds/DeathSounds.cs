using Quillmere.Platform;
using static Quillmere.Content.Notes;

namespace Quillmere.Content;

/// <summary>The six ways the character leaves the game, each with its own little tune or noise.</summary>
internal static class DeathSounds
{
    /// <summary>A soft "aah" chord rising to a chime.</summary>
    public static AudioClip Angel()
    {
        var b = new ClipBuilder(1.45);
        foreach (var n in new[] { A4, C5 + 1, E5 })
            b.Tone(0, 1.4, Hz(n), Env.Swell(0.25, 0.5), Waves.SoftSaw, 0.25, 5, 0.006);
        return b.Soften(2500)
            .Bell(0.12, Hz(A6), 1.0, 0.25, 1.0)
            .Bell(0.4, Hz(E6), 0.9, 0.2, 1.0)
            .Build("death_angel", 0.55f);
    }

    /// <summary>Fluttering little chirps.</summary>
    public static AudioClip Butterflies()
    {
        var b = new ClipBuilder(1.1);
        double[] at = { 0, 0.28, 0.55 };
        for (int i = 0; i < at.Length; i++)
        {
            double f0 = 1800 + i * 250;
            b.Tone(at[i], 0.45, t => f0 + 600 * Math.Sin(2 * Math.PI * 3 * t),
                (t, d) => Env.Hump(t, d) * (0.55 + 0.45 * Math.Sin(2 * Math.PI * 22 * t)), Waves.Sine, 0.5);
        }
        b.Tone(0, 1.05, Hz(C5), Env.Swell(0.2, 0.4), Waves.Triangle, 0.18);
        return b.Soften(7000).Build("death_butterflies", 0.5f);
    }

    /// <summary>A blooming plucked arpeggio over a warm swell.</summary>
    public static AudioClip Flowers()
    {
        var b = new ClipBuilder(1.05);
        int[] run = { C5, E5, G5, A5, C6 };
        for (int i = 0; i < run.Length; i++) b.Mallet(i * 0.08, Hz(run[i]), 0.6, 0.55);
        b.Tone(0, 1.0, Hz(C4), Env.Swell(0.3, 0.5), Waves.Triangle, 0.25)
            .Tone(0, 1.0, Hz(G4), Env.Swell(0.3, 0.5), Waves.Triangle, 0.18);
        return b.Soften(6000).Build("death_flowers", 0.65f);
    }

    /// <summary>A canopy popping open, then a slide whistle drifting down.</summary>
    public static AudioClip Parachute() => new ClipBuilder(1.4)
        .Noise(0, 0.12, Env.Perc(0.002, 0.04), FilterMode.Low, 1200, 0.8, 0.8, 73)
        .Tone(0.08, 1.3, t => 1200 * Math.Pow(500 / 1200.0, t / 1.3), Env.Swell(0.1, 0.4), Waves.Sine, 0.5, 5, 0.03)
        .Build("death_parachute", 0.32f);

    /// <summary>A heavy crash and its rumble.</summary>
    public static AudioClip Rock() => new ClipBuilder(0.9)
        .Tone(0, 0.6, t => 35 + 35 * Math.Exp(-t * 10), Env.Perc(0.003, 0.25), Waves.Sine)
        .Noise(0, 0.4, Env.Perc(0.002, 0.18), FilterMode.Low, t => 200 + 600 * Math.Exp(-t * 8), 0.8, 0.8, 79)
        .Noise(0.05, 0.85, Env.Swell(0.1, 0.5), FilterMode.Low, 200, 0.7, 0.5, 83)
        .Build("death_rock", 0.65f);

    /// <summary>A silly wobbling warble falling in pitch.</summary>
    public static AudioClip Random() => new ClipBuilder(0.85)
        .Fm(0, 0.8, t => (500 - 300 * t / 0.8) * (1 + 0.08 * Math.Sin(2 * Math.PI * 8 * t)), 1, t => 1.5 + Math.Sin(2 * Math.PI * 4 * t),
            Env.Swell(0.04, 0.3), 0.8)
        .Soften(4000).Build("death_random", 0.38f);
}
