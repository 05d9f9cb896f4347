using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// One scattering pass along x, built only where the view is. The stretch up to the decorator's limit is rolled
/// at the start from the scenery stream, in the passes' order; past it the pass goes on in chunks of x, each rolled
/// from a stream of its own, so any chunk can be rolled again alike when the view comes back to it. Pieces stand
/// from a little behind the view to well ahead of it; the ones left far behind go back to a pool.
/// </summary>
internal sealed class SceneryPass
{
    public const float ChunkLength = 64f;
    private const int MaxChunks = 1 << 20;
    private const int CachedChunks = 4;

    private readonly SceneryRecipe _recipe;
    private readonly Node _parent;
    private readonly int _seed, _salt, _pass;
    private readonly ScenePiece[] _first;
    // Where each chunk's first piece stands and its number; entry c is known once chunk c - 1 has been rolled.
    private readonly List<float> _chunkX = new(256);
    private readonly List<int> _chunkIndex = new(256);
    private readonly float _origin;
    private readonly int[] _slotChunk = new int[CachedChunks];
    private readonly ScenePiece[][] _slotPieces = new ScenePiece[CachedChunks][];
    private readonly long[] _slotUsed = new long[CachedChunks];
    private long _uses;

    // The standing pieces are numbers _from .. _from + _count - 1, kept in a ring.
    private Live[] _ring = new Live[64];
    private int _head, _count, _from;
    private readonly Stack<Node>[] _rest;
    private readonly int[] _built;
    private int _spareTarget;
    private readonly List<Node> _made;

    /// <summary>How far a piece reaches from its pivot, at most.</summary>
    public float Reach { get; }

    /// <param name="rng">The scenery stream; the pass takes its first stretch's draws from it now.</param>
    public SceneryPass(SceneryRecipe recipe, Node parent, GameRandom rng, float limit, int seed, int salt, int pass, List<Node> made)
    {
        _recipe = recipe;
        _parent = parent;
        _seed = seed; _salt = salt; _pass = pass;
        _made = made;
        var first = new List<ScenePiece>();
        float x = -10f;
        for (; x < limit; x = recipe.NextX(ref rng, x)) first.Add(recipe.Roll(ref rng, x));
        _first = first.ToArray();
        _origin = x;
        _chunkX.Add(x);
        _chunkIndex.Add(_first.Length);
        int perChunk = (int)MathF.Ceiling(ChunkLength / recipe.MinStep) + 2;
        for (int i = 0; i < CachedChunks; i++) { _slotChunk[i] = -1; _slotPieces[i] = new ScenePiece[perChunk]; }
        _rest = new Stack<Node>[recipe.Templates.Length];
        _built = new int[recipe.Templates.Length];
        float reach = 0;
        for (int i = 0; i < _rest.Length; i++)
        {
            _rest[i] = new Stack<Node>();
            var t = recipe.Templates[i];
            var size = t.GetComponent<SpriteRenderer>()?.Sprite?.WorldSize ?? Vector2.Zero;
            float scale = recipe.SizeRange is { } s ? MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) : MathF.Abs(t.LocalScale);
            reach = MathF.Max(reach, MathF.Max(size.X, size.Y) * scale);
        }
        Reach = reach;
    }

    /// <summary>The stretch rolled at the start, up to the limit.</summary>
    public IReadOnlyList<ScenePiece> FirstStretch => _first;

    public int StandingCount => _count;

    /// <summary>The standing pieces, left to right, with their numbers.</summary>
    public IEnumerable<(int Index, Node Piece)> StandingPieces()
    {
        for (int i = 0; i < _count; i++) yield return (_from + i, _ring[(_head + i) % _ring.Length].Piece);
    }

    /// <summary>Piece number <paramref name="index"/> of the pass, rolled if it has not been yet.</summary>
    public ScenePiece At(int index)
    {
        if (index < _first.Length) return _first[index];
        while (_chunkIndex[^1] <= index)
        {
            if (_chunkIndex.Count > MaxChunks) return new ScenePiece(float.PositiveInfinity, 0, 0, 0, 0, 0, 1);
            RollChunk(_chunkIndex.Count - 1);
        }
        // The last chunk whose first number is at or below index holds it (empty chunks share their number).
        int lo = 0, hi = _chunkIndex.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (_chunkIndex[mid] <= index) lo = mid; else hi = mid - 1;
        }
        return RollChunk(lo)[index - _chunkIndex[lo]];
    }

    /// <summary>The number of the first piece at or right of <paramref name="x"/>.</summary>
    private int FirstAtOrAfter(float x)
    {
        if (_first.Length > 0 && x <= _first[^1].X)
        {
            int lo = 0, hi = _first.Length - 1;
            while (lo < hi)
            {
                int mid = (lo + hi) / 2;
                if (_first[mid].X >= x) hi = mid; else lo = mid + 1;
            }
            return lo;
        }
        if (!(x > _origin)) return _first.Length;
        int chunk = (int)MathF.Min((x - _origin) / ChunkLength, MaxChunks - 1);
        while (_chunkX.Count <= chunk + 1) RollChunk(_chunkX.Count - 1);
        var pieces = RollChunk(chunk);
        int count = _chunkIndex[chunk + 1] - _chunkIndex[chunk];
        for (int i = 0; i < count; i++) if (pieces[i].X >= x) return _chunkIndex[chunk] + i;
        return _chunkIndex[chunk + 1];
    }

    /// <summary>Chunk <paramref name="chunk"/>'s pieces, from the cache or rolled again; learns where the next chunk
    /// starts the first time.</summary>
    private ScenePiece[] RollChunk(int chunk)
    {
        _uses++;
        int slot = 0;
        for (int i = 0; i < CachedChunks; i++)
        {
            if (_slotChunk[i] == chunk) { _slotUsed[i] = _uses; return _slotPieces[i]; }
            if (_slotUsed[i] < _slotUsed[slot]) slot = i;
        }
        var pieces = _slotPieces[slot];
        var rng = SeededStream.For(_seed, _salt, _pass, chunk);
        float x = _chunkX[chunk], end = _origin + (chunk + 1) * ChunkLength;
        int n = 0;
        for (; x < end && n < pieces.Length; x = _recipe.NextX(ref rng, x)) pieces[n++] = _recipe.Roll(ref rng, x);
        if (_chunkX.Count == chunk + 1)
        {
            _chunkX.Add(x);
            _chunkIndex.Add(_chunkIndex[chunk] + n);
        }
        _slotChunk[slot] = chunk;
        _slotUsed[slot] = _uses;
        return pieces;
    }

    /// <summary>
    /// Keeps pieces standing over [<paramref name="wantLo"/>, <paramref name="wantHi"/>], and lets go of those outside
    /// [<paramref name="dropLo"/>, <paramref name="dropHi"/>]. Pieces inside [<paramref name="viewLo"/>,
    /// <paramref name="viewHi"/>] are built at once; the others cost one of <paramref name="budget"/> each.
    /// </summary>
    public void Follow(float viewLo, float viewHi, float wantLo, float wantHi, float dropLo, float dropHi, ref int budget)
    {
        // Enough pieces of each template for the stretch kept standing, with room for a run of one template: three
        // standard deviations of how many of them that stretch holds.
        float perTemplate = (dropHi - dropLo) / ((_recipe.Step.X + _recipe.Step.Y) / 2) / _built.Length;
        _spareTarget = (int)MathF.Ceiling(MathF.Min((dropHi - dropLo) / _recipe.MinStep + 1, perTemplate + 3 * MathF.Sqrt(perTemplate) + 2));
        while (_count > 0 && Front.Piece.Position.X < dropLo) { Release(Front); _head = (_head + 1) % _ring.Length; _count--; _from++; }
        while (_count > 0 && Back.Piece.Position.X > dropHi) { Release(Back); _count--; }
        if (_count == 0) _from = FirstAtOrAfter(viewLo);

        while (true)
        {
            var p = At(_from + _count);
            if (p.X >= wantHi || (p.X > viewHi && budget <= 0)) break;
            if (p.X > viewHi) budget--;
            PushBack(new Live(Build(p), p.Template));
        }
        while (_from > 0)
        {
            var p = At(_from - 1);
            if (p.X < wantLo || (p.X < viewLo && budget <= 0)) break;
            if (p.X < viewLo) budget--;
            PushFront(new Live(Build(p), p.Template));
            _from--;
        }
    }

    private readonly record struct Live(Node Piece, int Template);

    private Live Front => _ring[_head];
    private Live Back => _ring[(_head + _count - 1) % _ring.Length];

    private void PushBack(Live n)
    {
        Grow();
        _ring[(_head + _count) % _ring.Length] = n;
        _count++;
    }

    private void PushFront(Live n)
    {
        Grow();
        _head = (_head - 1 + _ring.Length) % _ring.Length;
        _ring[_head] = n;
        _count++;
    }

    private void Grow()
    {
        if (_count < _ring.Length) return;
        var bigger = new Live[_ring.Length * 2];
        for (int i = 0; i < _count; i++) bigger[i] = _ring[(_head + i) % _ring.Length];
        _ring = bigger;
        _head = 0;
    }

    /// <summary>Builds one resting piece for a template that has fewer than the stretch may need, so that later
    /// frames find them ready; false when every template has enough.</summary>
    public bool MakeSpare()
    {
        for (int t = 0; t < _built.Length; t++)
        {
            if (_built[t] >= _spareTarget) continue;
            _rest[t].Push(Make(t));
            return true;
        }
        return false;
    }

    private Node Make(int template)
    {
        var piece = _parent.Scene.Instantiate(_recipe.Templates[template], _parent);
        piece.SetActive(false);
        _made.Add(piece);
        _built[template]++;
        _rest[template].EnsureCapacity(_built[template]); // so letting pieces go never grows it
        return piece;
    }

    private Node Build(in ScenePiece p)
    {
        var rest = _rest[p.Template];
        var piece = rest.Count > 0 ? rest.Pop() : Make(p.Template);
        if (_recipe.AlphaRange != null) Decorator.SetObjectLayer(piece, _recipe.Layer, p.Order, new Color(1, 1, 1, p.Alpha));
        else Decorator.SetObjectLayer(piece, _recipe.Layer, p.Order);
        if (_recipe.SizeRange != null) piece.LocalScale = p.Scale;
        piece.Position = new Vector3(p.X, p.Y, p.Z);
        piece.SetActive(true);
        return piece;
    }

    private void Release(Live s)
    {
        s.Piece.SetActive(false);
        _rest[s.Template].Push(s.Piece);
    }
}
