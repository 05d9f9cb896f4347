using Quillmere.Platform;

namespace Quillmere.Bench;

/// <summary>An audio output that plays nothing and keeps nothing, as a host without sound would: the headless
/// default records every play for tests, which is the tests' cost, not the game's.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private int _next;
    public int Play(AudioClip clip, float gain, float pitch, bool loop) => ++_next;
    public int PlayStream(PcmStream stream, float gain) => ++_next;
    public void SetGain(int voice, float gain) { }
    public void SetPitch(int voice, float pitch) { }
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
    public void Update() { }
}
