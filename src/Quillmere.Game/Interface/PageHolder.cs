/*
 * Runs once on the first frame: it measures the holder, places each child page, widens the holder
 * to fit them all, then passes the step to the browser and disables itself.
 */
using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>Lays the pages of a strip side by side once, one holder-width apart, and hands the page width to its browser.</summary>
public sealed class PageHolder : Component
{
    protected internal override void OnFirstFrame()
    {
        var rt = Node.GetComponent<RectTransform>();
        if (rt == null) { Enabled = false; return; }
        // Measured before the holder is widened below; afterwards the width would be that of all
        // the pages together.
        var size = rt.GetCanvasRect();
        float w = size.Width, h = size.Height;
        int n = Node.Children.Count;
        for (int i = 0; i < n; i++)
        {
            var c = Node.Children[i].GetComponent<RectTransform>();
            if (c == null) continue;
            c.AnchorMin = c.AnchorMax = new Vector2(0, 0.5f);
            c.Pivot = new Vector2(0, 0.5f);
            c.SizeDelta = new Vector2(w, h);
            // With a width of 400, three pages start at 0, 400 and 800 in a holder 1200 wide.
            c.AnchoredPosition = new Vector2(w * i, c.AnchoredPosition.Y);
        }
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w * n, h);
        var browser = Node.GetComponent<PageBrowser>();
        if (browser != null)
        {
            browser._stepSize = w;
            browser.setRect();
        }
        Enabled = false;
    }
}
