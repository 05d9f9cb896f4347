namespace Quillmere.Platform;

/// <summary>
/// Plays clips through the scene's audio output. One main voice (<see cref="Play"/>) plus any number of
/// overlapping one-shots. Volume, pitch and the mixer group's level apply to every voice still sounding,
/// so a volume fade or a mixer change is heard at once.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly struct OneShot
    {
        public readonly int Voice; public readonly float Scale;
        public OneShot(int voice, float scale) { Voice = voice; Scale = scale; }
    }

    private float _volume = 1f;
    private float _pitch = 1f;
    private string _mixerGroup = AudioMixer.SfxGroup;
    private int _voice;
    private List<OneShot> _oneShots = new();
    private AudioMixer? _mixer;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>Starts <see cref="Clip"/> on the component's first frame (background music).</summary>
    public bool PlayOnFirstFrame { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); ApplyGains(); }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (_voice != 0) Output.SetPitch(_voice, value);
            foreach (var s in _oneShots) Output.SetPitch(s.Voice, value);
        }
    }

    /// <summary>"sfx" or "music": which mixer level the source follows.</summary>
    public string MixerGroup
    {
        get => _mixerGroup;
        set { _mixerGroup = value; ApplyGains(); }
    }

    /// <summary>True while the clip started by <see cref="Play"/> sounds; one-shots do not count.</summary>
    public bool IsPlaying => _voice != 0 && Output.IsPlaying(_voice);

    private IAudioOutput Output => Scene.GetAudioOutput();
    private AudioMixer Mixer => _mixer ??= Scene.GetAudioMixer();

    private float BaseGain => _volume * Mixer.GroupGain(_mixerGroup);

    protected internal override void OnEnabled() => Mixer.Changed += ApplyGains;

    protected internal override void OnDisabled()
    {
        Mixer.Changed -= ApplyGains;
        Stop();
    }

    protected internal override void OnFirstFrame()
    {
        if (PlayOnFirstFrame) Play();
    }

    protected internal override void OnCopiedFrom(Component original)
    {
        _voice = 0;
        _oneShots = new List<OneShot>();
        _mixer = null;
    }

    public void Play()
    {
        if (_voice != 0) { Output.Stop(_voice); _voice = 0; }
        if (Clip == null || !IsActiveAndEnabled) return;
        _voice = Output.Play(Clip, BaseGain, _pitch, Loop);
    }

    /// <summary>Plays a PCM stream (a video's sound) as the main voice, in place of the clip.</summary>
    public void PlayStream(PcmStream stream)
    {
        if (_voice != 0) { Output.Stop(_voice); _voice = 0; }
        if (!IsActiveAndEnabled) return;
        _voice = Output.PlayStream(stream, BaseGain);
    }

    /// <summary>Stops the main voice (clip or stream) and leaves the one-shots sounding.</summary>
    public void StopMain()
    {
        if (_voice != 0) { Output.Stop(_voice); _voice = 0; }
    }

    /// <summary>Plays a clip once over whatever is sounding, at the source's pitch and volume times the scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        PruneOneShots();
        int v = Output.Play(clip, BaseGain * volumeScale, _pitch, false);
        _oneShots.Add(new OneShot(v, volumeScale));
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        if (_voice != 0) { Output.Stop(_voice); _voice = 0; }
        foreach (var s in _oneShots) Output.Stop(s.Voice);
        _oneShots.Clear();
    }

    private void ApplyGains()
    {
        if (Node == null) return;
        if (_voice == 0 && _oneShots.Count == 0) return;
        float g = BaseGain;
        if (_voice != 0) Output.SetGain(_voice, g);
        PruneOneShots();
        foreach (var s in _oneShots) Output.SetGain(s.Voice, g * s.Scale);
    }

    private void PruneOneShots()
    {
        if (_oneShots.Count == 0) return;
        // By hand: a predicate would capture the output and allocate on every play.
        var output = Output;
        int w = 0;
        for (int r = 0; r < _oneShots.Count; r++)
            if (output.IsPlaying(_oneShots[r].Voice)) _oneShots[w++] = _oneShots[r];
        _oneShots.RemoveRange(w, _oneShots.Count - w);
    }
}
