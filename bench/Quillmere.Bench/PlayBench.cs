using BenchmarkDotNet.Attributes;

namespace Quillmere.Bench;

/// <summary>The whole game headless while the autopilot plays a level, the draw list built each frame as the
/// window does: how many frames a second it steps, and what they allocate.</summary>
[MemoryDiagnoser]
public class PlayBench
{
    public const int FramesPerOp = 600;
    private PlaySession _session = null!;

    [Params(1, 10, 50)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup() => _session = PlaySession.Start(Level, seed: 10);

    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void Frame() => _session.Game.Step(FramesPerOp);

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();
}
