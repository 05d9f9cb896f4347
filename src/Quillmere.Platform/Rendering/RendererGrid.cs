namespace Quillmere.Platform;

/// <summary>
/// The live sprite renderers in columns of world x, so a frame's drawing visits only the columns near the view.
/// A renderer changes column only when its node's world transform or its sprite changes, which the scene reports
/// here; renderers wider than a column are kept apart and always visited.
/// </summary>
public sealed class RendererGrid
{
    public const float ColumnWidth = 4f;

    private readonly Dictionary<int, List<SpriteRenderer>> _columns = new();
    // Emptied columns wait here for the next new one, so moving along the world allocates no lists.
    private readonly Stack<List<SpriteRenderer>> _spareColumns = new(64);
    private const int ColumnCapacity = 32;
    private readonly List<SpriteRenderer> _wide = new();
    private readonly List<SpriteRenderer> _moved = new();
    private long _stamp;

    /// <summary>How many renderers are live.</summary>
    public int Count { get; private set; }

    internal void Add(SpriteRenderer r)
    {
        Count++;
        r.GridStamp = ++_stamp; // ties in drawing order go to the renderer that went live first
        r.GridColumn = null;
        Moved(r);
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
            bool wide = IsWide(r, out int column);
            // Most moves stay in the column: nothing to look up then.
            if (r.GridColumn != null && (wide ? r.GridColumn == _wide : r.GridColumn != _wide && column == r.GridColumnIndex)) continue;
            var list = wide ? _wide : ColumnList(column);
            Take(r);
            r.GridColumn = list;
            r.GridColumnIndex = column;
            r.GridSlot = list.Count;
            list.Add(r);
        }
        _moved.Clear();
    }

    /// <summary>Calls <paramref name="visit"/> for each renderer whose pivot lies within [minX, maxX] give or take a
    /// column, and each wide one. Settle first.</summary>
    internal void Visit<TState>(float minX, float maxX, ref TState state, Visitor<TState> visit)
    {
        for (int i = 0; i < _wide.Count; i++) visit(_wide[i], ref state);
        int from = Column(minX) - 1, to = Column(maxX) + 1;
        for (int c = from; c <= to; c++)
        {
            if (!_columns.TryGetValue(c, out var list)) continue;
            for (int i = 0; i < list.Count; i++) visit(list[i], ref state);
        }
    }

    internal delegate void Visitor<TState>(SpriteRenderer r, ref TState state);

    private static int Column(float x) => (int)MathF.Floor(Math.Clamp(x, -1e8f, 1e8f) / ColumnWidth);

    private static bool IsWide(SpriteRenderer r, out int column)
    {
        var node = r.Node;
        var pos = node.Position;
        column = Column(pos.X);
        if (!float.IsFinite(pos.X)) return true;
        var s = r.Sprite;
        if (s == null) return false;
        var size = s.WorldSize * MathF.Abs(node.Scale);
        return MathF.Max(size.X, size.Y) > ColumnWidth;
    }

    private List<SpriteRenderer> ColumnList(int column)
    {
        if (!_columns.TryGetValue(column, out var list))
            _columns[column] = list = _spareColumns.Count > 0 ? _spareColumns.Pop() : new List<SpriteRenderer>(ColumnCapacity);
        return list;
    }

    private void Take(SpriteRenderer r)
    {
        var list = r.GridColumn;
        if (list == null) return;
        int slot = r.GridSlot;
        int last = list.Count - 1;
        if (slot != last)
        {
            var moved = list[last];
            list[slot] = moved;
            moved.GridSlot = slot;
        }
        list.RemoveAt(last);
        r.GridColumn = null;
        if (list.Count == 0 && list != _wide && _columns.TryGetValue(r.GridColumnIndex, out var own) && own == list)
        {
            _columns.Remove(r.GridColumnIndex);
            _spareColumns.Push(list);
        }
    }
}
