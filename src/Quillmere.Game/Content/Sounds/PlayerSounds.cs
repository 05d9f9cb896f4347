/*
 * Synthesises the character's movement clips. SoundLibrary calls the per-skin methods with 0 to 3
 * and the landing with 0 to 2; that number picks pitch and timbre and becomes part of the clip's
 * name. The other methods take no argument and give one clip each. No method keeps state between
 * calls, so the clips can render on parallel workers, and the fixed noise seeds keep each render
 * repeatable.
 */
using Quillmere.Platform;
using static Quillmere.Content.Notes;

namespace Quillmere.Content;

/// <summary>The character's own sounds: jumps and stomps per character, landings, swooshes, the dash impact.</summary>
internal static class PlayerSounds
{
    /// <summary>A springy rising "hup"; each character has its own register and timbre.</summary>
    public static AudioClip Jump(int skin)
    {
        // The last arm is skin 3's voice, and also catches a number outside 0 to 2 instead of
        // throwing.
        var (hz, len) = skin switch { 0 => (330.0, 0.18), 1 => (460.0, 0.15), 2 => (240.0, 0.21), _ => (390.0, 0.18) };
        // Starts at hz and levels off towards 1.9 times hz, with most of the rise in the first
        // tenth of a second. Skin 0 goes from 330 to about 615 Hz by 0.18 s.
        Func<double, double> rise = t => hz * (1 + 0.9 * (1 - Math.Exp(-t * 18)));
        var b = new ClipBuilder(len + 0.02);
        switch (skin)
        {
            case 0: b.Tone(0, len, rise, Env.Perc(0.005, len * 0.35), Waves.Triangle); break;
            // The second tone sits an octave above and decays with a 0.03 s constant, so it mainly
            // brightens the attack.
            case 1: b.Tone(0, len, rise, Env.Perc(0.003, len * 0.3), Waves.Sine).Tone(0, len, t => rise(t) * 2, Env.Perc(0.002, 0.03), Waves.Sine, 0.25); break;
            case 2: b.Tone(0, len, rise, Env.Perc(0.006, len * 0.35), Waves.SoftSquare, 0.8); break;
            // The modulation depth falls from 1.2 towards 0, so the note starts bright and ends
            // close to a plain tone.
            default: b.Fm(0, len, rise, 2, t => 1.2 * Math.Exp(-t * 15), Env.Perc(0.004, len * 0.35)); break;
        }
        return b.Soften(5000).Build($"jump_{skin}", 0.6f);
    }

    /// <summary>A falling "whomp" as the character dives.</summary>
    public static AudioClip Stomp(int skin)
    {
        var (hz, wave) = skin switch
        {
            0 => (300.0, Waves.Triangle), 1 => (420.0, Waves.Sine), 2 => (220.0, Waves.SoftSquare), _ => (360.0, Waves.Sine),
        };
        const double len = 0.22;
        // The pitch factor drops from 1.55 towards 0.45: skin 0 falls from 465 to about 150 Hz
        // over the note. Adding skin to the seed gives each character different noise.
        var b = new ClipBuilder(len + 0.02)
            .Tone(0, len, t => hz * (0.45 + 1.1 * Math.Exp(-t * 14)), Env.Perc(0.004, 0.07), wave)
            .Noise(0, 0.12, Env.Perc(0.002, 0.03), FilterMode.Low, 900, 0.8, 0.3, (uint)(71 + skin));
        // Skin 3 shares the sine wave with skin 1, so this extra falling FM layer sets its timbre
        // apart.
        if (skin == 3) b.Fm(0, len, t => hz * (0.5 + Math.Exp(-t * 12)), 1.5, t => 0.8 * Math.Exp(-t * 20), Env.Perc(0.003, 0.05), 0.4);
        return b.Soften(4500).Build($"stomp_{skin}", 0.62f);
    }

    /// <summary>A soft landing thud; three slightly different feet.</summary>
    public static AudioClip Ground(int variant)
    {
        // This is the drop above a 50 Hz floor, not the final pitch: variant 0 starts at 220 Hz
        // and ends near 51.
        double hz = variant switch { 0 => 170, 1 => 150, _ => 195 };
        double cut = variant switch { 0 => 800, 1 => 1100, _ => 700 };
        return new ClipBuilder(0.18)
            .Tone(0, 0.16, t => 50 + hz * Math.Exp(-t * 30), Env.Perc(0.002, 0.05), Waves.Sine)
            .Noise(0, 0.08, Env.Perc(0.001, 0.018), FilterMode.Low, cut, 0.9, 0.5, (uint)(11 + variant))
            .Build($"ground_{variant}", 0.55f);
    }

    /// <summary>
    /// The band sweeps up from 600 to 3000 Hz, while the dash swoosh sweeps down from 3000 to 500.
    /// </summary>
    public static AudioClip JumpSwoosh() => new ClipBuilder(0.3)
        .Noise(0, 0.28, Env.Hump, FilterMode.Band, t => 600 * Math.Pow(5, t / 0.28), 1.6, 1, 23)
        .Noise(0, 0.28, Env.Hump, FilterMode.Low, 1200, 0.7, 0.4, 29)
        .Build("jump_swoosh", 0.4f);

    public static AudioClip DashSwoosh() => new ClipBuilder(0.24)
        .Noise(0, 0.22, Env.Swell(0.03, 0.15), FilterMode.Band, t => 3000 * Math.Pow(1 / 6.0, t / 0.22), 1.6, 1, 31)
        .Build("dash_swoosh", 0.42f);

    /// <summary>The dive hitting a platform: a low thump with a short wooden smack on top.</summary>
    public static AudioClip DashImpact() => new ClipBuilder(0.36)
        .Tone(0, 0.34, t => 45 + 90 * Math.Exp(-t * 25), Env.Perc(0.002, 0.09), Waves.Sine)
        .Noise(0, 0.15, Env.Perc(0.001, 0.04), FilterMode.Low, t => 300 + 1200 * Math.Exp(-t * 30), 0.8, 0.7, 37)
        .Noise(0, 0.06, Env.Perc(0.001, 0.015), FilterMode.Band, 800, 2, 0.5, 41)
        .Build("dash_impact", 0.7f);

    /// <summary>A small wood-block tick; played at a pitch that walks up and down.</summary>
    public static AudioClip StompClick() => new ClipBuilder(0.07)
        .Tone(0, 0.06, 1400, Env.Perc(0.0008, 0.012), Waves.Sine)
        .Tone(0, 0.04, 2800, Env.Perc(0.0005, 0.006), Waves.Sine, 0.3)
        .Noise(0, 0.01, Env.Perc(0.0005, 0.002), FilterMode.High, 4000, 0.7, 0.2, 43)
        .Build("stomp_click", 0.5f, fadeIn: 0.0005, fadeOut: 0.005);

    /// <summary>The leaf power-up taking off: a rising rush with a glittering run.</summary>
    public static AudioClip PowerMove()
    {
        // Noise (400 to 4000 Hz) and tone (220 to 880 Hz) climb together over the same 1.1 s.
        // Env.Swell takes seconds, so both have finished fading in by 0.3 s, before the bells
        // start at 0.45.
        var b = new ClipBuilder(1.15)
            .Noise(0, 1.1, Env.Swell(0.3, 0.35), FilterMode.Band, t => 400 * Math.Pow(10, t / 1.1), 1.2, 0.6, 47)
            .Tone(0, 1.1, t => 220 * Math.Pow(4, t / 1.1), Env.Swell(0.2, 0.35), Waves.Triangle, 0.45, 6, 0.02);
        int[] run = { C5, E5, G5, C6, E6 };
        for (int i = 0; i < run.Length; i++) b.Bell(0.45 + i * 0.09, Hz(run[i]), 0.5, 0.3, 1.2);
        return b.Soften(7000).Build("power_move", 0.6f);
    }
}
