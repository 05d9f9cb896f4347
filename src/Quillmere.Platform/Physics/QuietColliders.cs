using System.Numerics;

namespace Quillmere.Platform;

/// <summary>
/// Which colliders a physics step looks at, kept place for place beside the world's collider list. A collider parked
/// out of the world goes quiet: on its own, passed over while no dynamic body comes within its reach of where it
/// stands; or with the host it is joined to, passed over in any step that passed the host over. A step looks only at
/// the loud ones, the quiet ones filed under the columns that a dynamic body's reach covers, and those joined to a
/// host it looked at, in the list's order: its cost follows the moving bodies, not the level's length. Each of those
/// is decided exactly as a walk over every place would decide it.
/// A collider still marked quiet may come to stand where a look in full would do something (its body was let back into
/// the world, its reach grew): such a one is passed over as before until a collider comes or goes, when it is looked
/// at in full again, the one moment at which every collider has always been looked at again.
/// </summary>
internal sealed class QuietColliders
{
    // Moved: was quiet on its own, and its node moved since; looked at where it went.
    private enum Kind : byte { Loud, Alone, With, Moved }

    private struct Slot
    {
        public Kind Kind;
        public float X, Y, Reach;
        // With: the host's place. Alone: the column bucket it is filed under (-1: on the always list).
        public int Host, Bucket;
        // The joined ones quiet with this one, linked through their places.
        public int FirstJoined, NextJoined, PrevJoined;
        public int VisitedAt;
    }

    // Columns of the world along x, folded onto a fixed number of buckets, so a long level needs no more of them.
    private const int Buckets = 64;
    private const float ColumnWidth = 4f;

    private Slot[] _slots = new Slot[64];
    private int _count;
    // Bit sets over the places, _words ulongs each: loud ones, quiet ones on their own that every step must test (a
    // position or reach that is not a plain number), the places a step is to look at, and one set per bucket.
    private int _words = 1;
    private ulong[] _loud = new ulong[1], _always = new ulong[1], _visit = new ulong[1], _mayNotHold = new ulong[1];
    private ulong[] _columns = new ulong[Buckets];
    // The widest reach filed in a bucket since the buckets were last emptied.
    private float _widest;
    private bool _passing;

    /// <summary>Whether a step's pass is under way.</summary>
    internal bool Passing => _passing;

    /// <summary>A collider joins the end of the list, loud.</summary>
    internal void Add()
    {
        if (_count == _slots.Length) Grow();
        int i = _count++;
        _slots[i] = new Slot { Kind = Kind.Loud, Host = -1, Bucket = -1, FirstJoined = -1, NextJoined = -1, PrevJoined = -1, VisitedAt = -1 };
        Set(_loud, i);
        if (_passing) Set(_visit, i);
    }

    /// <summary>The collider at <paramref name="i"/> left the list: those after it move up one place.</summary>
    internal void RemoveAt(int i)
    {
        Detach(i);
        for (int d = _slots[i].FirstJoined; d >= 0;)
        {
            int next = _slots[d].NextJoined;
            MakeLoud(d);
            d = next;
        }
        Array.Copy(_slots, i + 1, _slots, i, _count - i - 1);
        _count--;
        for (int j = 0; j < _count; j++)
        {
            ref var s = ref _slots[j];
            if (s.Host > i) s.Host--;
            if (s.FirstJoined > i) s.FirstJoined--;
            if (s.NextJoined > i) s.NextJoined--;
            if (s.PrevJoined > i) s.PrevJoined--;
        }
        TakeOut(_loud, 0, i);
        TakeOut(_always, 0, i);
        TakeOut(_visit, 0, i);
        TakeOut(_mayNotHold, 0, i);
        for (int b = 0; b < Buckets; b++) TakeOut(_columns, b * _words, i);
    }

    /// <summary>Every collider is looked at in full next time.</summary>
    internal void AllLoud()
    {
        for (int i = 0; i < _count; i++)
        {
            ref var s = ref _slots[i];
            s.Kind = Kind.Loud;
            s.Host = s.Bucket = s.FirstJoined = s.NextJoined = s.PrevJoined = -1;
        }
        Array.Clear(_always);
        Array.Clear(_mayNotHold);
        Array.Clear(_columns);
        _widest = 0f;
        FillTo(_loud, _count);
        if (_passing) FillTo(_visit, _count);
    }

    internal void MakeLoud(int i)
    {
        Detach(i);
        Set(_loud, i);
        if (_passing) Set(_visit, i);
    }

    /// <summary>
    /// The node of the one at <paramref name="i"/> moved. Quiet on its own, it is looked at this step, or the next if
    /// the step has passed it already, as a loud one would be; but where nothing else changed and no moving body is
    /// near where it went, the look only files it there (<see cref="Collider.QuietWhereItWent"/>), and the ones
    /// joined to it are left alone: with its body parked, a look at them would find nothing to do either.
    /// </summary>
    internal void MakeMoved(int i)
    {
        if (_slots[i].Kind != Kind.Alone) { MakeLoud(i); return; }
        Detach(i);
        _slots[i].Kind = Kind.Moved;
        Set(_loud, i);
        if (_passing) Set(_visit, i);
    }

    /// <summary>The one at <paramref name="i"/>, if quiet, may no longer be what a look in full would leave.</summary>
    internal void MayNotHold(int i)
    {
        if (_slots[i].Kind != Kind.Loud) Set(_mayNotHold, i);
    }

    /// <summary>A collider came or went: the quiet ones that may no longer hold are looked at in full next step.</summary>
    internal void LookAgainWhereMayNotHold()
    {
        int words = (_count + 63) >> 6;
        for (int w = 0; w < words; w++)
        {
            ulong bits = _mayNotHold[w];
            while (bits != 0)
            {
                MakeLoud((w << 6) + BitOperations.TrailingZeroCount(bits));
                bits &= bits - 1;
            }
        }
    }

    /// <summary>Quiet on its own: passed over while no dynamic body comes within <paramref name="reach"/>.</summary>
    internal void MakeAlone(int i, float x, float y, float reach)
    {
        Detach(i);
        ref var s = ref _slots[i];
        s.Kind = Kind.Alone;
        s.X = x; s.Y = y; s.Reach = reach;
        Clear(_loud, i);
        if (float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(reach) && MathF.Abs(x) < 1e6f && reach < 1e6f)
        {
            s.Bucket = BucketOf(x);
            Set(_columns, s.Bucket * _words + (i >> 6), i);
            if (reach > _widest) _widest = reach;
        }
        else
        {
            s.Bucket = -1;
            Set(_always, i);
        }
        if (_passing) Set(_visit, i);
    }

    /// <summary>Quiet with its host: passed over in any step that passed the host over.</summary>
    internal void MakeWith(int i, int host)
    {
        // A host later in the list is not decided yet when this one is: such a one is looked at every step.
        if (host < 0 || host >= i) { MakeLoud(i); return; }
        Detach(i);
        ref var s = ref _slots[i];
        s.Kind = Kind.With;
        s.Host = host;
        s.PrevJoined = -1;
        s.NextJoined = _slots[host].FirstJoined;
        if (s.NextJoined >= 0) _slots[s.NextJoined].PrevJoined = i;
        _slots[host].FirstJoined = i;
        Clear(_loud, i);
        if (_passing) Set(_visit, i);
    }

    /// <summary>
    /// Brings the colliders that may need it up to date, in the list's order. The box (<paramref name="minX"/> ...)
    /// holds every dynamic body's reach; <paramref name="near"/> tells whether a point comes within a reach of one.
    /// </summary>
    internal void Pass(PhysicsWorld world, List<Collider> colliders, int step, float minX, float maxX, float minY, float maxY)
    {
        _passing = true;
        try
        {
            int words = (_count + 63) >> 6;
            for (int w = 0; w < words; w++) _visit[w] = _loud[w] | _always[w];
            if (minX <= maxX) AddColumns(minX, maxX, words);
            int last = -1;
            for (int i = NextVisit(0); i >= 0; i = NextVisit(i + 1))
            {
#if DEBUG
                CheckPassedOver(world, colliders, step, last + 1, i, minX, maxX, minY, maxY);
#endif
                last = i;
                ref var s = ref _slots[i];
                if (s.Kind == Kind.Alone)
                {
                    if (!(s.X + s.Reach >= minX && s.X - s.Reach <= maxX && s.Y + s.Reach >= minY && s.Y - s.Reach <= maxY)
                        || !world.NearDynamic(s.X, s.Y, s.Reach))
                    {
#if DEBUG
                        if (!Holds(colliders, i)) throw Untold(colliders, i);
#endif
                        continue;
                    }
                }
                else if (s.Kind == Kind.With && _slots[s.Host].VisitedAt != step) continue;
                else if (s.Kind == Kind.Moved && colliders[i].QuietWhereItWent(world)) continue;
                s.VisitedAt = step;
                for (int d = s.FirstJoined; d >= 0; d = _slots[d].NextJoined) Set(_visit, d);
                colliders[i].BeforeStep(world);
            }
#if DEBUG
            CheckPassedOver(world, colliders, step, last + 1, _count, minX, maxX, minY, maxY);
#endif
        }
        finally { _passing = false; }
    }

    /// <summary>The first place at or after <paramref name="from"/> to look at, or -1.</summary>
    private int NextVisit(int from)
    {
        // Read afresh each time: looking at one collider can tell others after it to look again.
        int words = (_count + 63) >> 6;
        int w = from >> 6;
        if (w >= words) return -1;
        ulong bits = _visit[w] & (~0UL << (from & 63));
        while (bits == 0)
        {
            if (++w >= words) return -1;
            bits = _visit[w];
        }
        int i = (w << 6) + BitOperations.TrailingZeroCount(bits);
        return i < _count ? i : -1;
    }

    /// <summary>Adds the quiet ones on their own filed under the columns within reach of the box.</summary>
    private void AddColumns(float minX, float maxX, int words)
    {
        // A column's width more than the widest reach, so rounding cannot leave one out.
        float from = (minX - _widest - ColumnWidth) / ColumnWidth, to = (maxX + _widest + ColumnWidth) / ColumnWidth;
        int first, last;
        if (from > -1e6f && to < 1e6f && to - from < Buckets)
        {
            first = (int)MathF.Floor(from);
            last = (int)MathF.Floor(to);
        }
        else { first = 0; last = Buckets - 1; }
        for (int c = first; c <= last; c++)
        {
            int at = (c & (Buckets - 1)) * _words;
            for (int w = 0; w < words; w++) _visit[w] |= _columns[at + w];
        }
    }

    private static int BucketOf(float x) => (int)MathF.Floor(x / ColumnWidth) & (Buckets - 1);

    /// <summary>Takes a place out of its bucket or its host's list; it is loud until told otherwise.</summary>
    private void Detach(int i)
    {
        ref var s = ref _slots[i];
        if (s.Kind == Kind.Alone)
        {
            if (s.Bucket >= 0) Clear(_columns, s.Bucket * _words + (i >> 6), i);
            else Clear(_always, i);
        }
        else if (s.Kind == Kind.With)
        {
            if (s.PrevJoined >= 0) _slots[s.PrevJoined].NextJoined = s.NextJoined;
            else _slots[s.Host].FirstJoined = s.NextJoined;
            if (s.NextJoined >= 0) _slots[s.NextJoined].PrevJoined = s.PrevJoined;
        }
        s.Kind = Kind.Loud;
        s.Host = s.Bucket = s.NextJoined = s.PrevJoined = -1;
        Clear(_mayNotHold, i);
    }

    private void Grow()
    {
        Array.Resize(ref _slots, _slots.Length * 2);
        int words = _slots.Length >> 6;
        Array.Resize(ref _loud, words);
        Array.Resize(ref _always, words);
        Array.Resize(ref _visit, words);
        Array.Resize(ref _mayNotHold, words);
        var columns = new ulong[Buckets * words];
        for (int b = 0; b < Buckets; b++) Array.Copy(_columns, b * _words, columns, b * words, _words);
        _columns = columns;
        _words = words;
    }

    private static void Set(ulong[] bits, int i) => bits[i >> 6] |= 1UL << i;
    private static void Set(ulong[] bits, int word, int i) => bits[word] |= 1UL << i;
    private static void Clear(ulong[] bits, int i) => bits[i >> 6] &= ~(1UL << i);
    private static void Clear(ulong[] bits, int word, int i) => bits[word] &= ~(1UL << i);

    /// <summary>Sets the first <paramref name="n"/> bits and clears the rest.</summary>
    private void FillTo(ulong[] bits, int n)
    {
        for (int w = 0; w < _words; w++)
        {
            int left = n - (w << 6);
            bits[w] = left >= 64 ? ~0UL : left <= 0 ? 0UL : (1UL << left) - 1;
        }
    }

    /// <summary>Drops bit <paramref name="i"/> of the set at <paramref name="at"/>, moving the ones above it down.</summary>
    private void TakeOut(ulong[] bits, int at, int i)
    {
        int w = i >> 6;
        ulong word = bits[at + w];
        ulong below = word & ((1UL << (i & 63)) - 1);
        ulong above = (i & 63) == 63 ? 0UL : (word >> 1) & (~0UL << (i & 63));
        bits[at + w] = below | above;
        for (int k = w + 1; k < _words; k++)
        {
            bits[at + k - 1] |= bits[at + k] << 63;
            bits[at + k] >>= 1;
        }
    }

#if DEBUG
    /// <summary>
    /// A place the step passes over without a look must be one that a look at every place would have passed over,
    /// and a collider passed over must stand as it stood when it went quiet: otherwise a change went untold.
    /// </summary>
    private void CheckPassedOver(PhysicsWorld world, List<Collider> colliders, int step, int from, int to,
        float minX, float maxX, float minY, float maxY)
    {
        for (int i = from; i < to; i++)
        {
            ref var s = ref _slots[i];
            bool passed = s.Kind switch
            {
                Kind.Alone => !(s.X + s.Reach >= minX && s.X - s.Reach <= maxX && s.Y + s.Reach >= minY && s.Y - s.Reach <= maxY)
                    || !world.NearDynamic(s.X, s.Y, s.Reach),
                Kind.With => _slots[s.Host].VisitedAt != step,
                _ => false,
            };
            if (!passed && (_visit[i >> 6] & (1UL << i)) == 0)
                throw new InvalidOperationException($"The physics step passed over collider {i} ({colliders[i].Node.Name}), which it had to look at.");
            if (passed && s.Kind == Kind.Alone && !Holds(colliders, i)) throw Untold(colliders, i);
        }
    }

    private bool Holds(List<Collider> colliders, int i) =>
        (_mayNotHold[i >> 6] & (1UL << i)) != 0 || colliders[i].QuietStillHolds(_slots[i].Reach);

    private static InvalidOperationException Untold(List<Collider> colliders, int i) =>
        new($"Collider {i} ({colliders[i].Node.Name}) would not go quiet as it stands now, and was not told.");
#endif
}
