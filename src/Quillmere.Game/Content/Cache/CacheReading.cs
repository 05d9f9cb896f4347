using Quillmere.Platform;

namespace Quillmere.Content;

/// <summary>A cache file as its decoder reads it: the checked contents, and samples it may leave in the file.</summary>
public sealed class CacheReading
{
    private readonly HashingStream _hashing;
    private readonly FileStream _file;
    private readonly long _contentsStart;
    private byte[]? _skip;

    internal CacheReading(BinaryReader body, HashingStream hashing, FileStream file, long contentsStart)
    {
        Body = body;
        _hashing = hashing;
        _file = file;
        _contentsStart = contentsStart;
    }

    public BinaryReader Body { get; }

    /// <summary>Whether <see cref="LeaveSamples"/> was asked: the file is then kept open.</summary>
    internal bool LeftSamples { get; private set; }

    /// <summary>The next <paramref name="count"/> float samples stay in the file, to be read from it later. They are
    /// still read past here, so the file's hash covers them.</summary>
    public SampleFile LeaveSamples(int count)
    {
        var left = new SampleFile(_file, _contentsStart + _hashing.Count, count);
        _skip ??= new byte[1 << 16];
        for (long bytes = (long)count * sizeof(float); bytes > 0; )
        {
            int n = (int)Math.Min(bytes, _skip.Length);
            _hashing.ReadExactly(_skip, 0, n);
            bytes -= n;
        }
        LeftSamples = true;
        return left;
    }
}
