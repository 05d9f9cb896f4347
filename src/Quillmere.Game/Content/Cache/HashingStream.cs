using System.Buffers.Binary;
using System.Numerics;

namespace Quillmere.Content;

/// <summary>
/// Passes reads or writes through to another stream and hashes every byte that goes by. The hash is there to notice
/// a damaged file, not to withstand an attacker: a fast 64-bit mix, folded in 8 bytes at a time, so that reading the
/// cache costs little more than the reading itself (and no cryptography library is loaded for it).
/// </summary>
internal sealed class HashingStream(Stream inner) : Stream
{
    private const ulong Prime1 = 0x9E3779B185EBCA87, Prime2 = 0xC2B2AE3D27D4EB4F, Prime3 = 0x165667B19E3779F9;
    public const int HashSize = 8;

    private ulong _state = Prime3;
    private long _count;
    // Bytes short of a whole 8-byte word, carried over to the next call.
    private ulong _carry;
    private int _carried;

    /// <summary>Bytes read or written through this stream.</summary>
    public long Count => _count;

    public byte[] Hash()
    {
        ulong h = _state;
        if (_carried > 0) h = Mix(h, _carry);
        h ^= (ulong)_count;
        h ^= h >> 33; h *= Prime2; h ^= h >> 29; h *= Prime3; h ^= h >> 32;
        var bytes = new byte[HashSize];
        BinaryPrimitives.WriteUInt64LittleEndian(bytes, h);
        return bytes;
    }

    private static ulong Mix(ulong h, ulong word) => BitOperations.RotateLeft(h ^ (word * Prime2), 31) * Prime1;

    private void Append(ReadOnlySpan<byte> data)
    {
        _count += data.Length;
        while (_carried > 0 && data.Length > 0)
        {
            _carry |= (ulong)data[0] << (8 * _carried);
            data = data[1..];
            if (++_carried == 8) { _state = Mix(_state, _carry); _carry = 0; _carried = 0; }
        }
        ulong h = _state;
        while (data.Length >= 8)
        {
            h = Mix(h, BinaryPrimitives.ReadUInt64LittleEndian(data));
            data = data[8..];
        }
        _state = h;
        for (int i = 0; i < data.Length; i++) _carry |= (ulong)data[i] << (8 * _carried++);
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        int n = inner.Read(buffer);
        Append(buffer[..n]);
        return n;
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        inner.Write(buffer);
        Append(buffer);
    }

    public override bool CanRead => inner.CanRead;
    public override bool CanSeek => false;
    public override bool CanWrite => inner.CanWrite;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => _count; set => throw new NotSupportedException(); }
    public override void Flush() => inner.Flush();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
