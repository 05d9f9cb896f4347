/*
 * Exercises FilePreferenceStore through the whole life of its file: load, change, save, reopen.
 * Most tests write through one store and read through a second one on the same path, so that the
 * answer comes from disk and not from memory. Changes are saved by Flush, by Dispose, or by the
 * store itself in the background, and a save is skipped when nothing differs. A file that does not
 * parse to an object is set aside under a new name, and the store starts empty.
 */
using Quillmere.Platform;

namespace Quillmere.Tests.Storage;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly GameLog _log = new();
    private readonly MemoryLogSink _lines = new();

    public FilePreferenceStoreTests() => _log.AddSink(_lines);

    public void Dispose() => _dir.Dispose();

    private string StorePath => _dir.File("prefs.json");
    private FilePreferenceStore Open() => new(StorePath, _log);
    /// <summary>
    /// Evaluated anew at each use, so it includes lines logged since the last look.
    /// </summary>
    private IEnumerable<string> Errors => _lines.Lines.Where((_, i) => _lines.Levels[i] == LogLevel.Error);

    [Fact]
    public void Absent_keys_read_as_zero_and_empty_and_a_fresh_store_writes_nothing()
    {
        using (var s = Open())
        {
            Assert.Equal(0, s.GetInt("TotalDeaths"));
            Assert.Equal("", s.GetString("localcps"));
            Assert.False(s.HasKey("TotalDeaths"));
            // Deleting what is not there does not count as a change, so neither Flush nor Dispose
            // creates a file.
            s.DeleteKey("nothing");
            s.DeleteAll();
            s.Flush();
        }
        Assert.Empty(_dir.Names());
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void Values_survive_a_reopen_with_their_kind()
    {
        using (var s = Open())
        {
            s.SetInt("BestScore", 42);
            s.SetInt("negative", int.MinValue);
            s.SetInt("max", int.MaxValue);
            // Non-ASCII letters, quotes, a backslash and a newline check that escaping works in
            // both directions.
            s.SetString("localcps", "/home/ünïcode/\"quoted\"\\path\n");
            s.SetString("empty", "");
            s.SetInt("gone", 7);
            s.DeleteKey("gone");
        }
        using var r = Open();
        Assert.Equal(42, r.GetInt("BestScore"));
        Assert.Equal(int.MinValue, r.GetInt("negative"));
        Assert.Equal(int.MaxValue, r.GetInt("max"));
        Assert.Equal("/home/ünïcode/\"quoted\"\\path\n", r.GetString("localcps"));
        // An empty string is a stored value. GetString gives "" for an absent key too, so only
        // HasKey tells them apart.
        Assert.True(r.HasKey("empty"));
        Assert.Equal("", r.GetString("empty"));
        Assert.False(r.HasKey("gone"));
        // A key holds one kind at a time: the other reads as absent.
        Assert.Equal("", r.GetString("BestScore"));
        Assert.Equal(0, r.GetInt("localcps"));
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void Writing_a_key_with_the_other_kind_replaces_it()
    {
        using (var s = Open())
        {
            s.SetInt("k", 5);
            s.SetString("k", "five");
        }
        using (var r = Open())
        {
            Assert.Equal("five", r.GetString("k"));
            Assert.Equal(0, r.GetInt("k"));
            // The same replacement the other way round, this time over a value loaded from the
            // file.
            r.SetInt("k", 6);
        }
        using var r2 = Open();
        Assert.Equal(6, r2.GetInt("k"));
        Assert.Equal("", r2.GetString("k"));
    }

    [Fact]
    public void Flush_writes_changes_and_nothing_more()
    {
        using var s = Open();
        s.SetInt("TotalJumps", 1);
        s.Flush();
        // A second store on the same path shows what Flush put on disk while the first is still
        // open.
        Assert.Equal(1, new FilePreferenceStore(StorePath, _log).GetInt("TotalJumps"));

        // A date far in the past makes a needless rewrite visible, however soon after the first
        // save it happens.
        var stamp = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(StorePath, stamp);
        s.Flush();                              // nothing changed
        s.SetInt("TotalJumps", 1);              // same value: still nothing changed
        s.Flush();
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(StorePath));
        Assert.False(s.HasUnsavedChanges);

        s.DeleteAll();
        s.Flush();
        Assert.False(new FilePreferenceStore(StorePath, _log).HasKey("TotalJumps"));
        // Deleting the last key leaves a store file without entries; the file itself stays.
        Assert.Equal(["prefs.json"], _dir.Names());
    }

    [Fact]
    public void The_file_is_a_readable_json_object()
    {
        using (var s = Open())
        {
            s.SetInt("TotalDeaths", 3);
            s.SetString("localcps", "/data/localcps.json");
        }
        // Parsed with the default options, which refuse comments and trailing commas, so the store
        // must write strict JSON.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(StorePath));
        Assert.Equal(3, doc.RootElement.GetProperty("TotalDeaths").GetInt32());
        Assert.Equal("/data/localcps.json", doc.RootElement.GetProperty("localcps").GetString());
        // Trimmed first, so that a newline at the end of the file cannot satisfy the check.
        Assert.Contains("\n", File.ReadAllText(StorePath).Trim());   // indented, one key a line
    }

    /// <summary>
    /// Empty, cut short, a list, a bare string and NUL characters: two of these are valid JSON, but
    /// without an object at the root there are no entries to rescue.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"TotalDeaths\": 3")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"TotalDeaths\"")]
    [InlineData("\u0000\u0000\u0000\u0000")]
    public void A_corrupt_file_is_kept_aside_logged_and_the_store_starts_from_defaults(string content)
    {
        File.WriteAllText(StorePath, content);
        using (var s = Open())
        {
            Assert.Equal(0, s.GetInt("TotalDeaths"));
            Assert.False(s.HasKey("TotalDeaths"));
            var error = Assert.Single(Errors);
            Assert.Contains(StorePath, error);
            Assert.Contains("starting from defaults", error);

            // The only name left is the one set aside: the bad file was moved, not copied, and no
            // new one is written before a change.
            var aside = Assert.Single(_dir.Names());
            Assert.StartsWith("prefs.json.corrupt-", aside);
            Assert.Contains(aside, error);
            Assert.Equal(content, File.ReadAllText(_dir.File(aside)));   // the player's data is not thrown away

            s.SetInt("TotalDeaths", 1);
            s.Flush();
        }
        using var r = Open();
        Assert.Equal(1, r.GetInt("TotalDeaths"));
        Assert.Single(Errors);
        // The new store and the old corrupt file lie side by side, and the second open set nothing
        // more aside.
        Assert.Equal(2, _dir.Names().Length);
    }

    [Fact]
    public void Corrupt_files_set_aside_in_the_same_second_do_not_overwrite_each_other()
    {
        File.WriteAllText(StorePath, "first");
        // Opening moves the file away and closing without changes writes none, so the path is free
        // for the second corrupt file. The two names must differ even when both moves fall within
        // one second.
        Open().Dispose();
        File.WriteAllText(StorePath, "second");
        Open().Dispose();
        var aside = _dir.Names();
        Assert.Equal(2, aside.Length);
        Assert.Equal(["first", "second"], aside.Select(n => File.ReadAllText(_dir.File(n))).Order());
    }

    [Fact]
    public void A_hand_edited_file_with_comments_and_a_trailing_comma_loads()
    {
        File.WriteAllText(StorePath, "{\n  // my best\n  \"BestScore\": 12,\n  \"localcps\": \"x\",\n}\n");
        using var s = Open();
        Assert.Equal(12, s.GetInt("BestScore"));
        Assert.Equal("x", s.GetString("localcps"));
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void A_leftover_temporary_file_is_ignored_and_removed_at_open()
    {
        using (var s = Open()) s.SetInt("BestScore", 5);
        File.WriteAllText(StorePath + ".tmp", "{\"BestScore\": 9");   // a save cut short
        using (var s = Open())
        {
            Assert.Equal(5, s.GetInt("BestScore"));
            // Checked before Dispose, so the removal must have happened at open.
            Assert.Equal(["prefs.json"], _dir.Names());
        }
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void A_failed_write_is_logged_once_kept_in_memory_and_retried_until_it_succeeds()
    {
        using var s = Open();
        s.SetInt("BestScore", 10);
        s.Flush();

        // The folder turns into a file: every save fails until it is back.
        Directory.Delete(_dir.Path, recursive: true);
        File.WriteAllText(_dir.Path, "in the way");
        s.SetInt("BestScore", 11);
        s.SetString("localcps", "p");
        // Three attempts fail in a row, but only one error is logged; the change stays pending and
        // readable in memory.
        s.Flush();
        s.Flush();
        s.Flush();
        Assert.Single(Errors);
        Assert.Contains("retrying", Errors.Single());
        Assert.True(s.HasUnsavedChanges);
        Assert.Equal(11, s.GetInt("BestScore"));

        File.Delete(_dir.Path);
        Directory.CreateDirectory(_dir.Path);
        s.Flush();
        Assert.False(s.HasUnsavedChanges);
        using var r = Open();
        Assert.Equal(11, r.GetInt("BestScore"));
        Assert.Equal("p", r.GetString("localcps"));
        // Recovery adds no error line, so the count is still the one from the first failure.
        Assert.Single(Errors);
        Assert.Equal(["prefs.json"], _dir.Names());
    }

    [Fact]
    public void Dispose_saves_what_is_pending()
    {
        // No using and no Flush here: the explicit Dispose is the step under test.
        var s = Open();
        s.SetInt("Gems", 3);
        s.Dispose();
        Assert.Equal(3, Open().GetInt("Gems"));
    }

    [Fact]
    public void A_change_reaches_the_disk_on_its_own_without_the_frame_loop_saving()
    {
        using var store = Open();
        // An interval of an hour cannot run out during the test, so the second save has to come
        // from a request.
        store.SaveInterval = TimeSpan.FromHours(1);
        var scene = new Scene(0, _log, store);
        scene.Store.SetInt("TotalJumps", 4);              // the first change after a quiet spell is saved at once
        Poll.Holds(() => OnDisk("TotalJumps") == 4);
        scene.Store.SetInt("TotalJumps", 5);              // the next waits for the interval ...
        for (int i = 0; i < 30; i++) scene.Step(1f / 60f);
        Assert.Equal(4, OnDisk("TotalJumps"));            // ... and no frame saves it
        Assert.True(store.HasUnsavedChanges);
        // The store stays open while the scene is disposed, so the save below is not the work of
        // the store's own Dispose.
        scene.Dispose();                                 // a reload or an exit asks for the save
        Poll.Holds(() => OnDisk("TotalJumps") == 5 && !store.HasUnsavedChanges);
        // One save for the 4 and one for the 5; the 30 frames in between added none.
        Assert.Equal(2, store.SaveCount);
    }

    /// <summary>
    /// Reads the file and not the store, so a value that is still only in memory cannot satisfy a
    /// check.
    /// </summary>
    private int? OnDisk(string key) => StoreFile.Read(StorePath, key);
}
