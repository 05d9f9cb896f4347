using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>
/// A looping clip as the stream feeder plays it. The frame's thread sets the gain and pitch and reads whether it
/// failed; the feeder's thread loads it from its WAV bytes (encoding them first when asked) and owns the stream.
/// </summary>
internal sealed class MusicVoice(byte[] wav, Action? encode, float gain, float pitch)
{
    public volatile float Gain = gain;
    public volatile float Pitch = pitch;
    /// <summary>raylib could not read the bytes: the voice never sounds.</summary>
    public volatile bool Failed;
    /// <summary>Asked to stop; it may not have started yet.</summary>
    public volatile bool Stopped;

    // The feeder's own.
    internal Music Music;
    internal bool Loaded;

    internal Music Load()
    {
        encode?.Invoke();
        var music = Raylib.LoadMusicStreamFromMemory(".wav", wav);
        music.Looping = true;
        return music;
    }
}
