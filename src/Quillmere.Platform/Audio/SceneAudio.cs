namespace Quillmere.Platform;

/// <summary>
/// The scene's audio services: the host's output and the one mixer, each found in
/// <see cref="Scene.Services"/> and created there on first use when the host gave none.
/// </summary>
public static class SceneAudio
{
    public static IAudioOutput GetAudioOutput(this Scene scene) =>
        scene.Services.GetOrAdd<IAudioOutput>(scene, static sc => new RecordingAudioOutput(() => sc.Clock.GameTime));

    public static AudioMixer GetAudioMixer(this Scene scene) => scene.Services.GetOrAdd(scene, static sc => new AudioMixer());
}
