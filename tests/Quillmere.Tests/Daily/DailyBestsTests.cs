/*
 * Writes and reads daily records through DailyBests in a temporary folder, once with sound records
 * and once with damaged files. Record builds a sound one, and the damaged texts each break a rule
 * that it keeps. The file system is real, so the tests also look at which files are left behind.
 */
using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Daily;

public class DailyBestsTests
{
    /// <summary>
    /// The seed belongs to the date, there is one delta for each of the 2 frames of Length, and the
    /// recorded frame lies within that length.
    /// </summary>
    private static DailyRecord Record(DateOnly date, int score) => new()
    {
        Date = DailySeed.DateText(date), Seed = DailySeed.For(date), Score = score,
        Run = new InputRecording { Length = 2, Deltas = { 1 / 60f, 1 / 60f }, Frames = { new RecordedFrame { Frame = 2, Pressed = true, X = 0.5f, Y = 0.7f } } },
    };

    [Fact]
    public void The_last_thirty_days_are_kept_and_read_back()
    {
        using var dir = new Storage.TempDir();
        var bests = new DailyBests(dir.Path, new GameLog());
        var day = new DateOnly(2026, 1, 1);
        // Day i gets score i + 1. Of 35 days the first five are dropped, so offset 4 reads as none
        // and offset 5 is the oldest kept, with score 6.
        for (int i = 0; i < 35; i++) bests.Save(Record(day.AddDays(i), i + 1));
        Assert.Equal(30, Directory.GetFiles(Path.Combine(dir.Path, DailyBests.Folder), "*.json").Length);
        Assert.Null(bests.Load(day.AddDays(4)));
        var kept = bests.Load(day.AddDays(5));
        Assert.Equal(6, kept!.Score);
        Assert.Equal(0.7f, kept.Run.Frames[0].Y);
    }

    /// <summary>
    /// The last two rows have the right seed and fail on the run itself: frame 5 comes twice, or a
    /// length of 3 has only one delta.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"Date\":\"2026-12-24\",\"Seed\":1,\"Score\":3,\"Run\":{\"Frames\":[],\"Length\":0,\"Deltas\":[]}}")] // a seed not the day's
    [InlineData("{\"Date\":\"../../x\",\"Seed\":1,\"Score\":3}")]
    [InlineData("{\"Date\":\"2026-12-24\",\"Seed\":SEED,\"Score\":3,\"Run\":{\"Frames\":[{\"f\":5},{\"f\":5}],\"Length\":5,\"Deltas\":[0,0,0,0,0]}}")]
    [InlineData("{\"Date\":\"2026-12-24\",\"Seed\":SEED,\"Score\":3,\"Run\":{\"Frames\":[],\"Length\":3,\"Deltas\":[0.1]}}")]
    public void A_file_that_is_not_a_sound_daily_run_is_kept_aside_and_reads_as_none(string text)
    {
        using var dir = new Storage.TempDir();
        var log = new GameLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var bests = new DailyBests(dir.Path, log);
        var day = new DateOnly(2026, 12, 24);
        Directory.CreateDirectory(Path.Combine(dir.Path, DailyBests.Folder));
        // Puts in the day's real seed where a row asks for it, so that row cannot be turned down
        // for its seed.
        File.WriteAllText(bests.PathOf(day), text.Replace("SEED", DailySeed.For(day).ToString()));
        Assert.Null(bests.Load(day));
        Assert.True(File.Exists(bests.PathOf(day) + ".corrupt"));
        Assert.Contains(sink.Lines, l => l.Contains("kept aside"));
    }
}
