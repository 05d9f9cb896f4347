/*
 * Synthesises the menu and result-screen clips, each from its own ClipBuilder that layers notes or
 * noise at start times in seconds and ends in Build with the clip's name and level. SoundLibrary
 * hands these methods to its synthesis function, by default one worker task per clip, so they keep
 * no mutable shared state. The two swipes use one helper with the sweep ends exchanged.
 */
using Quillmere.Platform;
using static Quillmere.Content.Notes;

namespace Quillmere.Content;

/// <summary>Buttons, pages and the result screens: short soft blips and small fanfares.</summary>
internal static class InterfaceSounds
{
    /// <summary>
    /// Level for the plain interface clips; the high-score fanfare (0.55) and the swipes (0.38)
    /// pass their own.
    /// </summary>
    private const float Peak = 0.5f;

    public static AudioClip HighScore()
    {
        var b = new ClipBuilder(1.35);
        int[] run = { C5, E5, G5 };
        for (int i = 0; i < run.Length; i++) b.Mallet(i * 0.1, Hz(run[i]), 0.35, 0.6);
        // The chord enters at 0.3, one more 0.1 step after the run's notes at 0, 0.1 and 0.2, so
        // it lands in rhythm.
        foreach (var n in new[] { C6, E6, G6 }) b.Bell(0.3, Hz(n), 1.0, 0.35, 1.0);
        b.Tone(0.3, 1.0, Hz(C5), Env.Swell(0.05, 0.6), Waves.Triangle, 0.25);
        return b.Soften(7000).Build("ui_high_score", 0.55f);
    }

    /// <summary>The in-run "new best" banner: a quick bright arpeggio ending on a sparkle, shorter than the result screen's fanfare.</summary>
    public static AudioClip NewBest()
    {
        var b = new ClipBuilder(0.8);
        int[] run = { G5, C6, E6, G6 };
        for (int i = 0; i < run.Length; i++) b.Mallet(i * 0.06, Hz(run[i]), 0.28, 0.55);
        b.Bell(0.24, Hz(C6) * 2, 0.5, 0.4, 1.2);
        // The sine factor swings between 0 and 1 at 22 times a second, which gives the glitter;
        // doubling Hz(G6) raises it an octave.
        b.Tone(0.24, 0.5, Hz(G6) * 2, (t, d) => Env.Hump(t, d) * (0.5 + 0.5 * Math.Sin(2 * Math.PI * 22 * t)), Waves.Sine, 0.07);
        return b.Soften(8000).Build("ui_new_best", Peak);
    }

    public static AudioClip Revive()
    {
        var b = new ClipBuilder(1.0);
        int[] run = { C5, D5, E5, G5, A5, C6, D6, E6 };
        for (int i = 0; i < run.Length; i++) b.Bell(i * 0.05, Hz(run[i]), 0.5, 0.35, 1.0);
        // The glide is linear, from about 262 Hz to 1.475 times that at 0.95 s, just short of a
        // fifth.
        b.Tone(0, 0.95, t => Hz(C4) * (1 + t * 0.5), Env.Swell(0.3, 0.4), Waves.Triangle, 0.3);
        return b.Soften(7000).Build("ui_revive", Peak);
    }

    public static AudioClip Back() => new ClipBuilder(0.24).Mallet(0, Hz(G5), 0.15).Mallet(0.06, Hz(D5), 0.17).Build("ui_back", Peak);

    public static AudioClip Select() => new ClipBuilder(0.2).Mallet(0, Hz(E5), 0.12).Mallet(0.05, Hz(A5), 0.15).Build("ui_select", Peak);

    public static AudioClip Credits() => new ClipBuilder(0.75)
        .Bell(0, Hz(G5), 0.6, 0.7, 1.0).Bell(0.08, Hz(D6), 0.65, 0.5, 1.0)
        .Soften(7000).Build("ui_credits", Peak);

    public static AudioClip Home() => new ClipBuilder(0.36)
        .Mallet(0, Hz(C6), 0.18).Mallet(0.06, Hz(G5), 0.2).Mallet(0.12, Hz(E5), 0.24)
        .Build("ui_home", Peak);

    public static AudioClip Play()
    {
        // Climbs from 400 to 900 Hz by equal ratios, passing 600 Hz at 0.07 s; the chord enters at
        // 0.08, before the blip ends.
        var b = new ClipBuilder(0.5).Tone(0, 0.14, t => 400 * Math.Pow(2.25, t / 0.14), Env.Perc(0.004, 0.05), Waves.Triangle, 0.5);
        foreach (var n in new[] { C5, E5, G5 }) b.Mallet(0.08, Hz(n), 0.4, 0.45);
        return b.Soften(6000).Build("ui_play", Peak);
    }

    public static AudioClip Rate() => new ClipBuilder(0.6)
        .Bell(0, Hz(A6), 0.55, 0.8, 1.2)
        .Tone(0.03, 0.45, Hz(E7), (t, d) => Env.Hump(t, d) * (0.5 + 0.5 * Math.Sin(2 * Math.PI * 20 * t)), Waves.Sine, 0.08)
        .Soften(8000).Build("ui_rate", Peak);

    public static AudioClip SetMusic() => new ClipBuilder(0.26)
        .Mallet(0, Hz(A5), 0.24).Tone(0.02, 0.2, Hz(E6), Env.Perc(0.003, 0.06), Waves.Sine, 0.3)
        .Build("ui_set_music", Peak);

    public static AudioClip SetSound() => new ClipBuilder(0.15)
        .Tone(0, 0.03, 1000, Env.Perc(0.0008, 0.006), Waves.Sine, 0.6).Mallet(0.01, Hz(C6), 0.13, 0.8)
        .Build("ui_set_sound", Peak);

    public static AudioClip SwipeLeft() => Swipe("ui_swipe_left", 2500, 900, 89);

    public static AudioClip SwipeRight() => Swipe("ui_swipe_right", 900, 2500, 97);

    /// <summary>
    /// Both sweeps move by equal ratios, so 900 to 2500 passes 1500 Hz halfway, and the tone
    /// follows at a fifth of the noise's frequency. The ends must be above zero, because the ratio
    /// divides by from.
    /// </summary>
    private static AudioClip Swipe(string name, double from, double to, uint seed) => new ClipBuilder(0.19)
        .Noise(0, 0.18, Env.Hump, FilterMode.Band, t => from * Math.Pow(to / from, t / 0.18), 1.4, 1, seed)
        .Tone(0, 0.15, t => (from / 5) * Math.Pow(to / from, t / 0.15), Env.Hump, Waves.Sine, 0.25)
        .Build(name, 0.38f);
}
