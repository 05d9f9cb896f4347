using System.Runtime.InteropServices;

namespace Quillmere.Platform;

/// <summary>
/// A clip's samples left in a file instead of memory: 32-bit floats in the machine's order from
/// <paramref name="offset"/>, read a stretch at a time by whoever plays them. The file stays open for as long as this
/// lives, so a file renamed over it later changes nothing read here.
/// </summary>
public sealed class SampleFile(FileStream file, long offset, int count)
{
    public int Count => count;

    /// <summary>Samples <paramref name="from"/> on, as many as <paramref name="dest"/> holds.</summary>
    public void Read(int from, Span<float> dest)
    {
        if (from < 0 || from + dest.Length > count) throw new ArgumentOutOfRangeException(nameof(from));
        var bytes = MemoryMarshal.AsBytes(dest);
        long at = offset + (long)from * sizeof(float);
        while (bytes.Length > 0)
        {
            int n = RandomAccess.Read(file.SafeFileHandle, bytes, at);
            if (n == 0) throw new EndOfStreamException($"{file.Name} ends before its samples do");
            bytes = bytes[n..];
            at += n;
        }
    }
}
