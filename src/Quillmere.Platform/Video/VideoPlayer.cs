namespace Quillmere.Platform;

/// <summary>
/// Plays a video file into a <see cref="RawImage"/>, with its sound through an <see cref="AudioSource"/>.
/// <list type="bullet">
/// <item>Set <see cref="Url"/> (a local file path), then <see cref="Prepare"/>; <see cref="Prepared"/> turns true once
/// the first frame is decoded and on the surface. <see cref="Play"/> prepares first when needed.</item>
/// <item><see cref="IsLooping"/> may change at any time; a clip that does not loop stops on its last frame.</item>
/// <item><see cref="Stop"/> ends the decoders at once; disabling or destroying the player stops it too.</item>
/// <item>The main thread only copies at most one decoded frame per frame, at the clip's own rate.</item>
/// <item>Decoding uses the ffmpeg program (<see cref="VideoTools"/>); without it <see cref="Error"/> says so and
/// nothing is shown.</item>
/// </list>
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>Path of the clip to play.</summary>
    public string Url = "";
    public bool IsLooping;
    /// <summary>Where the frames appear; the player gives it its texture.</summary>
    public RawImage? TargetImage;
    /// <summary>Where the sound plays; the source on the player's node when not set.</summary>
    public AudioSource? AudioOutput;
    /// <summary>Corner radius of the picture as a share of its shorter side (0: square corners).</summary>
    public float CornerRadius;

    private DecodeSession? _session;
    private bool _wantPrepare;
    private bool _soundStarted;
    private double _clock;
    private string? _loggedError;

    /// <summary>The first frame is in and shown on the surface.</summary>
    public bool Prepared { get; private set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Why the last preparation or playback failed, or null.</summary>
    public string? Error { get; private set; }
    /// <summary>Size, rate and length of the prepared clip.</summary>
    public VideoInfo? Info => Prepared ? _session?.Info : null;
    /// <summary>Frames put on the surface since the last preparation, loops included.</summary>
    public long FramesShown { get; private set; }
    /// <summary>Frames decoded and waiting to be shown.</summary>
    public int FramesQueued => _session?.Frames.Count ?? 0;
    /// <summary>The texture the frames go into; replaced when a clip of another size is prepared.</summary>
    public Sprite? Surface { get; private set; }

    /// <summary>Starts decoding <see cref="Url"/> in the background; a disabled player starts when it next plays.</summary>
    public void Prepare()
    {
        EndSession();
        Error = null;
        _wantPrepare = true;
        if (IsActiveAndEnabled) Begin();
    }

    public void Play()
    {
        IsPlaying = true;
        if (_session == null) { _wantPrepare = true; if (IsActiveAndEnabled) Begin(); }
        else if (Prepared) StartSound();
    }

    /// <summary>Ends playback and both decoders; the surface keeps its last frame.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _wantPrepare = false;
        EndSession();
    }

    private void Begin()
    {
        _wantPrepare = false;
        if (string.IsNullOrWhiteSpace(Url)) { Fail("no video address set"); return; }
        string path;
        try { path = Path.GetFullPath(Url.StartsWith("file://", StringComparison.Ordinal) ? new Uri(Url).LocalPath : Url); }
        catch (Exception e) when (e is UriFormatException or ArgumentException or NotSupportedException) { Fail($"not a file path: {Url}"); return; }
        _session = new DecodeSession(VideoTools.Of(Scene), path, CornerRadius);
        _session.Start();
    }

    private void EndSession()
    {
        StopSound();
        _session?.Dispose();
        _session = null;
        Prepared = false;
        FramesShown = 0;
        _clock = 0;
    }

    protected internal override void OnEnabled()
    {
        if (_wantPrepare && IsPlaying) Begin();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();

    protected internal override void OnCopiedFrom(Component original)
    {
        _session = null; Surface = null; Prepared = false; IsPlaying = false; _soundStarted = false;
    }

    protected internal override void OnFrame()
    {
        var s = _session;
        if (s == null) return;
        if (!Prepared)
        {
            if (s.Frames.TryTake(out var first))
            {
                Show(s, first);
                Prepared = true;
                if (IsPlaying) StartSound();
            }
            else if (s.Error != null) { Fail(s.Error); EndSession(); }
            return;
        }
        if (!IsPlaying) return;
        var info = s.Info!;
        double period = 1.0 / info.FrameRate;
        _clock += Time.DeltaTime;
        if (_clock < period) return;
        if (!s.Frames.TryTake(out var frame))
        {
            if (s.Ended) { Fail(s.Error ?? "the video decoder stopped"); Stop(); }
            else _clock = Math.Min(_clock, period); // decoder behind: wait for it rather than bank time
            return;
        }
        // Far behind (a long frame): skip to the newest frame due, still uploading only one.
        while (_clock >= 2 * period && s.Frames.TryTake(out var newer))
        {
            s.Recycle(frame);
            frame = newer;
            _clock -= period;
            FramesShown++;
        }
        _clock -= period;
        Show(s, frame);
        if (!IsLooping && info.FrameCount > 0 && FramesShown >= info.FrameCount)
        {
            IsPlaying = false;
            long shown = FramesShown;
            EndSession();
            Prepared = true; // the last frame stays on the surface
            FramesShown = shown;
        }
    }

    private void Show(DecodeSession s, byte[] frame)
    {
        var info = s.Info!;
        if (Surface == null || Surface.Width != info.Width || Surface.Height != info.Height)
            Surface = new Sprite("video", info.Width, info.Height, new byte[info.Width * info.Height * 4]) { Streamed = true };
        Buffer.BlockCopy(frame, 0, Surface.Rgba, 0, frame.Length);
        Surface.MarkChanged();
        s.Recycle(frame);
        FramesShown++;
        if (TargetImage != null) TargetImage.Texture = Surface;
    }

    private AudioSource? Sound => AudioOutput ??= GetComponent<AudioSource>();

    private void StartSound()
    {
        var pcm = _session?.Sound;
        if (_soundStarted || pcm == null || Sound == null) return;
        Sound.PlayStream(pcm);
        _soundStarted = true;
    }

    private void StopSound()
    {
        if (!_soundStarted) return;
        _soundStarted = false;
        Sound?.StopMain();
    }

    private void Fail(string why)
    {
        Error = why;
        if (_loggedError == why) return; // one line per cause, not one per attempt
        _loggedError = why;
        Log.Error("Video: " + why);
    }
}
