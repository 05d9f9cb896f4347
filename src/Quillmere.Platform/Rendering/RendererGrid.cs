using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// The live sprite renderers in columns of world x, so a frame's drawing visits only the columns near the view.
/// A renderer changes column only when its node's world transform or its sprite changes, which the scene reports
/// here; renderers wider than a column are kept apart and always visited. Each column is a chain linked through the
/// renderers themselves, so filing, moving and removing one never allocates, however many pass through a column. A
/// renderer faded out (the pillars' overlays, finished effects) is in no column until its colour shows again.
/// </summary>
public sealed class RendererGrid
{
    public const float ColumnWidth = 4f;
    // A renderer further than this many columns from the others (thrown far off) goes with the wide ones.
    private const int MaxColumns = 1 << 16;

    private SpriteRenderer?[] _heads = Array.Empty<SpriteRenderer?>();
    // When each column's chain last changed, by a count of chain changes: _heads's places.
    private long[] _changedAt = Array.Empty<long>();
    private int _firstColumn; // the column of _heads[0]
    private SpriteRenderer? _wide;
    private long _wideChangedAt, _chainChanges;
    private readonly List<SpriteRenderer> _moved = new();
    private long _stamp;

    /// <summary>How many renderers are live.</summary>
    public int Count { get; private set; }

    /// <summary>How many columns have a head: grows, never shrinks.</summary>
    internal int ColumnCount => _heads.Length;

    internal void Add(SpriteRenderer r)
    {
        Count++;
        // Ties in drawing order go to the renderer that went live first, or to the place kept for it.
        if (r.StampOnLive > 0) { r.GridStamp = r.StampOnLive; r.StampOnLive = 0; }
        else r.GridStamp = ++_stamp;
        r.GridFiled = false;
        r.GridPrev = r.GridNext = null;
        Moved(r);
    }

    /// <summary>
    /// Keeps the next <paramref name="count"/> places in the drawing order's ties for renderers that will go live
    /// later, as if they had gone live now; hands back the first. A renderer given one (StampOnLive) takes it when it
    /// next goes live, and draws over and under its neighbours exactly as it would have.
    /// </summary>
    internal long ReserveStamps(int count)
    {
        long first = _stamp + 1;
        _stamp += count;
        return first;
    }

    internal void Remove(SpriteRenderer r)
    {
        Count--;
        Take(r);
        r.GridMoved = false;
    }

    internal void Moved(SpriteRenderer r)
    {
        if (r.GridMoved) return;
        r.GridMoved = true;
        _moved.Add(r);
        // Without drawing nothing settles: keep the list to the renderers still waiting, not all that ever moved.
        if (_moved.Count > 2 * Count + 64) DropSettledMoves();
    }

    /// <summary>Removes renderers that left the scene since they moved, and repeats of one renderer.</summary>
    private void DropSettledMoves()
    {
        int kept = 0;
        for (int i = 0; i < _moved.Count; i++)
        {
            var r = _moved[i];
            if (!r.GridMoved) continue;
            r.GridMoved = false; // a later repeat of r is skipped
            _moved[kept++] = r;
        }
        _moved.RemoveRange(kept, _moved.Count - kept);
        foreach (var r in _moved) r.GridMoved = true;
    }

    /// <summary>Puts every renderer that moved since the last call into its column.</summary>
    internal void Settle()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            var r = _moved[i];
            if (!r.GridMoved) continue; // went out of the scene since
            r.GridMoved = false;
            if (!SpriteRenderer.Shows(r.Color)) { Take(r); continue; }
            bool wide = IsWide(r, out int column) || !Covers(column);
            // Most moves stay in the column: nothing to relink then.
            if (r.GridFiled && (wide ? r.GridWide : !r.GridWide && column == r.GridColumnIndex)) continue;
            Take(r);
            ref var head = ref wide ? ref _wide : ref _heads[column - _firstColumn];
            Changed(wide, column);
            r.GridPrev = null;
            r.GridNext = head;
            if (head != null) head.GridPrev = r;
            head = r;
            r.GridFiled = true;
            r.GridWide = wide;
            r.GridColumnIndex = column;
        }
        _moved.Clear();
    }

    /// <summary>Calls <paramref name="visitor"/> for each renderer whose pivot lies within [minX, maxX] give or take a
    /// column, and each wide one. Settle first.</summary>
    /// <remarks>The visitor is a struct, so its call is made directly (and can be inlined), not through a delegate.</remarks>
    internal void Visit<TVisitor>(float minX, float maxX, ref TVisitor visitor) where TVisitor : struct, IVisitor
    {
        int from = Math.Max(Column(minX) - 1, _firstColumn), to = Math.Min(Column(maxX) + 1, _firstColumn + _heads.Length - 1);
        if (from != _seenFrom || to != _seenTo || ChangedSince(_seenAt, from, to)) See(from, to);
        // Along an array, not a chain: the next renderer's loads need not wait for this one's, and those a few
        // places on are asked for ahead, as each visit waits on memory far more than it computes.
        var seen = _seen;
        int count = _seenCount;
        for (int i = 0; i < count; i++)
        {
            if (i + Ahead < count) Fetch(in seen[i + Ahead]);
            visitor.Visit(seen[i].Renderer, seen[i].Node);
        }
    }

    private const int Ahead = 6;

    /// <summary>Asks for a renderer and its node, about the size of each.</summary>
    private static void Fetch(in Seen s)
    {
        MemoryHint.Fetch(s.Renderer, 136);
        MemoryHint.Fetch(s.Node, 160);
    }

    internal interface IVisitor
    {
        void Visit(SpriteRenderer r, Node node);
    }

    // The renderers of the wide chain and of the columns last visited, in the chains' order, kept while none of
    // those chains changes: most frames visit what the last one did.
    private Seen[] _seen = new Seen[512];
    private int _seenCount, _seenFrom, _seenTo = -1;
    private long _seenAt;

    private struct Seen
    {
        public SpriteRenderer Renderer;
        public Node Node;
    }

    private bool ChangedSince(long at, int from, int to)
    {
        if (_wideChangedAt > at) return true;
        var changed = _changedAt;
        for (int c = from; c <= to; c++) if (changed[c - _firstColumn] > at) return true;
        return false;
    }

    private void See(int from, int to)
    {
        int n = 0;
        for (var r = _wide; r != null; r = r.GridNext) Keep(r, ref n);
        for (int c = from; c <= to; c++)
            for (var r = _heads[c - _firstColumn]; r != null; r = r.GridNext) Keep(r, ref n);
        // What is past the end is let go, not held alive.
        if (n < _seenCount) Array.Clear(_seen, n, _seenCount - n);
        _seenCount = n;
        _seenFrom = from;
        _seenTo = to;
        _seenAt = _chainChanges;
    }

    private void Keep(SpriteRenderer r, ref int n)
    {
        if (n == _seen.Length) Array.Resize(ref _seen, 2 * n);
        _seen[n].Renderer = r;
        _seen[n].Node = r.Node;
        n++;
    }

    private void Changed(bool wide, int column)
    {
        _chainChanges++;
        if (wide) _wideChangedAt = _chainChanges;
        else _changedAt[column - _firstColumn] = _chainChanges;
    }

    private static int Column(float x) => (int)MathF.Floor(Math.Clamp(x, -1e8f, 1e8f) / ColumnWidth);

    private static bool IsWide(SpriteRenderer r, out int column)
    {
        var node = r.Node;
        var pos = node.Position;
        column = Column(pos.X);
        if (!float.IsFinite(pos.X)) return true;
        if (r.Sprite == null) return false;
        // Columns are of x alone: a tall pillar standing upright is as narrow as it looks.
        return Reach(r.SpriteSize, node).X > ColumnWidth;
    }

    /// <summary>How far from its pivot a picture of <paramref name="spriteSize"/> may reach along x and along y: its
    /// size, or its longest side every way when its node is turned.</summary>
    internal static Vector2 Reach(Vector2 spriteSize, Node node)
    {
        var size = spriteSize * MathF.Abs(node.Scale);
        if (node.Rotation == 0f) return size;
        float most = MathF.Max(size.X, size.Y);
        return new Vector2(most, most);
    }

    private bool Within(int column) => _heads.Length > 0 && column >= _firstColumn && column < _firstColumn + _heads.Length;

    /// <summary>Whether <paramref name="column"/> has a head, widening the range to take it; false when the range
    /// would be too wide.</summary>
    private bool Covers(int column) => Within(column) || Widen(column, column);

    /// <summary>Makes the columns from <paramref name="fromX"/> to <paramref name="toX"/> now, so renderers placed
    /// there later (scenery built ahead of the view along a row just raised) find theirs without the range growing
    /// in play.</summary>
    public void Reserve(float fromX, float toX)
    {
        int from = Column(fromX), to = Column(toX);
        if (from > to || Within(from) && Within(to)) return;
        Widen(from, to);
    }

    /// <summary>Widens the column heads to take columns <paramref name="from"/> to <paramref name="to"/>, doubling so
    /// that a row of new columns costs a few copies; false when that would make the range too wide.</summary>
    private bool Widen(int from, int to)
    {
        int last = _firstColumn + _heads.Length - 1;
        int lo = _heads.Length == 0 ? from : Math.Min(from, _firstColumn);
        int hi = _heads.Length == 0 ? to : Math.Max(to, last);
        long span = (long)hi - lo + 1;
        if (span > MaxColumns) return false;
        int size = Math.Max(64, _heads.Length * 2);
        while (size < span) size *= 2;
        size = Math.Min(size, MaxColumns);
        // The spare room goes where the range grew; play runs towards larger x, so a first column gets most on its right.
        int first = _heads.Length == 0 ? Math.Max(Math.Min(from, (from + to) / 2 - size / 4), hi - size + 1)
            : from < _firstColumn ? hi - size + 1 : lo;
        var heads = new SpriteRenderer?[size];
        var changed = new long[size];
        if (_heads.Length > 0)
        {
            Array.Copy(_heads, 0, heads, _firstColumn - first, _heads.Length);
            Array.Copy(_changedAt, 0, changed, _firstColumn - first, _heads.Length);
        }
        _heads = heads;
        _changedAt = changed;
        _firstColumn = first;
        return true;
    }

    private void Take(SpriteRenderer r)
    {
        if (!r.GridFiled) return;
        Changed(r.GridWide, r.GridColumnIndex);
        if (r.GridPrev != null) r.GridPrev.GridNext = r.GridNext;
        else if (r.GridWide) _wide = r.GridNext;
        else _heads[r.GridColumnIndex - _firstColumn] = r.GridNext;
        if (r.GridNext != null) r.GridNext.GridPrev = r.GridPrev;
        r.GridPrev = r.GridNext = null;
        r.GridFiled = false;
    }
}
