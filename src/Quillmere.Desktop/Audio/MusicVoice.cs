using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>
/// A looping clip as the stream feeder plays it. The frame's thread sets the gain and pitch and reads whether it
/// failed; the feeder's thread owns the stream and keeps its feed topped up, and raylib's audio thread pulls from
/// the feed.
/// </summary>
internal sealed class MusicVoice(LoopSamples samples, int sampleRate, float gain, float pitch)
{
    public volatile float Gain = gain;
    public volatile float Pitch = pitch;
    /// <summary>No stream could be had, or the samples could not be read: the voice is silent.</summary>
    public volatile bool Failed;
    /// <summary>Asked to stop; it may not have started yet.</summary>
    public volatile bool Stopped;
    /// <summary>Why it failed, for the frame's log; read once <see cref="Failed"/> is seen.</summary>
    public string? Fault;
    /// <summary>The frame's own: the failure was logged.</summary>
    public bool FaultLogged;

    // The feeder's own.
    internal readonly LoopFeed Feed = new(samples);
    internal readonly int SampleRate = sampleRate;
    internal AudioStream Stream;
    internal int Slot = -1;
}
