namespace Quillmere.Platform;

/// <summary>
/// A looping clip as 16-bit samples, read on from any point and round again at its end. A clip in memory is turned
/// into 16 bits the first time it is read, and its float samples are then let go; a clip left in a file stays there
/// and is read a stretch at a time. Either way the samples are those the clip's 16-bit file holds. One thread reads.
/// </summary>
public sealed class LoopSamples
{
    private const int Stretch = 4096;

    private AudioClip? _clip; // until turned into 16 bits
    private readonly SampleFile? _file;
    private readonly Action<AudioClip>? _letGo;
    private short[]? _pcm;
    private float[]? _stretch;

    /// <param name="letGo">Told once the clip's float samples are no longer needed here.</param>
    public LoopSamples(AudioClip clip, Action<AudioClip>? letGo = null)
    {
        Count = clip.SampleCount;
        _file = clip.OnFile;
        _clip = _file == null ? clip : null;
        _letGo = letGo;
    }

    public int Count { get; }

    /// <summary>Fills <paramref name="dest"/> from <paramref name="position"/> on, going round at the end; returns the
    /// position after the last sample given.</summary>
    public int Read(int position, Span<short> dest)
    {
        if (Count == 0) { dest.Clear(); return 0; }
        while (dest.Length > 0)
        {
            int n = Math.Min(dest.Length, Count - position);
            Copy(position, dest[..n]);
            dest = dest[n..];
            position += n;
            if (position == Count) position = 0;
        }
        return position;
    }

    private void Copy(int from, Span<short> dest)
    {
        if (_file == null)
        {
            if (_pcm == null)
            {
                var clip = _clip!;
                _pcm = VoiceMixer.ToPcm16(clip.Samples);
                _clip = null;
                _letGo?.Invoke(clip);
            }
            _pcm.AsSpan(from, dest.Length).CopyTo(dest);
            return;
        }
        _stretch ??= new float[Stretch];
        while (dest.Length > 0)
        {
            int n = Math.Min(dest.Length, Stretch);
            var floats = _stretch.AsSpan(0, n);
            _file.Read(from, floats);
            VoiceMixer.ToPcm16(floats, dest[..n]);
            from += n;
            dest = dest[n..];
        }
    }
}
