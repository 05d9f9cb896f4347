namespace Quillmere.Platform;

/// <summary>
/// The scene's audio services: the host's output and the one mixer, each found in
/// <see cref="Scene.Services"/> and created there on first use when the host gave none.
/// </summary>
public static class SceneAudio
{
    public static IAudioOutput GetAudioOutput(this Scene scene)
    {
        var o = scene.Services.Get<IAudioOutput>();
        if (o == null)
        {
            o = new RecordingAudioOutput(() => scene.Clock.GameTime);
            scene.Services.Set(o);
        }
        return o;
    }

    public static AudioMixer GetAudioMixer(this Scene scene)
    {
        var m = scene.Services.Get<AudioMixer>();
        if (m == null) { m = new AudioMixer(); scene.Services.Set(m); }
        return m;
    }
}
