/*
 * Drives a VideoPlayer with real ffmpeg clips through a scene that is stepped by hand, and checks
 * its frames, sound, errors and the decoder processes it leaves behind. The constructor wires a
 * node with an audio source, an image and the player, and puts a recording audio output in the
 * scene's services. Game time moves only when a test steps the scene, while decoding runs in real
 * time, so tests wait through StepUntil or Poll before they assert.
 */
using Quillmere.Platform;
using Quillmere.Tests.Web;

namespace Quillmere.Tests.Video;

/// <summary>Decoder processes are counted per test process, so the tests that start them run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class DecoderCollection { public const string Name = "Decoders"; }

[Collection(DecoderCollection.Name)]
public sealed class VideoPlayerTests : IDisposable
{
    private readonly Scene _scene = new();
    private readonly RecordingAudioOutput _audio;
    private readonly VideoPlayer _player;
    private readonly RawImage _surface;
    private readonly AudioSource _source;

    public VideoPlayerTests()
    {
        // The recorder takes its time from the scene's game clock, so sound advances with the
        // steps and not with real time.
        _audio = new RecordingAudioOutput(() => _scene.Clock.GameTime);
        _scene.Services.Set<IAudioOutput>(_audio);
        var node = _scene.CreateNode("video");
        _source = node.AddComponent<AudioSource>();
        _surface = node.AddComponent<RawImage>();
        _player = node.AddComponent<VideoPlayer>();
        _player.TargetImage = _surface;
        _scene.Step(1f / 60f);
    }

    /// <summary>
    /// Updates the audio before each check. Eventually.Step may check twice per frame, so
    /// conditions must bear repeated calls; it throws after 60 seconds of real time.
    /// </summary>
    private void StepUntil(Func<bool> done) => Eventually.Step(_scene, () => { _audio.Update(); return done(); });

    [Fact]
    public void A_looping_clip_plays_past_its_end_and_starts_over_with_the_same_frame()
    {
        _player.Url = TestClips.Make(fps: 10, seconds: 1);
        _player.IsLooping = true;
        _player.Prepare();
        // Prepare only starts the work; the clip becomes ready during later steps.
        Assert.False(_player.Prepared);
        StepUntil(() => _player.Prepared);
        Assert.Same(_player.Surface, _surface.Texture);
        Assert.Equal((160, 90, 10.0, 10L), (_player.Info!.Width, _player.Info.Height, _player.Info.FrameRate, _player.Info.FrameCount));
        // Cloned so that the comparisons below still hold the first picture if the player writes
        // new frames into the same array.
        var first = (byte[])_player.Surface!.Rgba.Clone();
        Assert.Contains(first, b => b != 0 && b != 255); // a picture, not a blank

        _player.Play();
        StepUntil(() => _player.FramesShown >= 6);
        Assert.NotEqual(first, _player.Surface.Rgba); // it moves
        StepUntil(() => _player.FramesShown >= 11);
        // A step is 1/60 s and a clip frame lasts 1/10 s, six steps, so the wait can stop on
        // exactly 11 without jumping over it.
        Assert.Equal(11, _player.FramesShown);
        Assert.Equal(first, _player.Surface.Rgba); // frame 10 of a 10-frame clip is frame 0 again
        // The 25th frame lies in the third pass, so the clip has wrapped twice.
        StepUntil(() => _player.FramesShown >= 25);
        Assert.True(_player.IsPlaying);
    }

    [Fact]
    public void Frames_come_at_the_clip_rate_one_upload_per_frame_at_most()
    {
        _player.Url = TestClips.Make(fps: 10, seconds: 1);
        _player.IsLooping = true;
        _player.Play();
        StepUntil(() => _player.Prepared);
        // Counted from here because frames may already have been shown while the clip was getting
        // ready.
        int versions = _player.Surface!.Version;
        long shown = _player.FramesShown;
        // 3 s of game time at 60 fps is 30 frames of a 10 fps clip, with the decoder never let fall behind.
        for (int i = 0; i < 180; i++)
        {
            // Lets real time pass without game time until a frame is queued. Without it a slow
            // decoder would miss its moment and the total would fall below 30.
            Assert.True(Poll.Within(() => _player.FramesQueued > 0, TimeSpan.FromSeconds(30)));
            int before = _player.Surface.Version;
            _scene.Step(1f / 60f);
            // Only 30 of the 180 steps bring a new frame; the others must leave the texture
            // untouched.
            Assert.InRange(_player.Surface.Version - before, 0, 1);
        }
        Assert.Equal(30, _player.FramesShown - shown);
        Assert.Equal(30, _player.Surface.Version - versions);
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_on_its_last_frame()
    {
        _player.Url = TestClips.Make(fps: 10, seconds: 1);
        _player.Play();
        StepUntil(() => !_player.IsPlaying);
        Assert.Equal(10, _player.FramesShown);
        Assert.True(_player.Prepared);
        // Nobody called Stop: reaching the end must close the decoders by itself, while the player
        // stays prepared.
        Assert.Empty(ChildProcesses.Ids());
    }

    [Fact]
    public void The_sound_streams_through_the_audio_source_and_follows_its_volume()
    {
        _source.Volume = 0.2f;
        _player.Url = TestClips.Make(fps: 10, seconds: 1, sound: true);
        _player.IsLooping = true;
        _player.Play();
        StepUntil(() => _audio.LiveStreams.Any(s => s.SoundSamples > 44100));
        // Single also fails if looping has opened a second stream beside the first.
        var voice = _audio.LiveStreams.Single();
        Assert.Equal(0.2f, voice.Gain, 3);
        _source.Volume = 0f;
        // No step in between: the new volume must reach the running voice at once, and so must the
        // Stop below.
        Assert.Equal(0f, voice.Gain);
        _player.Stop();
        Assert.Empty(_audio.LiveStreams);
    }

    [Fact]
    public void Stopping_destroying_and_ending_the_scene_leave_no_decoder_running()
    {
        _player.Url = TestClips.Make(fps: 10, seconds: 1, sound: true);
        _player.IsLooping = true;
        _player.Play();
        // With sound there are two child processes. Taking the ids before both exist would leave
        // one unwatched.
        StepUntil(() => _player.Prepared && ChildProcesses.Ids().Length == 2);
        var first = ChildProcesses.Ids();
        _player.Stop();
        Assert.Empty(ChildProcesses.Ids());
        // The result is dropped on purpose, since the assertion that follows names the process
        // that is still running.
        Poll.Within(() => first.All(TestClips.IsGone), TimeSpan.FromSeconds(30));
        Assert.All(first, pid => Assert.True(TestClips.IsGone(pid), $"decoder {pid} still runs"));

        _player.Play();
        StepUntil(() => _player.Prepared && ChildProcesses.Ids().Length == 2);
        var second = ChildProcesses.Ids();
        // This time the scene ends with the player still running and no Stop before it.
        _scene.Dispose();
        Poll.Within(() => second.All(TestClips.IsGone), TimeSpan.FromSeconds(30));
        Assert.All(second, pid => Assert.True(TestClips.IsGone(pid), $"decoder {pid} still runs"));
        // Looks in /proc for children of this process, so it also finds a decoder that was missing
        // from both id lists.
        Assert.Empty(TestClips.OurDecoders());
    }

    [Fact]
    public void Without_the_decoder_program_the_player_says_so_once_and_shows_nothing()
    {
        var log = new MemoryLogSink();
        _scene.Log.AddSink(log);
        VideoTools.Of(_scene).Ffprobe = "/nonexistent/ffprobe";
        _player.Url = TestClips.Make();
        _player.Play();
        StepUntil(() => _player.Error != null);
        _player.Play();
        // The second Play must fail again before the count is taken; the ten extra frames then
        // give a repeated message time to appear.
        StepUntil(() => _player.Error != null && _player.IsPlaying == true && log.Lines.Count > 0);
        for (int i = 0; i < 10; i++) _scene.Step(1f / 60f);
        Assert.False(_player.Prepared);
        Assert.Null(_surface.Texture);
        Assert.Contains("could not be started", _player.Error);
        Assert.Single(log.Lines, l => l.StartsWith("Video: "));
    }

    [Fact]
    public void A_playlist_dressed_as_mp4_is_refused_without_fetching_anything()
    {
        using var server = new LoopbackServer();
        // The segment really exists on the server, so a player that followed the playlist would
        // get an answer and leave its path in Seen.
        server.Serve("/seg0.ts", new byte[188 * 20]);
        string dir = Path.Combine(Path.GetTempPath(), "quillmere-hls-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "local.ts"), "");
        string playlist = Path.Combine(dir, "game.mp4");
        File.WriteAllText(playlist, $"#EXTM3U\n#EXT-X-TARGETDURATION:1\n#EXTINF:1.0,\n{server.Url("/seg0.ts")}\n#EXTINF:1.0,\nlocal.ts\n#EXT-X-ENDLIST\n");
        string concat = Path.Combine(dir, "other.mp4");
        // Points to a playable clip, so only a refusal of the list itself can produce the error.
        File.WriteAllText(concat, $"ffconcat version 1.0\nfile '{TestClips.Make()}'\n");
        try
        {
            foreach (var file in new[] { playlist, concat })
            {
                _player.Url = file;
                _player.Play();
                StepUntil(() => _player.Error != null);
                Assert.False(_player.Prepared);
                Assert.Null(_surface.Texture);
            }
            Assert.Empty(server.Seen);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_rounded_frame_clears_only_the_corners()
    {
        // Each entry pairs a byte index in the RGBA data with its new alpha, the index being (y *
        // width + x) * 4 + 3. For the last pixel of 100x50 that is 4999 * 4 + 3 = 19999.
        // ToDictionary throws if a pixel is listed twice.
        var mask = DecodeSession.CornerMask(100, 50, 0.2f).ToDictionary(m => m.Item1, m => m.Item2);
        Assert.Equal(0, mask[3]);                           // top-left pixel's alpha
        Assert.Equal(0, mask[(49 * 100 + 99) * 4 + 3]);     // bottom-right
        Assert.False(mask.ContainsKey((25 * 100 + 50) * 4 + 3)); // the middle stays opaque
        Assert.False(mask.ContainsKey((0 * 100 + 50) * 4 + 3));  // so does the middle of an edge
        Assert.Empty(DecodeSession.CornerMask(100, 50, 0f));
    }

    /// <summary>
    /// The test that ends the scene itself makes this a second Dispose, which the scene must
    /// tolerate.
    /// </summary>
    public void Dispose() => _scene.Dispose();
}
