using Quillmere.Platform;
using static Quillmere.Content.Notes;

namespace Quillmere.Content;

/// <summary>
/// The looping background music: eight bars at 90 beats a minute in F major (Fmaj7, Dm7, Bbmaj7, C, twice), with a
/// pad, a bass, a plucked arpeggio, a light shaker and a bell melody in the second half. The last half-beat rests and
/// the pad of the last bar fades inside it, so the loop point falls in a quiet breath; anything past the end would
/// fold back to the start.
/// </summary>
internal static class BackgroundTune
{
    public const string Name = "background_music";
    private const double Beat = 60.0 / 90;
    private const double Bar = Beat * 4;
    private const int Bars = 8;
    public const double Length = Bar * Bars;

    private static readonly int[][] Chords =
    {
        new[] { F4, A4, C5, E5 },
        new[] { D4, F4, A4, C5 },
        new[] { 58, D4, F4, A4 },  // Bb3
        new[] { C4, E4, G4, C5 },
    };
    private static readonly int[] Roots = { 41, 38, 34, 36 }; // F2 D2 Bb1 C2
    private static readonly int[] ArpOrder = { 0, 1, 2, 3, 2, 1, 2, 1 };

    // (bar, beat, beats, note)
    private static readonly (int bar, double beat, double len, int note)[] Melody =
    {
        (1, 2, 1, A4), (1, 3, 1, C5),
        (2, 0, 2, D5),
        (3, 0, 1, C5), (3, 1, 1, A4), (3, 2, 1.5, G4),
        (4, 0, 1.5, A5), (4, 1.5, 0.5, G5), (4, 2, 1, F5), (4, 3, 1, C5),
        (5, 0, 1.5, D5), (5, 1.5, 0.5, F5), (5, 2, 2, A5),
        (6, 0, 1, G5), (6, 1, 1, F5), (6, 2, 1, D5), (6, 3, 1, F5),
        (7, 0, 2, E5), (7, 2, 1.5, G5),
    };

    public static AudioClip Render()
    {
        var b = new ClipBuilder(Length, wrap: true);
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar % 4];
            double t0 = bar * Bar;
            bool last = bar == Bars - 1;
            double padLen = last ? Bar - Beat * 0.5 : Bar + 0.5;
            foreach (var n in chord)
                b.Tone(t0, padLen, Hz(n - 12), Env.Swell(0.5, 0.7), Waves.Triangle, 0.06, 4.5, 0.003);

            int root = Roots[bar % 4];
            b.Tone(t0, Beat * 1.6, Hz(root), Env.Perc(0.01, 0.5), Waves.Sine, 0.3)
             .Tone(t0, Beat * 1.6, Hz(root + 12), Env.Perc(0.01, 0.3), Waves.Triangle, 0.06)
             .Tone(t0 + 2 * Beat, Beat * 1.4, Hz(root + 7), Env.Perc(0.01, 0.45), Waves.Sine, 0.24);

            for (int e = 0; e < 8; e++)
            {
                if (last && e == 7) break; // the breath before the loop
                double at = t0 + e * Beat / 2;
                b.Mallet(at, Hz(chord[ArpOrder[e]]), 0.45, bar >= 4 ? 0.1 : 0.12);
                if (e % 2 == 1) b.Noise(at, 0.06, Env.Perc(0.001, 0.018), FilterMode.High, 6000, 0.7, 0.04, (uint)(1000 + bar * 8 + e));
            }
        }
        foreach (var (bar, beat, len, note) in Melody)
        {
            double at = bar * Bar + beat * Beat;
            double end = Math.Min(at + Math.Max(0.9, len * Beat * 1.3), Length - Beat * 0.5);
            b.Bell(at, Hz(note), end - at, 0.17, 0.9);
        }
        return b.Soften(6000).Build(Name, 0.55f, fadeIn: 0.003, fadeOut: 0.003);
    }
}
