using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillmere.Platform;

namespace Quillmere.Bench;

/// <summary>The headless frame loop under load: 1,000 sprites on screen and 50 bodies tumbling onto a floor,
/// with the frame's drawing list built as the window would.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    public const int FramesPerOp = 600;
    private Scene _scene = null!;
    private readonly RenderList _list = new();
    private readonly RenderListBuilder _builder = new();
    private Action _draw = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene(1);
        var cam = _scene.CreateNode("cam");
        cam.AddComponent<Camera>().OrthoHalfHeight = 8;
        var sprite = new Sprite("dot", 32, 32, Enumerable.Repeat((byte)255, 32 * 32 * 4).ToArray());
        for (int i = 0; i < 1000; i++)
        {
            var n = _scene.CreateNode("s" + i);
            n.Position = new Vector3(_scene.Random.Range(-4f, 4f), _scene.Random.Range(-7f, 7f), 0);
            n.AddComponent<SpriteRenderer>().Sprite = sprite;
        }
        var floor = _scene.CreateNode("floor");
        floor.Position = new Vector3(0, -6, 0);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(40, 1);
        for (int i = 0; i < 50; i++)
        {
            var b = _scene.CreateNode("b" + i);
            b.Position = new Vector3(-6 + (i % 10) * 1.2f, -4 + (i / 10) * 1.2f, 0);
            b.AddComponent<RigidBody2D>();
            b.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.8f);
        }
        _draw = () => _builder.Build(_scene, _list);
        for (int i = 0; i < 120; i++) _scene.Step(1f / 60f, _draw); // past the first frames and lazy creation
    }

    /// <summary>600 frames; frames per second = 600 / mean time.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void Frame()
    {
        for (int i = 0; i < FramesPerOp; i++) _scene.Step(1f / 60f, _draw);
    }

    // ---- a 480x270 clip decoded by ffmpeg and shown on a raw image ----

    private Scene _videoScene = null!;
    private VideoPlayer _player = null!;
    private string _clipDir = "";

    [GlobalSetup(Target = nameof(VideoFrame))]
    public void SetupVideo()
    {
        _clipDir = Path.Combine(Path.GetTempPath(), "quillmere-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(_clipDir);
        string clip = Path.Combine(_clipDir, "clip.mp4");
        var psi = new System.Diagnostics.ProcessStartInfo("ffmpeg") { UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc2=size=480x270:rate=30", "-f", "lavfi",
                     "-i", "sine=frequency=440", "-t", "2", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", clip })
            psi.ArgumentList.Add(a);
        using (var p = System.Diagnostics.Process.Start(psi)!) p.WaitForExit();
        _videoScene = new Scene(1);
        var node = _videoScene.CreateNode("video");
        node.AddComponent<AudioSource>();
        var surface = node.AddComponent<RawImage>();
        _player = node.AddComponent<VideoPlayer>();
        _player.TargetImage = surface;
        _player.Url = clip;
        _player.IsLooping = true;
        _player.Play();
        while (!_player.Prepared) { _videoScene.Step(1f / 60f); Thread.Yield(); }
    }

    /// <summary>Lets the decoder fill its queue, so every measured frame has a video frame due and waiting.</summary>
    [IterationSetup(Target = nameof(VideoFrame))]
    public void FillQueue() => SpinWait.SpinUntil(() => _player.FramesQueued >= 3, 5000);

    /// <summary>The main thread's share of video: one frame of 1/30 s in which a 480x270 frame is taken from the
    /// decoder's queue and copied onto the surface (decoding itself runs on the decoder's threads).</summary>
    [Benchmark]
    [InvocationCount(3, 1)]
    public void VideoFrame() => _videoScene.Step(1f / 30f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene?.Dispose();
        _videoScene?.Dispose();
        if (_clipDir.Length > 0) try { Directory.Delete(_clipDir, true); } catch (IOException) { }
    }
}
