namespace Quillmere.Desktop;

/// <summary>The characters the interface font is built with: Latin-1 for French, Spanish, German and friends,
/// plus typographic punctuation and a few symbols. Anything else draws as '?'.</summary>
internal static class Codepoints
{
    public static readonly int[] Interface = Build();

    private static int[] Build()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x152, 0x153, 0x178,                                // Œ œ Ÿ
            0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, // dashes and quotes
            0x2022, 0x2026, 0x2039, 0x203A, 0x20AC, 0x2122,     // • … ‹ › € ™
            0x2190, 0x2191, 0x2192, 0x2193,                     // arrows
            0x2605, 0x2665, 0x266A, 0x2713, 0x2715,             // ★ ♥ ♪ ✓ ✕
        });
        return list.ToArray();
    }
}
