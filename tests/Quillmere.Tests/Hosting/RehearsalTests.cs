/*
 * Runs the game's rehearsal and checks that it gets through real runs yet leaves no trace on the
 * player's side. Rehearsal.Play is called directly with a copied store and a folder of its own,
 * while Rehearsal.Start returns a task that the tests await with a time limit. Traces are looked
 * for in three places: file names and contents on disk, the calls counted by CountingStore, and
 * the course of another game stepped at the same time.
 */
using Quillmere.Game;
using Quillmere.Platform;
using Quillmere.Tests.Storage;

namespace Quillmere.Tests.Hosting;

/// <summary>The start's rehearsal plays the game through its deaths and restarts, and leaves the player's game,
/// store and files as they were.</summary>
public class RehearsalTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Theory]
    [InlineData(1, 50)]
    [InlineData(7, 10)]
    [InlineData(3, 1)]
    public void A_rehearsal_takes_in_runs_that_end_and_removes_its_folder(int seed, int level)
    {
        using var tmp = new TempDir();
        var store = new MemoryPreferenceStore();
        store.SetInt(nameof(SettingData.IsFirstTime), 1);
        store.SetInt(StoreKeys.BestLevel, level);
        var options = Rehearsal.OptionsFor(new GameOptions { Seed = seed, DataDir = tmp.File("player") });
        // The rehearsal's folder and the player's data folder are siblings under the temporary
        // directory, and neither is created here. An empty directory at the end therefore answers
        // for both.
        string folder = tmp.File("rehearsal");
        var summary = Rehearsal.Play(options, Rehearsal.StoreCopy(store), Rehearsal.DefaultFrames, folder);
        output.WriteLine($"seed {seed}, level {level}: {summary}");
        // A second ended run shows that play went on after the first death, so the restart was
        // rehearsed too.
        Assert.True(summary.RunsEnded >= 2, $"only {summary.RunsEnded} runs ended in {summary.Frames} frames");
        Assert.InRange(summary.Frames, 1, Rehearsal.DefaultFrames);
        Assert.True(summary.AllocatedBytes > 0);
        Assert.False(Directory.Exists(folder), "the rehearsal's folder is left behind");
        Assert.Empty(tmp.Names()); // and the player's folder was not made
    }

    [Fact]
    public async Task A_rehearsal_keeps_nothing_and_reads_the_store_only_as_it_starts()
    {
        using var tmp = new TempDir();
        // The player's store on disk, with no game of the player's running beside: its workers (the log, the
        // media folder) would write there on their own time.
        var player = GameFiles.OpenStore(tmp.Path, new GameLog());
        player.SetInt(nameof(SettingData.IsFirstTime), 1);
        player.SetInt(StoreKeys.BestLevel, 12);
        // The store file has to be on disk before the snapshot and the read below, which are what
        // the end state is compared with.
        player.Flush();
        // Taken before the leftover folder is made, so the final comparison passes only if that
        // folder has been removed. Moving it below would make the leftover part of the expected
        // files.
        var files = Snapshot(tmp.Path);
        // The snapshot holds names only, so the store's text is kept separately to reveal a
        // rewrite.
        string saved = File.ReadAllText(Path.Combine(tmp.Path, GameFiles.Store));
        // A folder left by a game that was killed in its rehearsal goes with this one.
        Directory.CreateDirectory(Path.Combine(tmp.Path, Rehearsal.FolderName));
        File.WriteAllText(Path.Combine(tmp.Path, Rehearsal.FolderName, "analytics.jsonl"), "{}\n");
        var store = new CountingStore(player);
        var rehearsal = Rehearsal.Start(new GameOptions { Seed = 4, DataDir = tmp.Path }, store, CancellationToken.None);
        // Read as soon as Start returns; a read made later by the running rehearsal would push the
        // count above this.
        int readsAtStart = store.Reads;
        var summary = await rehearsal.WaitAsync(TimeSpan.FromSeconds(120));
        Assert.True(summary.RunsEnded >= 1);
        Assert.Equal(readsAtStart, store.Reads); // the copy was taken on this thread, before the rehearsal ran
        Assert.Equal(0, store.Writes);
        Assert.Equal(files, Snapshot(tmp.Path));
        Assert.Equal(saved, File.ReadAllText(Path.Combine(tmp.Path, GameFiles.Store)));
        (player as IDisposable)?.Dispose();
    }

    [Fact]
    public async Task A_rehearsal_beside_a_run_leaves_that_run_as_it_would_have_been()
    {
        // One line every 60 of 1800 frames gives 30 points at which the two traces must agree.
        const int frames = 1800, every = 60;
        async Task<List<string>> Trace(bool withRehearsal)
        {
            using var g = HeadlessGame.Create(5);
            g.StartAutopilot(demo: true);
            // The rehearsal gets the running game's own options and store but another seed, so
            // state leaking between the two would tend to alter the trace.
            var rehearsal = withRehearsal ? Rehearsal.Start(g.Options with { Seed = 4 }, g.Store, CancellationToken.None) : null;
            var lines = new List<string>();
            for (int f = 1; f <= frames; f++)
            {
                g.Step();
                if (f % every == 0) lines.Add(RunTrace.Line(g.Scene));
            }
            // Awaited before g is disposed on return, because the rehearsal was handed its store.
            // Awaiting also brings out an exception from the rehearsal.
            if (rehearsal != null) await rehearsal.WaitAsync(TimeSpan.FromSeconds(120));
            return lines;
        }
        var alone = await Trace(false);
        Assert.Equal(alone, await Trace(true));
    }

    [Fact]
    public async Task A_stopped_rehearsal_plays_no_further_frame_and_removes_its_folder()
    {
        using var tmp = new TempDir();
        var store = new MemoryPreferenceStore();
        store.SetInt(StoreKeys.BestLevel, 50);
        // The token is cancelled before the start, yet the task must complete with a summary of
        // zero frames rather than end as cancelled, or the await would throw.
        var summary = await Rehearsal.Start(new GameOptions { Seed = 2, DataDir = tmp.Path }, store, new CancellationToken(canceled: true))
            .WaitAsync(TimeSpan.FromSeconds(120));
        Assert.Equal(0, summary.Frames);
        Assert.Empty(tmp.Names());
    }

    /// <summary>
    /// Lists files and folders at every depth as relative paths. They are sorted because the file
    /// system promises no order, and the arrays are compared by position.
    /// </summary>
    private static string[] Snapshot(string dir) =>
        Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dir, f)).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Counts each call and passes reads and value changes on to the inner store. HasKey counts as
    /// a read.
    /// </summary>
    private sealed class CountingStore(IPreferenceStore inner) : IPreferenceStore
    {
        public int Reads, Writes;
        public int GetInt(string key) { Reads++; return inner.GetInt(key); }
        public void SetInt(string key, int value) { Writes++; inner.SetInt(key, value); }
        public string GetString(string key) { Reads++; return inner.GetString(key); }
        public void SetString(string key, string value) { Writes++; inner.SetString(key, value); }
        public bool HasKey(string key) { Reads++; return inner.HasKey(key); }
        public void DeleteKey(string key) { Writes++; inner.DeleteKey(key); }
        public void DeleteAll() { Writes++; inner.DeleteAll(); }
        /// <summary>
        /// Save requests count as writes but are not passed on, so an unwanted one shows in the
        /// count without touching the player's file.
        /// </summary>
        public void RequestSave() => Writes++;
        public void Flush() => Writes++;
    }
}
