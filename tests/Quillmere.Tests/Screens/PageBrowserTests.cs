/*
 * Checks PageBrowser on a small hand-built canvas, without booting the game. Each test calls
 * Build, asks for a page or indicator change, runs Settle so the movement can finish, then
 * compares strip, index and dots, and disposes the scene itself.
 */
using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Screens;

[Collection(ScreenKit.Collection)]
public class PageBrowserTests
{
    /// <summary>
    /// The step size and the dots' parent are set before setRect runs. With setRect false the
    /// indicator list stays unbuilt, which the last test needs.
    /// </summary>
    private static (Scene scene, PageBrowser browser, List<UiImage> dots) Build(int pages = 4, bool setRect = true)
    {
        var scene = new Scene();
        var canvas = scene.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        var strip = scene.CreateNode("Strip", canvas);
        strip.AddComponent<RectTransform>();
        for (int i = 0; i < pages; i++) scene.CreateNode("Page" + i, strip).AddComponent<RectTransform>();
        var dotsNode = scene.CreateNode("Dots", canvas);
        var dots = new List<UiImage>();
        for (int i = 0; i < pages; i++)
        {
            var d = scene.CreateNode("Dot" + i, dotsNode);
            d.AddComponent<RectTransform>();
            dots.Add(d.AddComponent<UiImage>());
        }
        var b = strip.AddComponent<PageBrowser>();
        b._stepSize = 100;
        b._indicatorsParent = dotsNode;
        if (setRect) b.setRect();
        return (scene, b, dots);
    }

    /// <summary>
    /// Forty frames of 1/60 s give about 0.67 s for strip and dots to reach their final values.
    /// </summary>
    private static void Settle(Scene s) { for (int i = 0; i < 40; i++) s.Step(1f / 60f); }

    [Fact]
    public void Stepping_moves_the_strip_by_whole_pages_and_stops_at_both_ends()
    {
        var (s, b, dots) = Build();
        b.ChangePage(-1);
        Settle(s);
        Assert.Equal(0, b._index);
        for (int i = 0; i < 5; i++) b.ChangePage(1);
        Settle(s);
        Assert.Equal(3, b._index);
        // Five steps forward stop at index 3, the last of four pages, and 3 times the step of 100
        // puts the strip at -300.
        Assert.Equal(-300f, b.rect!.AnchoredX, 2);
        Assert.Equal(1f, dots[3].Node.LocalScale, 3);
        Assert.Equal(0.5f, dots[0].Node.LocalScale, 3);
        Assert.Equal(0.5f, dots[0].Color.A, 3);
        s.Dispose();
    }

    [Fact]
    public void Forced_page_moves_the_strip_while_the_dots_keep_the_index()
    {
        var (s, b, dots) = Build();
        b.ForceChangePage(3);
        Settle(s);
        Assert.Equal(-300f, b.rect!.AnchoredX, 2);
        Assert.Equal(0, b._index);
        // ForceChangePage leaves _index at 0, so dot 0 stays the large one although page 3 is in
        // view.
        Assert.Equal(1f, dots[0].Node.LocalScale, 3);
        Assert.Equal(0.5f, dots[3].Node.LocalScale, 3);
        s.Dispose();
    }

    [Fact]
    public void Indicators_before_their_list_is_built_do_nothing()
    {
        var (s, b, dots) = Build(setRect: false);
        b.SetPageIndicators();
        Settle(s);
        Assert.All(dots, d => Assert.Equal(1f, d.Node.LocalScale));
        Assert.Equal(0, b.IndicatorCount);
        s.Dispose();
    }
}
