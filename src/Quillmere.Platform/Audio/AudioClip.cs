namespace Quillmere.Platform;

/// <summary>A mono sound in memory: samples between -1 and 1 at a sample rate.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        SampleRate = sampleRate;
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
    }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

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
