namespace Quillmere.Platform;

/// <summary>
/// Free space of one atlas page as a skyline: the lowest filled row under every column span, left to right.
/// Each rectangle goes where its top ends highest (y down), then furthest left, which keeps pages dense for
/// rectangles placed tallest first.
/// </summary>
internal sealed class Skyline(int width, int height)
{
    private struct Segment
    {
        public int X, Width, Y;
    }

    private readonly List<Segment> _segments = [new Segment { X = 0, Width = width, Y = 0 }];

    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>Right and bottom edges of everything placed so far.</summary>
    public int UsedWidth { get; private set; }
    public int UsedHeight { get; private set; }

    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > Width || h > Height) return false;
        int best = -1, bestY = int.MaxValue;
        for (int i = 0; i < _segments.Count; i++)
        {
            int left = _segments[i].X;
            if (left + w > Width) break;
            int top = 0;
            for (int j = i; j < _segments.Count && _segments[j].X < left + w; j++) top = Math.Max(top, _segments[j].Y);
            if (top + h > Height || top >= bestY) continue;
            best = i;
            bestY = top;
        }
        if (best < 0) return false;
        x = _segments[best].X;
        y = bestY;
        Fill(x, w, y + h);
        UsedWidth = Math.Max(UsedWidth, x + w);
        UsedHeight = Math.Max(UsedHeight, y + h);
        return true;
    }

    /// <summary>Raises the skyline over [x, x + w) to <paramref name="top"/>.</summary>
    private void Fill(int x, int w, int top)
    {
        int end = x + w;
        int i = _segments.FindIndex(s => s.X == x);
        // Segments wholly under the new one go; one reaching past its right end keeps what sticks out.
        while (i < _segments.Count && _segments[i].X < end)
        {
            var s = _segments[i];
            if (s.X + s.Width <= end) { _segments.RemoveAt(i); continue; }
            _segments[i] = new Segment { X = end, Width = s.X + s.Width - end, Y = s.Y };
            break;
        }
        _segments.Insert(i, new Segment { X = x, Width = w, Y = top });
        // Neighbours at one height are one segment.
        for (int k = _segments.Count - 1; k > 0; k--)
        {
            var a = _segments[k - 1];
            var b = _segments[k];
            if (a.Y != b.Y) continue;
            _segments[k - 1] = new Segment { X = a.X, Width = a.Width + b.Width, Y = a.Y };
            _segments.RemoveAt(k);
        }
    }
}
