/*
 * Turns note numbers into hertz for the sound recipes, whose tunes use the named constants.
 */
namespace Quillmere.Content;

/// <summary>Equal-tempered pitches by MIDI note number (69 = A4 = 440 Hz).</summary>
public static class Notes
{
    /// <summary>
    /// Twelve steps double the pitch: A5 (81) gives 880 Hz.
    /// </summary>
    public static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public const int C4 = 60, D4 = 62, E4 = 64, F4 = 65, G4 = 67, A4 = 69, B4 = 71;
    public const int C5 = 72, D5 = 74, E5 = 76, F5 = 77, G5 = 79, A5 = 81, B5 = 83;
    public const int C6 = 84, D6 = 86, E6 = 88, G6 = 91, A6 = 93, B6 = 95, E7 = 100;
}
