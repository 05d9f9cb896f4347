using Quillmere.Platform;
using static Quillmere.Content.Notes;

namespace Quillmere.Content;

/// <summary>Sounds of the items on the platforms: eggs, gems, leaves, rocks.</summary>
internal static class ItemSounds
{
    /// <summary>A shell giving way: a dense run of crackles over a hollow tock, short enough to sit with the other pick-ups.</summary>
    public static AudioClip EggCrack(int variant)
    {
        var b = new ClipBuilder(0.16);
        uint seed = (uint)(101 + variant * 17);
        double t0 = 0;
        for (int i = 0; i < 9 + variant; i++)
        {
            seed = seed * 1664525u + 1013904223u;
            double gap = 0.006 + (seed >> 24) / 255.0 * 0.01;
            double cut = 2200 + ((seed >> 12) & 0xFFF) / 4095.0 * 2200;
            b.Noise(t0, 0.04, Env.Perc(0.0005, 0.014), FilterMode.Band, cut, 2, 1 - i * 0.05, seed);
            t0 += gap;
        }
        // The shell's body: a short crunch under the crackles.
        b.Noise(0, 0.09, Env.Perc(0.002, 0.04), FilterMode.Low, 1400, 0.9, 0.7, (uint)(211 + variant));
        double tock = variant switch { 0 => 900, 1 => 780, _ => 1020 };
        return b.Tone(0, 0.09, tock, Env.Perc(0.001, 0.035), Waves.Sine, 0.8)
            .Soften(9000).Build($"egg_crack_{variant}", 0.8f);
    }

    /// <summary>A wobbly squelch when an egg bursts on the character.</summary>
    public static AudioClip EggGoo() => new ClipBuilder(0.42)
        .Tone(0, 0.4, t => 90 + 300 * Math.Exp(-t * 4), Env.Hump, Waves.Sine, 0.8, 18, 0.08)
        .Noise(0, 0.4, Env.Swell(0.02, 0.25), FilterMode.Low, t => 600 + 400 * Math.Sin(2 * Math.PI * 14 * t), 4, 0.35, 53)
        .Build("egg_goo", 0.42f);

    /// <summary>Three quick rising chimes with a faint shimmer.</summary>
    public static AudioClip GemCollect() => new ClipBuilder(0.7)
        .Bell(0, Hz(E6), 0.45, 0.7, 1.2)
        .Bell(0.07, Hz(B6), 0.45, 0.6, 1.2)
        .Bell(0.14, Hz(E7), 0.5, 0.5, 1.0)
        .Tone(0.1, 0.5, Hz(E7) * 2, (t, d) => Env.Hump(t, d) * (0.5 + 0.5 * Math.Sin(2 * Math.PI * 24 * t)), Waves.Sine, 0.08)
        .Soften(8000).Build("gem_collect", 0.55f);

    /// <summary>A cartoon spring: the pitch jumps up, then wobbles as it fades.</summary>
    public static AudioClip LeafBounce() => new ClipBuilder(0.52)
        .Tone(0, 0.5, t => (180 + 260 * (1 - Math.Exp(-t * 25))) * (1 + 0.12 * Math.Exp(-t * 5) * Math.Sin(2 * Math.PI * 11 * t)),
            Env.Perc(0.004, 0.18), Waves.Triangle, 0.7)
        .Tone(0, 0.5, t => (180 + 260 * (1 - Math.Exp(-t * 25))) * (1 + 0.12 * Math.Exp(-t * 5) * Math.Sin(2 * Math.PI * 11 * t)),
            Env.Perc(0.004, 0.18), Waves.Sine, 0.5)
        .Soften(4000).Build("leaf_bounce", 0.62f);

    /// <summary>A rock smashed by a dive: crunching bursts over a low thud.</summary>
    public static AudioClip RockBreaking()
    {
        var b = new ClipBuilder(0.56)
            .Tone(0, 0.3, t => 40 + 50 * Math.Exp(-t * 20), Env.Perc(0.002, 0.1), Waves.Sine, 0.9);
        double[] at = { 0, 0.04, 0.09, 0.15, 0.22 };
        for (int i = 0; i < at.Length; i++)
        {
            b.Noise(at[i], 0.2, Env.Perc(0.001, 0.05 - i * 0.006), FilterMode.Low, 2500 - i * 300, 0.8, 1 - i * 0.15, (uint)(61 + i));
            b.Noise(at[i] + 0.01, 0.03, Env.Perc(0.0005, 0.006), FilterMode.Band, 1800 + i * 200, 3, 0.4, (uint)(67 + i));
        }
        return b.Build("rock_breaking", 0.65f);
    }
}
