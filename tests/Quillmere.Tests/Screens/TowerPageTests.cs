/*
 * Tests the horizontal strip of tower pages on small hand-built scenes. PageHolder sizes and
 * places the pages and hands the page width to PageBrowser as its step. TowerCharManager then
 * reads the browser's index to decide which TowerCharHolder rises and which ones sink. The
 * movement is animated, so the tests step the scene past its duration before they compare
 * positions.
 */
using System.Numerics;
using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Screens;

[Collection(ScreenKit.Collection)]
public class TowerPageTests
{
    /// <summary>
    /// Converts seconds to whole 60 Hz frames, so 0.3 s gives 18 steps. Rounding matters because a
    /// float quotient just under 18 would be truncated to 17.
    /// </summary>
    private static void Run(Scene s, float seconds) { for (int i = 0; i < (int)MathF.Round(seconds / (1f / 60f)); i++) s.Step(1f / 60f); }

    [Fact]
    public void Holder_lays_pages_side_by_side_and_gives_the_browser_its_step()
    {
        var s = new Scene();
        var canvas = s.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        var strip = s.CreateNode("Strip", canvas);
        strip.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
        // The pages start with a wrong x, size and step on purpose; only their y of 15 is expected
        // to survive the layout.
        for (int i = 0; i < 3; i++)
            s.CreateNode("Page" + i, strip).AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), new Vector2(7, 15), new Vector2(10, 10));
        var browser = strip.AddComponent<PageBrowser>();
        var holder = strip.AddComponent<PageHolder>();
        s.Step(1f / 60f);
        var pages = strip.Children.Select(c => c.GetComponent<RectTransform>()!).ToList();
        // The strip is 300 wide, so page i lands at i * 300, and the strip itself grows to 3 * 300
        // = 900.
        Assert.Equal(new[] { 0f, 300f, 600f }, pages.Select(p => p.AnchoredPosition.X));
        Assert.All(pages, p => Assert.Equal((new Vector2(300, 200), 15f), (p.SizeDelta, p.AnchoredPosition.Y)));
        Assert.Equal(new Vector2(900, 200), strip.GetComponent<RectTransform>()!.SizeDelta);
        Assert.Equal(300f, browser._stepSize);
        // The holder has switched itself off after the one frame in which it did the layout.
        Assert.False(holder.Enabled);
        s.Dispose();
    }

    private static (Scene, TowerCharManager, List<TowerCharHolder>) Towers()
    {
        var s = new Scene();
        var canvas = s.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        var node = s.CreateNode("Towers", canvas);
        node.AddComponent<RectTransform>();
        node.AddComponent<PageBrowser>();
        var m = node.AddComponent<TowerCharManager>();
        var list = new List<TowerCharHolder>();
        for (int i = 0; i < 3; i++)
        {
            var t = s.CreateNode("Tower" + i, node);
            t.AddComponent<RectTransform>();
            var h = t.AddComponent<TowerCharHolder>();
            // Holders travel to 50 or -50 in 0.2 s, which is why the tests run 0.3 s before they
            // look.
            h._upTarget = 50; h._downTarget = -50; h._duration = 0.2f;
            var glow = s.CreateNode("Glow", t).AddComponent<UiImage>();
            h._glowers.Add(glow);
            list.Add(h);
        }
        m._towersList = list;
        // One frame runs before the scene is handed over, because the tests use the manager's
        // _browser and the holders' _trans, which are not assigned here.
        s.Step(1f / 60f);
        return (s, m, list);
    }

    [Fact]
    public void The_holder_on_view_rises_and_lights_while_the_others_sink()
    {
        var (s, m, list) = Towers();
        m._browser!._index = 1;
        m.ChangeTowerPage();
        Run(s, 0.3f);
        Assert.Equal(new[] { -50f, 50f, -50f }, list.Select(h => MathF.Round(h._trans!.AnchoredY, 2)));
        Assert.Equal(new[] { 0f, 1f, 0f }, list.Select(h => MathF.Round(h._glowers[0].Color.A, 3)));
        s.Dispose();
    }

    [Fact]
    public void An_index_outside_the_list_lowers_every_holder()
    {
        var (s, m, list) = Towers();
        // Raises one holder first, so the later check proves that it comes down again and not
        // merely that it stayed low.
        list[0].GoUp();
        Run(s, 0.3f);
        m._browser!._index = 7;
        m.ChangeTowerPage();
        Run(s, 0.3f);
        Assert.All(list, h => Assert.Equal(-50f, h._trans!.AnchoredY, 2));
        s.Dispose();
    }
}
