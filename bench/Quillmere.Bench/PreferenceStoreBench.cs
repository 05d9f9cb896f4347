using BenchmarkDotNet.Attributes;
using Quillmere.Platform;

namespace Quillmere.Bench;

/// <summary>What a stored statistic costs: the in-memory write the game pays on its main thread, the request the game
/// makes at a pause or a death, and one save reaching the disk, which the writer thread pays.</summary>
[MemoryDiagnoser]
public class PreferenceStoreBench
{
    private string _dir = "";
    private FilePreferenceStore _store = null!;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "quillmere-bench-" + Guid.NewGuid().ToString("N"));
        _store = new FilePreferenceStore(Path.Combine(_dir, DataFolder.PreferenceStoreFile), new GameLog());
        // A store the size the game keeps: every statistic, setting and extra key.
        foreach (var name in new[] { "Score", "BestScore", "Gems", "TotalJumps", "TotalStomps", "TotalDeaths", "TotalGems",
                     "TotalLeafs", "TotalEggs", "TotalRocks", "TotalGemStones", "TotalPowerUps", "IsFirstTime", "GoodIQ",
                     "DoVibrate", "bestLevel", "ATT_TRACKING_PERMISSION_REQUESTED" })
            _store.SetInt(name, 12345);
        _store.SetString("localcps", Path.Combine(_dir, "localcps.json"));
        _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark(Description = "SetInt")]
    public void SetInt() => _store.SetInt("TotalJumps", ++_value);

    [Benchmark(Description = "SetInt + RequestSave (main thread, at a pause or a death)")]
    public void SetIntAndRequestSave()
    {
        _store.SetInt("TotalJumps", ++_value);
        _store.RequestSave();
    }

    [Benchmark(Description = "SetInt + Flush (one save reaching the disk, the writer thread's work)")]
    public void SetIntAndFlush()
    {
        _store.SetInt("TotalJumps", ++_value);
        _store.Flush();
    }

    [Benchmark(Description = "Flush with nothing changed")]
    public void IdleFlush() => _store.Flush();
}
