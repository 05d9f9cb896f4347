using System.Globalization;

namespace Quillmere.Platform;

/// <summary>The decimal text of a whole number, made once for the small ones: a score or gem label that changes
/// every few frames then makes no new string each time.</summary>
public static class NumberText
{
    public const int CachedBelow = 10000;
    private static readonly string?[] Texts = new string?[CachedBelow];

    public static string Of(int value)
    {
        if ((uint)value >= CachedBelow) return value.ToString(CultureInfo.InvariantCulture);
        // Two threads may both make one; either string will do.
        return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
