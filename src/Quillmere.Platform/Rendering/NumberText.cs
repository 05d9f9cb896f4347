using System.Globalization;

namespace Quillmere.Platform;

/// <summary>The decimal text of a whole number, made in advance for the small ones: a score or gem label that
/// changes every few frames then makes no string in play, not even for a number reached for the first time. They are
/// made a thousand at a time: the first thousand with the class, and each next thousand on a worker as soon as a
/// number of the thousand before it is asked for, so a count going up finds its strings made, and those past a
/// count nobody reached are never made.</summary>
public static class NumberText
{
    public const int CachedBelow = 10000;
    private const int Block = 1000;

    private static readonly string[]?[] Blocks = new string[]?[CachedBelow / Block];
    private static readonly Maker[] Makers = new Maker[CachedBelow / Block];

    static NumberText()
    {
        for (int b = 0; b < Makers.Length; b++) Makers[b] = new Maker(b);
        Blocks[0] = Make(0);
    }

    public static string Of(int value)
    {
        if ((uint)value >= CachedBelow) return value.ToString(CultureInfo.InvariantCulture);
        int b = value / Block;
        // Made here only when a count jumped past what was made: a stored balance read at the start, say.
        var block = Volatile.Read(ref Blocks[b]) ?? Publish(b);
        if (b + 1 < Blocks.Length) Makers[b + 1].Ask();
        return block[value % Block];
    }

    /// <summary>Whether the strings of the thousand holding <paramref name="value"/> are made.</summary>
    internal static bool IsMade(int value) => (uint)value < CachedBelow && Volatile.Read(ref Blocks[value / Block]) != null;

    private static string[] Make(int b)
    {
        var texts = new string[Block];
        for (int i = 0; i < Block; i++) texts[i] = (b * Block + i).ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    private static string[] Publish(int b) => Interlocked.CompareExchange(ref Blocks[b], Make(b), null) ?? Blocks[b]!;

    /// <summary>Makes one thousand on a worker, once; asking allocates nothing.</summary>
    private sealed class Maker(int block) : IThreadPoolWorkItem
    {
        private int _asked;

        public void Ask()
        {
            if (Volatile.Read(ref _asked) != 0 || Interlocked.Exchange(ref _asked, 1) != 0) return;
            if (Volatile.Read(ref Blocks[block]) == null) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        public void Execute() => Publish(block);
    }
}
