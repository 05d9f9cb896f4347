/*
 * Checks the shared art library against the list in ArtNames and then looks at the pixels
 * themselves. The list drives the check of each sprite's size, resolution, pivot and coverage, and
 * a set comparison makes sure neither side has a name the other lacks. The remaining tests read
 * pixels, mostly through PixelStats, for what a size check cannot see: straight alpha, heroes and
 * eggs that can be told apart, and glyphs white enough to tint. They only read the library, which
 * is one instance for all threads.
 */
using Quillmere.Content;
using Quillmere.Platform;

namespace Quillmere.Tests.Content;

public class ArtTests
{
    static ArtLibrary Art => ArtLibrary.Shared;

    /// <summary>
    /// Turns the list into theory rows, so that each sprite passes or fails under its own name.
    /// </summary>
    public static TheoryData<string, ArtNames.Kind> Listed()
    {
        var data = new TheoryData<string, ArtNames.Kind>();
        foreach (var (name, kind) in ArtNames.All()) data.Add(name, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Listed))]
    public void Every_listed_sprite_exists_with_a_sensible_size_and_is_not_blank(string name, ArtNames.Kind kind)
    {
        var s = Art.Get(name);
        Assert.Equal(name, s.Name);
        // Four bytes per pixel, with no padding between rows.
        Assert.Equal(s.Width * s.Height * 4, s.Rgba.Length);
        var (minW, maxW, minH, maxH, screen) = ArtNames.Bounds(kind);
        // Screen kinds are compared in pixels and the others in world units, matching the units
        // Bounds uses for that kind.
        float w = screen ? s.Width : s.WorldSize.X, h = screen ? s.Height : s.WorldSize.Y;
        if (screen && kind is not ArtNames.Kind.SkyBody) Assert.Equal(1f, s.PixelsPerUnit);
        // World art carries the detail play shows it at, and no more than it was laid out at; the sky's layers
        // each carry their own (SkyArtTests).
        if (!screen && kind != ArtNames.Kind.SkyBand) Assert.InRange(s.PixelsPerUnit, SpriteCanvas.PlayPixelsPerUnit, 100f);
        Assert.InRange(w, minW, maxW);
        Assert.InRange(h, minH, maxH);
        // Something must actually be drawn: a solid part, not only a faint haze.
        // (The night's stars are a sparse layer of coverage: SkyArtTests looks for them.)
        if (!s.CoverageOnly) Assert.True(PixelStats.OpaqueFraction(s) > 0.01, $"{name} has almost no opaque pixels");
        Assert.InRange(s.Pivot.X, 0f, 1f);
        // A sky's layer pivots on the whole sky's centre, which may lie beyond it (SkyArtTests).
        if (kind != ArtNames.Kind.SkyBand) Assert.InRange(s.Pivot.Y, 0f, 1f);
    }

    [Fact]
    public void The_library_holds_exactly_the_listed_names()
    {
        var expected = ArtNames.All().Select(n => n.Name).ToHashSet();
        var actual = Art.All.Select(s => s.Name).ToList();
        // Duplicates are looked for first because Except works on sets and would hide them. The
        // two differences after it then name what is missing and what is extra.
        Assert.Equal(actual.Count, actual.Distinct().Count());
        Assert.Empty(expected.Except(actual));
        Assert.Empty(actual.Except(expected));
    }

    [Theory]
    [InlineData("no_such_sprite")]
    [InlineData("Hero0")]
    [InlineData("")]
    public void An_unknown_name_throws_naming_it(string name)
    {
        // "Hero0" is refused although "hero0" exists, so the lookup is case-sensitive.
        var e = Assert.Throws<KeyNotFoundException>(() => Art.Get(name));
        Assert.Contains($"\"{name}\"", e.Message);
    }

    [Fact]
    public void The_shared_library_is_built_once_for_every_thread()
    {
        var seen = new ArtLibrary[8];
        // Each iteration writes only its own slot, so the array needs no lock.
        Parallel.For(0, seen.Length, i => seen[i] = ArtLibrary.Shared);
        Assert.All(seen, lib => Assert.Same(Art, lib));
        Assert.Same(Art.Get("hero0"), ArtLibrary.Shared.Get("hero0"));
    }

    [Fact]
    public void Soft_edges_are_stored_unpremultiplied()
    {
        // Half-transparent pixels of a white glow keep their full brightness: the desktop blends with straight alpha.
        var glow = Art.Get("power_glow");
        var checkedAny = false;
        // Walks from the centre to the right edge along the middle row, where the glow fades out
        // and so passes through the half-transparent range.
        for (var x = glow.Width / 2; x < glow.Width; x++)
        {
            var (r, g, _, a) = PixelStats.Pixel(glow, x, glow.Height / 2);
            // Only alpha 40 to 160 tells the two storage forms apart with certainty: premultiplied
            // white at 160 would be stored as 160, below both limits, while nearly opaque pixels
            // would pass either way.
            if (a is < 40 or > 160) continue;
            Assert.True(r > 220 && g > 200, $"pixel at alpha {a} darkened to ({r}, {g})");
            checkedAny = true;
        }
        // Without this the test would pass if no pixel fell in the range.
        Assert.True(checkedAny);
    }

    [Theory]
    [InlineData("hero0", "hero1")]
    [InlineData("hero0", "hero2")]
    [InlineData("hero0", "hero3")]
    [InlineData("hero1", "hero2")]
    [InlineData("hero1", "hero3")]
    [InlineData("hero2", "hero3")]
    public void Characters_are_told_apart_by_colour(string a, string b)
    {
        // The rows cover all six pairs of the four heroes.
        var d = PixelStats.Distance(PixelStats.MeanColour(Art.Get(a)), PixelStats.MeanColour(Art.Get(b)));
        Assert.True(d > 30, $"{a} and {b} look alike (colour distance {d:F0})");
    }

    [Theory]
    [InlineData("egg_red", "egg_blue")]
    [InlineData("egg_red", "egg_green")]
    [InlineData("egg_blue", "egg_green")]
    public void Eggs_differ_in_pattern_not_only_in_hue(string a, string b)
    {
        // Compare brightness after removing each egg's average brightness: what is left is the pattern.
        Sprite ea = Art.Get(a), eb = Art.Get(b);
        // The eggs are compared at equal x and y, which needs equal sizes.
        Assert.Equal((ea.Width, ea.Height), (eb.Width, eb.Height));
        // The average runs over the whole rectangle, transparent pixels included, whereas the
        // comparison below takes only pixels nearly solid in both eggs.
        double Mean(Sprite s) { double t = 0; for (var y = 0; y < s.Height; y++) for (var x = 0; x < s.Width; x++) t += PixelStats.Luminance(s, x, y); return t / (s.Width * s.Height); }
        double ma = Mean(ea), mb = Mean(eb), diff = 0; var n = 0;
        for (var y = 0; y < ea.Height; y++)
        for (var x = 0; x < ea.Width; x++)
        {
            if (PixelStats.Alpha(ea, x, y) < 250 || PixelStats.Alpha(eb, x, y) < 250) continue;
            // Brightness 140 against a mean of 120 and 90 against a mean of 70 are both 20 above,
            // so they add nothing: an egg that is merely lighter all over doesn't count as
            // different.
            diff += Math.Abs(PixelStats.Luminance(ea, x, y) - ma - (PixelStats.Luminance(eb, x, y) - mb));
            n++;
        }
        // If no pixel were solid in both, 0 / 0 would give NaN, which is not above 12, so the test
        // would fail rather than pass unchecked.
        Assert.True(diff / n > 12, $"{a} and {b} share one brightness pattern (mean difference {diff / n:F1})");
    }

    [Theory]
    [InlineData("icon_pause")]
    [InlineData("icon_settings")]
    [InlineData("icon_close")]
    [InlineData("meter_frame")]
    [InlineData("dot")]
    public void Interface_glyphs_are_white_so_they_can_be_tinted(string name)
    {
        var s = Art.Get(name);
        // Steps one pixel at a time and holds only fully opaque pixels to pure white, leaving soft
        // edges unchecked.
        for (var i = 0; i < s.Rgba.Length; i += 4)
            if (s.Rgba[i + 3] == 255)
                Assert.True(s.Rgba[i] == 255 && s.Rgba[i + 1] == 255 && s.Rgba[i + 2] == 255, $"{name} has a coloured opaque pixel");
    }
}
