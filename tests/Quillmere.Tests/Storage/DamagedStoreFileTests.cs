/*
 * Puts a damaged or unreadable file where the store expects its own, opens a FilePreferenceStore
 * on it and checks the values, the folder's contents and the logged lines. Three outcomes are told
 * apart: a bad entry is dropped and the store saved again beside a copy of the old file, an
 * unreadable path makes the store read-only, and a stale temporary save is removed at open. Saving
 * may still be under way after a call returns, so the tests flush or dispose the store before they
 * judge what is on disk.
 */
using Quillmere.Platform;

namespace Quillmere.Tests.Storage;

/// <summary>A store file damaged, edited by hand or replaced by something else: what is good is kept, nothing is thrown
/// away, and the game always starts.</summary>
public sealed class DamagedStoreFileTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly GameLog _log = new();
    private readonly MemoryLogSink _lines = new();

    public DamagedStoreFileTests() => _log.AddSink(_lines);

    public void Dispose() => _dir.Dispose();

    private string StorePath => _dir.File("prefs.json");
    private FilePreferenceStore Open() => new(StorePath, _log);
    /// <summary>
    /// Pairs each line with the level at the same index. The result is a new array on each access,
    /// so a count taken earlier does not grow with later lines.
    /// </summary>
    private string[] Errors => _lines.Lines.Where((_, i) => _lines.Levels[i] == LogLevel.Error).ToArray();

    /// <summary>
    /// Each value is valid JSON, so the file parses as a whole and the damage stays within one
    /// entry. 1e3 is dropped even though it equals 1000.
    /// </summary>
    [Theory]
    [InlineData("3000000000")]        // over 32 bits
    [InlineData("-3000000000")]
    [InlineData("3.5")]               // a fraction
    [InlineData("1e3")]
    [InlineData("null")]
    [InlineData("true")]              // wrong types
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": 1}")]
    public void A_bad_entry_drops_only_itself_and_the_original_is_copied_aside_once(string bad)
    {
        // The bad value sits between good ones, so loading has to carry on past it to reach
        // localcps and Gems.
        string original = $"{{\"BestScore\": 12, \"TotalJumps\": {bad}, \"localcps\": \"/x/localcps.json\", \"Gems\": 40}}";
        File.WriteAllText(StorePath, original);
        using (var s = Open())
        {
            Assert.Equal(12, s.GetInt("BestScore"));
            Assert.Equal(40, s.GetInt("Gems"));
            Assert.Equal("/x/localcps.json", s.GetString("localcps"));
            Assert.False(s.HasKey("TotalJumps"));
            Assert.Contains(Errors, e => e.Contains("\"TotalJumps\"") && e.Contains("dropped"));
            Assert.DoesNotContain(Errors, e => e.Contains("\"BestScore\"") || e.Contains("\"Gems\""));
            s.Flush(); // the repaired store is being saved: let it finish before looking at the folder

            // Exactly one other name may exist, which also rules out a leftover temporary file.
            var copy = Assert.Single(_dir.Names(), n => n != "prefs.json");
            Assert.StartsWith("prefs.json.original-", copy);
            Assert.Equal(original, File.ReadAllText(_dir.File(copy)));
            Assert.Contains(Errors, e => e.Contains(copy));
        }

        // The repaired file was saved: the next launch finds nothing to drop and copies nothing again.
        int errorsSoFar = Errors.Length;
        using (var again = Open())
        {
            Assert.Equal(12, again.GetInt("BestScore"));
            Assert.Equal(40, again.GetInt("Gems"));
        }
        // An unchanged count shows that the repair was saved; had the bad entry still been in the
        // file, this open would have logged it again.
        Assert.Equal(errorsSoFar, Errors.Length);
        Assert.Equal(2, _dir.Names().Length);
        Assert.DoesNotContain("TotalJumps", File.ReadAllText(StorePath));
    }

    [Fact]
    public void Several_bad_entries_are_each_named_and_the_file_is_still_copied_once()
    {
        // GoodIQ holds a JSON boolean, which is dropped like the others and not turned into 0.
        File.WriteAllText(StorePath, "{\"TotalJumps\": 3000000000, \"TotalStomps\": null, \"BestScore\": 7, \"GoodIQ\": false}");
        using var s = Open();
        Assert.Equal(7, s.GetInt("BestScore"));
        s.Flush();
        foreach (var key in new[] { "TotalJumps", "TotalStomps", "GoodIQ" })
            Assert.Single(Errors, e => e.Contains($"\"{key}\""));
        Assert.Single(_dir.Names(), n => n.StartsWith("prefs.json.original-"));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        // The three leading bytes are the UTF-8 byte order mark, joined here to the JSON text.
        File.WriteAllBytes(StorePath, [0xEF, 0xBB, 0xBF, .. "{\"BestScore\": 21, \"localcps\": \"ü\"}"u8]);
        using (var s = Open())
        {
            Assert.Equal(21, s.GetInt("BestScore"));
            Assert.Equal("ü", s.GetString("localcps"));
            // This change forces a save; without it the file would keep its mark and the last
            // check would fail.
            s.SetInt("Gems", 1);
        }
        Assert.Empty(_lines.Lines);
        Assert.Equal(["prefs.json"], _dir.Names());
        Assert.Equal((byte)'{', File.ReadAllBytes(StorePath)[0]); // saved without one
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("link loop")]
    [InlineData("over 1 MB")]
    [InlineData("endless device")]
    public void A_file_that_cannot_be_read_is_not_corruption_play_goes_on_in_memory_and_it_is_never_replaced(string kind)
    {
        // Each case sets its own check while it builds the obstacle; it runs after the store is
        // closed, so it covers the save on Dispose as well.
        Func<bool> untouched;
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(StorePath);
                File.WriteAllText(Path.Combine(StorePath, "keep"), "x");
                untouched = () => Directory.Exists(StorePath) && File.Exists(Path.Combine(StorePath, "keep"));
                break;
            case "link loop":
                // The link points to itself, so opening it fails, while LinkTarget still reads the
                // link without following it.
                File.CreateSymbolicLink(StorePath, StorePath);
                untouched = () => new FileInfo(StorePath).LinkTarget == StorePath;
                break;
            case "over 1 MB":
                // A store padded past the limit, even a valid one, is not something the game wrote.
                string big = "{\"BestScore\": 99" + new string(' ', 1_100_000) + "}";
                // The padding is inside the braces, so the JSON stays valid and only the size can
                // rule it out. BestScore 99 must then read as absent.
                File.WriteAllText(StorePath, big);
                untouched = () => File.ReadAllText(StorePath) == big;
                break;
            default:
                // Reading this device yields zero bytes without end, so a load that waited for the
                // end of the file would hang.
                File.CreateSymbolicLink(StorePath, "/dev/zero");
                untouched = () => new FileInfo(StorePath).LinkTarget == "/dev/zero";
                break;
        }

        using (var s = Open())
        {
            Assert.True(s.IsReadOnly);
            Assert.False(s.HasKey("BestScore"));
            var error = Assert.Single(_lines.Lines);
            Assert.Contains(StorePath, error);
            Assert.Contains("cannot be read", error);
            s.SetInt("BestScore", 5);          // play goes on in memory
            Assert.Equal(5, s.GetInt("BestScore"));
            // Both ways of asking for a save are tried on the read-only store, and Dispose follows
            // as a third.
            s.RequestSave();
            s.Flush();
        }
        Assert.True(untouched(), "the unreadable file was replaced");
        Assert.Single(_dir.Names());           // nothing set aside, no temporary file left
        Assert.Single(_lines.Lines);           // one line says why, and nothing more
    }

    /// <summary>
    /// The superuser can read a file whatever its mode bits say, so the store would simply load it
    /// and the test would fail.
    /// </summary>
    [NotAsSuperuserFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_file_without_read_permission_is_left_alone()
    {
        File.WriteAllText(StorePath, "{\"BestScore\": 30}");
        // Write permission stays, so it is the store's own restraint and not the system that keeps
        // the file from being overwritten.
        File.SetUnixFileMode(StorePath, UnixFileMode.UserWrite);
        try
        {
            using (var s = Open())
            {
                Assert.True(s.IsReadOnly);
                s.SetInt("BestScore", 1);
            }
            Assert.Contains("cannot be read", Assert.Single(Errors));
            // The test needs read permission back to compare the text. The finally block repeats
            // this in case an assertion fails first.
            File.SetUnixFileMode(StorePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal("{\"BestScore\": 30}", File.ReadAllText(StorePath));
        }
        finally { File.SetUnixFileMode(StorePath, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
    }

    [Theory]
    [InlineData("file")]
    [InlineData("folder")]
    [InlineData("dangling link")]
    public void A_stale_temporary_save_of_any_kind_is_cleaned_at_start(string kind)
    {
        // A good save comes first, so the value 5 can be told from the 9 in the cut-short
        // temporary file.
        using (var s = Open()) s.SetInt("BestScore", 5);
        string temp = StorePath + ".tmp";
        switch (kind)
        {
            case "file": File.WriteAllText(temp, "{\"BestScore\": 9"); break;
            case "folder":
                // With content inside, the folder goes only if it is deleted recursively.
                Directory.CreateDirectory(Path.Combine(temp, "inner"));
                File.WriteAllText(Path.Combine(temp, "inner", "f"), "x");
                break;
            default: File.CreateSymbolicLink(temp, _dir.File("nowhere")); break;
        }
        using (var s = Open())
        {
            Assert.Equal(5, s.GetInt("BestScore"));
            // Checked while the store is open, so the cleaning must have happened at open and not
            // on Dispose.
            Assert.Equal(["prefs.json"], _dir.Names());
            s.SetInt("BestScore", 6);                       // and saving works again
        }
        Assert.Equal(6, StoreFile.Read(StorePath, "BestScore"));
        Assert.Empty(_lines.Lines);
    }
}
