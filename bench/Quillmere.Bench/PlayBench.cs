using BenchmarkDotNet.Attributes;

namespace Quillmere.Bench;

/// <summary>The whole game headless while the autopilot plays level 10: how many frames a second it steps.</summary>
[MemoryDiagnoser]
public class PlayBench
{
    public const int FramesPerOp = 600;
    private HeadlessGame _game = null!;

    private string _dir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "quillmere-playbench-" + Guid.NewGuid().ToString("N"));
        using (var first = HeadlessGame.Create(seed: 10, dataDir: _dir))
        {
            first.SetStoredInt("IsFirstTime", 1);
            first.SetStoredInt("bestLevel", 10); // read when the session starts, so it goes in before the launch
        }
        _game = HeadlessGame.Create(seed: 10, dataDir: _dir);
        _game.StartAutopilot();
        _game.Step(600); // level 10 under way
    }

    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void Frame() => _game.Step(FramesPerOp);

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        Directory.Delete(_dir, true);
    }
}
