using System.Globalization;

namespace Quillmere.Platform;

/// <summary>The decimal text of a whole number, made in advance for the small ones: a score or gem label that
/// changes every few frames then makes no string in play, not even for a score reached for the first time.</summary>
public static class NumberText
{
    public const int CachedBelow = 10000;
    // All made when the class is first used (building the labels), about a millisecond and a few hundred kilobytes.
    private static readonly string[] Texts = Make();

    private static string[] Make()
    {
        var texts = new string[CachedBelow];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    public static string Of(int value) =>
        (uint)value < CachedBelow ? Texts[value] : value.ToString(CultureInfo.InvariantCulture);
}
