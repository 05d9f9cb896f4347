using System.Diagnostics;
using Quillmere.Platform;

namespace Quillmere.Tests.Storage;

/// <summary>The writer thread: callers only touch memory; saves are coalesced, spaced, and made at once on request.</summary>
public sealed class StoreWriterThreadTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly GameLog _log = new();
    private readonly MemoryLogSink _lines = new();

    public StoreWriterThreadTests() => _log.AddSink(_lines);

    public void Dispose() => _dir.Dispose();

    private string StorePath => _dir.File("prefs.json");
    private int? OnDisk(string key) => StoreFile.Read(StorePath, key);

    [Fact]
    public void Changes_reach_the_disk_without_a_flush()
    {
        using var s = new FilePreferenceStore(StorePath, _log);
        s.SetInt("Gems", 3);
        s.SetString("localcps", "p");
        Poll.Holds(() => OnDisk("Gems") == 3 && !s.HasUnsavedChanges);
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void A_stream_of_changes_is_coalesced_into_saves_at_least_an_interval_apart()
    {
        using var s = new FilePreferenceStore(StorePath, _log);
        var interval = s.SaveInterval;
        var clock = Stopwatch.StartNew();
        int value = 0;
        // A second and a half of a change on every pass, far more often than any frame.
        while (clock.Elapsed < TimeSpan.FromSeconds(1.5)) s.SetInt("TotalJumps", ++value);
        var elapsed = clock.Elapsed;
        int saves = s.SaveCount;
        Assert.InRange(saves, 1, (int)(elapsed / interval) + 1);
        Assert.True(value > 10 * saves, $"{value} changes in {saves} saves");
        s.Flush();
        Assert.Equal(value, OnDisk("TotalJumps"));
    }

    [Fact]
    public void A_requested_save_does_not_wait_for_the_interval()
    {
        using var s = new FilePreferenceStore(StorePath, _log) { SaveInterval = TimeSpan.FromHours(1) };
        s.SetInt("BestScore", 1);
        Poll.Holds(() => OnDisk("BestScore") == 1);   // the first change after a quiet spell goes at once
        s.SetInt("BestScore", 2);
        s.SetInt("Gems", 9);
        Assert.True(s.HasUnsavedChanges);
        s.RequestSave();
        Poll.Holds(() => OnDisk("BestScore") == 2 && OnDisk("Gems") == 9 && s.SaveCount == 2);
    }

    [Fact]
    public void Dispose_waits_for_the_last_save_even_within_the_interval()
    {
        var s = new FilePreferenceStore(StorePath, _log) { SaveInterval = TimeSpan.FromHours(1) };
        s.SetInt("Gems", 1);
        Poll.Holds(() => OnDisk("Gems") == 1);
        s.SetInt("Gems", 2);
        s.Dispose();
        Assert.Equal(2, OnDisk("Gems"));
        Assert.False(s.HasUnsavedChanges);
        s.Dispose(); // twice is harmless
    }

    [Fact]
    public void A_failing_disk_is_retried_by_the_writer_and_the_exit_still_tries_once_more()
    {
        var s = new FilePreferenceStore(StorePath, _log) { SaveInterval = TimeSpan.FromMilliseconds(20) };
        s.SetInt("Gems", 1);
        s.Flush();
        // The folder turns into a file: saves fail until it is back.
        Directory.Delete(_dir.Path, recursive: true);
        File.WriteAllText(_dir.Path, "in the way");
        s.SetInt("Gems", 2);
        // The writer's lines reach the log with the next call into the store, on the caller's thread.
        Poll.Holds(() => { s.SetInt("probe", 1); return _lines.Lines.Count > 0; });
        Assert.Contains("retrying", _lines.Lines[0]);
        File.Delete(_dir.Path);
        Directory.CreateDirectory(_dir.Path);
        Poll.Holds(() => { s.SetInt("probe", 1); return _lines.Lines.Count > 1; }); // the writer came back on its own
        Assert.Equal(2, OnDisk("Gems"));
        Assert.Equal(2, _lines.Lines.Count);                  // one error, one line that it works again
        Assert.Contains("again", _lines.Lines[1]);

        Directory.Delete(_dir.Path, recursive: true);
        File.WriteAllText(_dir.Path, "in the way");
        s.SetInt("Gems", 3);
        s.Dispose();                                          // returns after its last try, without hanging
        Assert.True(s.HasUnsavedChanges);
        File.Delete(_dir.Path);
        Directory.CreateDirectory(_dir.Path);
    }
}
