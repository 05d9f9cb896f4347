using System.Runtime.InteropServices;
using Quillmere.Platform;

namespace Quillmere.Content;

/// <summary>The sounds in the content cache, in the order the library asks for them: name, rate and samples.</summary>
internal static class SoundCacheFormat
{
    public const string FileName = "sounds.bin";
    private const int MaxClips = 10_000, MaxSamples = 44100 * 600;

    /// <summary>The samples are passed apart from the clips: taken before anyone could let them go.</summary>
    public static void Write(BinaryWriter w, IReadOnlyList<AudioClip> clips, IReadOnlyList<float[]> samples)
    {
        w.Write(clips.Count);
        for (int i = 0; i < clips.Count; i++)
        {
            w.Write(clips[i].Name);
            w.Write(clips[i].SampleRate);
            w.Write(samples[i].Length);
            w.Write(MemoryMarshal.AsBytes(samples[i].AsSpan()));
        }
    }

    /// <summary>The clips, those named by <paramref name="leftInFile"/> with their samples left in the file, to be
    /// read a stretch at a time as they play.</summary>
    public static List<AudioClip> Read(CacheReading reading, Func<string, bool> leftInFile)
    {
        var r = reading.Body;
        int count = r.ReadInt32();
        if (count is < 0 or > MaxClips) throw new InvalidDataException($"{count} clips");
        var clips = new List<AudioClip>(count);
        for (int i = 0; i < count; i++)
        {
            string name = r.ReadString();
            int rate = r.ReadInt32(), n = r.ReadInt32();
            if (rate <= 0 || n is < 0 or > MaxSamples) throw new InvalidDataException($"clip {name}: {n} samples at {rate} Hz");
            if (leftInFile(name))
            {
                clips.Add(new AudioClip(name, rate, reading.LeaveSamples(n)));
                continue;
            }
            var samples = new float[n];
            r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
            clips.Add(new AudioClip(name, rate, samples));
        }
        return clips;
    }
}
