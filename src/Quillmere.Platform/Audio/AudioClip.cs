namespace Quillmere.Platform;

/// <summary>A mono sound: samples between -1 and 1 at a sample rate, in memory or left in a file
/// (<see cref="OnFile"/>). A sound device that holds its own copy may let the samples go
/// (<see cref="ReleaseSamples"/>); the length stays known.</summary>
public sealed class AudioClip
{
    private float[]? _samples;

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount { get; }
    /// <summary>The samples in memory; a clip left in a file reads them from it the first time, and keeps them.</summary>
    public float[] Samples => _samples ?? (OnFile != null ? ReadFromFile() : throw new InvalidOperationException($"clip {Name}: its samples were let go to the sound device"));
    public bool HasSamples => _samples != null || OnFile != null;
    /// <summary>Where the samples lie when they were left in a file, to be read a stretch at a time; else null.</summary>
    public SampleFile? OnFile { get; }
    /// <summary>The samples, or null once let go; safe to read from another thread than the one letting them go.</summary>
    public float[]? HeldSamples => Volatile.Read(ref _samples);

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        SampleRate = sampleRate;
        _samples = samples ?? throw new ArgumentNullException(nameof(samples));
        SampleCount = samples.Length;
    }

    /// <summary>A clip whose samples stay in a file until asked for.</summary>
    public AudioClip(string name, int sampleRate, SampleFile onFile)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        SampleRate = sampleRate;
        OnFile = onFile ?? throw new ArgumentNullException(nameof(onFile));
        SampleCount = onFile.Count;
    }

    private float[] ReadFromFile()
    {
        var samples = new float[SampleCount];
        OnFile!.Read(0, samples);
        return Interlocked.CompareExchange(ref _samples, samples, null) ?? samples;
    }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>For the sound device, once it holds the samples in a form of its own.</summary>
    public void ReleaseSamples() => Volatile.Write(ref _samples, null);

    /// <summary>The largest absolute sample value.</summary>
    public float Peak
    {
        get
        {
            float p = 0;
            foreach (var s in Samples) p = MathF.Max(p, MathF.Abs(s));
            return p;
        }
    }

    public override string ToString() => Name;
}
