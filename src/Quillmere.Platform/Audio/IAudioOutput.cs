namespace Quillmere.Platform;

/// <summary>
/// What the host's sound device does for the audio sources. Voices are numbered from 1; 0 is no voice.
/// Gains are linear (mixer group and source volume already applied) and may exceed 1 for loud one-shots.
/// The host calls <see cref="Update"/> once per frame.
/// </summary>
public interface IAudioOutput
{
    int Play(AudioClip clip, float gain, float pitch, bool loop);
    /// <summary>Plays a PCM stream until stopped; silence while it has nothing buffered.</summary>
    int PlayStream(PcmStream stream, float gain);
    void SetGain(int voice, float gain);
    void SetPitch(int voice, float pitch);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void Update();
}
