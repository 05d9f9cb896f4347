/*
 * Builds by hand the small scene that the sound manager tests run in, with an output that records
 * plays in place of a device. The constructor registers that output before it creates the sources,
 * then sets the manager's mixer, music and promotion fields itself. A test fills in the clips it
 * needs, calls Step to move game time, and reads Output, Mixer and LogLines.
 */
using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Audio;

/// <summary>A scene with a sound manager on its own node with the effects source, plus music and promotion sources.</summary>
internal sealed class SoundManagerRig : IDisposable
{
    public const float Dt = 1 / 60f;
    public Scene Scene { get; }
    public SoundManager Sounds { get; }
    public AudioSource Music { get; }
    public AudioSource Promo { get; }
    public RecordingAudioOutput Output { get; }
    public Vibration Vibration => Vibration.Of(Scene);
    public AudioMixer Mixer { get; }
    public MemoryLogSink LogLines { get; } = new();

    public SoundManagerRig(int seed = 1)
    {
        var log = new GameLog();
        log.AddSink(LogLines);
        Scene = new Scene(seed, log);
        // The clock is read through the lambda at the time of need, so recorded times follow game
        // time.
        Output = new RecordingAudioOutput(() => Scene.Clock.GameTime);
        Scene.Services.Set<IAudioOutput>(Output);
        Mixer = Scene.GetAudioMixer();

        Music = Scene.CreateNode("Music").AddComponent<AudioSource>();
        Music.MixerGroup = AudioMixer.MusicGroup;
        Music.Clip = Clip("music", 2f);
        Music.Loop = true;
        Music.Volume = 0.8f;
        Promo = Scene.CreateNode("PromoVideo").AddComponent<AudioSource>();
        Promo.MixerGroup = AudioMixer.MusicGroup;

        var node = Scene.CreateNode("SoundManager");
        // Added before the manager, so the effects source is already on the node when the manager
        // joins it.
        node.AddComponent<AudioSource>();
        Sounds = node.AddComponent<SoundManager>();
        Sounds._masterMixer = Mixer;
        Sounds._musicSource = Music;
        Sounds._crossPromoSource = Promo;
        Sounds._stompPitch = 1f;
    }

    /// <summary>
    /// A silent clip at 1000 samples a second, so 0.5 s is 500 zeros. Tests tell such clips apart
    /// by reference, not by sound.
    /// </summary>
    public static AudioClip Clip(string name, float seconds = 0.5f) => new(name, 1000, new float[(int)(seconds * 1000)]);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step(Dt);
    }

    public void Dispose() => Scene.Dispose();
}
