using System.Buffers.Binary;

namespace Quillmere.Platform;

/// <summary>16-bit PCM mono WAV encoding of clips, for listening to the sounds offline, and the one float-to-16-bit
/// rule every player of the sounds uses.</summary>
public static class WavFile
{
    private const int HeaderSize = 44;

    public static byte[] Encode(AudioClip clip)
    {
        int dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[HeaderSize + dataBytes];
        Span<byte> dest = bytes;
        "RIFF"u8.CopyTo(dest);
        BinaryPrimitives.WriteInt32LittleEndian(dest[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(dest[8..]);
        "fmt "u8.CopyTo(dest[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(dest[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(dest[20..], 1);           // PCM
        BinaryPrimitives.WriteInt16LittleEndian(dest[22..], 1);           // mono
        BinaryPrimitives.WriteInt32LittleEndian(dest[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(dest[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(dest[32..], 2);           // block align
        BinaryPrimitives.WriteInt16LittleEndian(dest[34..], 16);          // bits
        "data"u8.CopyTo(dest[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(dest[40..], dataBytes);
        var data = dest[HeaderSize..];
        for (int i = 0; i < clip.Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], ToPcm16(clip.Samples[i]));
        return bytes;
    }

    public static void Write(string path, AudioClip clip)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(clip));
    }

    /// <summary>Reads back a file this class wrote (16-bit PCM mono, plain 44-byte header).</summary>
    public static AudioClip Decode(string name, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < HeaderSize || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        if (BinaryPrimitives.ReadInt16LittleEndian(bytes[20..]) != 1 || BinaryPrimitives.ReadInt16LittleEndian(bytes[22..]) != 1
            || BinaryPrimitives.ReadInt16LittleEndian(bytes[34..]) != 16)
            throw new InvalidDataException("only 16-bit PCM mono is read");
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]);
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(bytes[40..]);
        if (dataBytes < 0 || HeaderSize + dataBytes > bytes.Length) throw new InvalidDataException("data chunk runs past the end");
        var samples = new float[dataBytes / 2];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(HeaderSize + i * 2)..]) / 32768f;
        return new AudioClip(name, rate, samples);
    }

    /// <summary>A sample as 16 bits, clipped to full scale: the music's file and the mixer's one-shots alike.</summary>
    internal static short ToPcm16(float s) => (short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f);
}
