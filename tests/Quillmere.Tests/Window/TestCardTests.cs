/*
 * Launches the game in its test-card mode at three window sizes and checks the saved capture point
 * by point. Positions are given in a 540x960 reference space with y down, which Screen maps onto
 * the play area, so one list of expectations serves every size. Solid shapes are probed at single
 * points, while text is judged by counting light and shadowed pixels. The bars are read in raw
 * window pixels, because they lie outside the reference space.
 */
using SkiaSharp;

namespace Quillmere.Tests.Window;

/// <summary>
/// The renderer against its test card: each shape must land on the pixels the camera, pivots, flip, rotation,
/// fill amounts, corner rounding and letterboxing put it on, at several window shapes.
/// </summary>
[Collection(DesktopCollection.Name)]
[Trait("Category", "Window")]
public sealed class TestCardTests
{
    private static readonly SKColor Red = new(255, 0, 0), Green = new(0, 200, 0), Blue = new(0, 0, 255),
        Yellow = new(255, 230, 0), Orange = new(255, 128, 0), Magenta = new(255, 0, 255), Cyan = new(0, 255, 255);

    [Theory]
    [InlineData(540, 960)]   // exactly the play area
    [InlineData(800, 600)]   // landscape: bars left and right
    [InlineData(400, 900)]   // tall: bars above and below
    public void Every_shape_is_drawn_where_it_belongs(int width, int height)
    {
        using var tmp = new TempDir();
        string shot = tmp["card.png"];
        var r = DesktopProcess.RunInWindow(null, "--test-card", "--frames", "5", "--size", $"{width}x{height}",
            "--screenshot", shot, "--data-dir", tmp["data"]);
        // Checked before the capture is opened, so a failed launch reports the process result
        // instead of an unreadable image.
        Assert.True(r.ExitCode == 0, r.ToString());
        using var s = new Screen(shot);
        Assert.Equal((width, height), (s.Width, s.Height));
        // Every background check, the shadow test and the bar test compare with this sample, so
        // the card must leave (500,500) empty.
        var bg = s.AtReference(500, 500);

        void Is(SKColor expected, float x, float y, string what)
        {
            var got = s.AtReference(x, y);
            Assert.True(Screen.Near(got, expected), $"{what} at ({x},{y}): expected {expected}, got {got}");
        }

        // World, camera at the origin showing 16 units of height: 60 reference pixels per unit, y up.
        Is(Red, 420, 270, "square with its bottom-left pivot at (2,3)");
        // World y=3 sits at 480-3*60=300. Unflipped it would be 480+180=660, and the sample half a
        // unit further on is 690.
        Is(bg, 420, 690, "where the square would be if y were not flipped");
        Is(Blue, 60, 480, "far half of the flipped sprite, left of its pivot");
        Is(Green, 120, 480, "near half of the flipped sprite, next to its pivot");
        Is(bg, 210, 480, "where the sprite would be without the flip");
        // The turn makes the bar rise from its left end; a clockwise one would point down and miss
        // this point.
        Is(Yellow, 270, 660, "bar rotated a quarter turn counter-clockwise about its left end");
        Is(bg, 350, 720, "where the bar would lie unrotated");
        Is(Blue, 60, 180, "upper layer of the flipped layered sprite");
        Is(Red, 60, 240, "lower layer of the flipped layered sprite");
        Is(bg, 60, 120, "above the layered sprite");
        Is(bg, 180, 180, "where the layered sprite would be without the flip");
        Is(Green, 120, 165, "opaque half of the tinted layer of coverage");
        Is(Blue, 120, 195, "clear half of the tinted layer of coverage, over the upper layer");

        // Interface, placed in canvas pixels from the top-left.
        Is(Orange, 140, 60, "rounded panel");
        Is(bg, 22, 22, "outside the panel's rounded corner");
        // Same x as the corner sample above, so together they show that only the corner is cut
        // away.
        Is(Orange, 22, 60, "the panel's straight left edge");
        Is(Magenta, 320, 40, "first half of a half-filled bar");
        Is(bg, 480, 40, "second half of a half-filled bar");
        Is(Cyan, 300, 190, "bottom quarter of an upward fill");
        Is(bg, 300, 100, "unfilled top of an upward fill");
        Is(Blue, 220, 540, "upper layer of a layered image");
        Is(Red, 190, 600, "lower layer of a layered image");
        Is(Green, 165, 532, "opaque half of a layered image's tinted layer of coverage");
        Is(Blue, 165, 558, "clear half of a layered image's tinted layer of coverage");
        Is(bg, 190, 510, "above the layered image");

        static bool Light(SKColor c) => c.Red > 200 && c.Green > 200 && c.Blue > 200;
        bool Shadowed(SKColor c) => c.Red + c.Green + c.Blue < bg.Red + bg.Green + bg.Blue - 20;
        // Pixel counts shrink with the play area: at 800x600 it is about 337x600, a factor near
        // 0.39, so 2000 becomes roughly 780.
        float area = s.AreaW * s.AreaH / (540f * 960f);
        Assert.True(s.CountInReference(0, 760, 540, 90, Light) > 2000 * area, "the title's letters are missing");
        Assert.True(s.CountInReference(0, 760, 540, 90, Shadowed) > 300 * area, "the title has no shadow");
        Assert.True(s.CountInReference(0, 860, 540, 80, Light) > 400 * area, "the accented lines are missing");
        Assert.Equal(0, s.CountInReference(0, 380, 540, 60, Light));

        // Bars: outside the play area, one colour darker than the game's background.
        if (s.AreaX >= 4)
            AssertBar(s.At(1, height / 2), s.At(width - 2, height / 2), bg);
        // At 400x900 the area is about 711 high, leaving bars of some 94 pixels. At 540x960
        // neither bar check runs.
        if (s.AreaY >= 4)
            AssertBar(s.At(width / 2, 1), s.At(width / 2, height - 2), bg);
    }

    /// <summary>
    /// The bars must match exactly, so comparing only the first with the background covers both.
    /// </summary>
    private static void AssertBar(SKColor a, SKColor b, SKColor background)
    {
        Assert.True(Screen.Near(a, b, 0), $"the two bars differ: {a} vs {b}");
        Assert.True(a.Red + a.Green + a.Blue < background.Red + background.Green + background.Blue - 30,
            $"bar {a} is not darker than the background {background}");
    }
}
