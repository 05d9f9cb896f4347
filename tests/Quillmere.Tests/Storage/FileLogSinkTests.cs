/*
 * Drives FileLogSink against real files and against simulated disks, passed in as the function
 * that opens the log. Write hands a line over and a writer puts it on disk later, so the tests
 * flush or dispose the sink, or poll, before they read the file. Between them they cover rotation
 * to a single older file, lines held back while the disk is full, the time stamped on a line, and
 * failures that must not reach the caller.
 */
using Quillmere.Platform;

namespace Quillmere.Tests.Storage;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Lines_are_appended_across_launches_with_their_level()
    {
        string path = _dir.File("logs/quillmere.log");
        var log = new GameLog();
        // The sink is removed before it is disposed, because the same log is used again with the
        // second sink.
        using (var sink = new FileLogSink(path)) { log.AddSink(sink); log.Info("first launch"); log.RemoveSink(sink); }
        using (var sink = new FileLogSink(path)) { log.AddSink(sink); log.Error("second launch"); log.RemoveSink(sink); }
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        // The level is padded to five characters, hence two spaces after INFO and one after ERROR.
        Assert.EndsWith(" INFO  first launch", lines[0]);
        Assert.EndsWith(" ERROR second launch", lines[1]);
    }

    [Fact]
    public void A_log_grown_past_the_limit_is_moved_aside_when_opened()
    {
        string path = _dir.File("quillmere.log");
        File.WriteAllText(path, new string('x', 100) + "\n");
        using (var sink = new FileLogSink(path, rotateAtBytes: 1000)) sink.Write(LogLevel.Info, "kept small");
        Assert.Equal(2, File.ReadAllLines(path).Length);   // under the limit: appended
        // The file is already over 100 bytes, so a limit of 50 moves both earlier lines to .1
        // before the new one is written.
        using (var sink = new FileLogSink(path, rotateAtBytes: 50)) sink.Write(LogLevel.Info, "fresh");
        Assert.EndsWith("fresh", Assert.Single(File.ReadAllLines(path)));
        Assert.Equal(2, File.ReadAllLines(path + ".1").Length);
    }

    [Fact]
    public void A_log_grown_past_the_limit_during_a_run_is_moved_aside()
    {
        string path = _dir.File("quillmere.log");
        using var sink = new FileLogSink(path, rotateAtBytes: 400);
        // A line takes 38 or 39 bytes (23 of time, 7 of level and spaces, the text, a newline), so
        // 30 lines come to about 1,160 bytes. That is nearly three times the limit, yet only one
        // older file may remain.
        for (int i = 0; i < 30; i++) sink.Write(LogLevel.Info, $"frame {i}");
        sink.Flush();
        Assert.InRange(new FileInfo(path).Length, 1, 400);
        Assert.True(File.Exists(path + ".1"));
        Assert.False(File.Exists(path + ".2"));
        Assert.EndsWith(" INFO  frame 29", File.ReadAllLines(path)[^1]);
    }

    [Fact]
    public void On_a_full_disk_the_log_keeps_whole_lines_and_resumes_once_there_is_room()
    {
        string path = _dir.File("quillmere.log");
        // The first line takes 35 bytes (23 + 7 + 4 + 1) and leaves 5 free, too few for the
        // second. A piece of the second line must not stay in the file.
        var disk = new FullDisk(free: 40);
        using var sink = new FileLogSink(path, FileLogSink.DefaultRotateAtBytes, disk.Open);
        sink.Write(LogLevel.Info, "fits");
        sink.Write(LogLevel.Info, "does not fit on what is left of the disk");
        sink.Flush();
        Assert.EndsWith(" INFO  fits", Assert.Single(File.ReadAllLines(path)));
        Assert.EndsWith("\n", File.ReadAllText(path));

        disk.Free = 10_000;
        sink.Write(LogLevel.Error, "room again");
        sink.Flush();
        // The line that did not fit was kept in memory and is written ahead of the newer one.
        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith(" INFO  does not fit on what is left of the disk", lines[1]);
        Assert.EndsWith(" ERROR room again", lines[2]);
    }

    [Fact]
    public void Lines_lost_while_the_disk_was_full_are_counted_in_the_log()
    {
        string path = _dir.File("quillmere.log");
        var disk = new FullDisk(free: 0);
        using var sink = new FileLogSink(path, FileLogSink.DefaultRotateAtBytes, disk.Open);
        // More lines than the sink keeps waiting, so some must be given up.
        for (int i = 0; i < 4000; i++) sink.Write(LogLevel.Info, $"line {i:0000} of a long outage");
        sink.Flush();
        Assert.Equal(0, new FileInfo(path).Length);
        disk.Free = long.MaxValue / 2;
        sink.Write(LogLevel.Info, "back");
        sink.Flush();

        // The writer may get through on its own retry just before "back": the note then comes before it.
        var lines = File.ReadAllLines(path);
        var note = Assert.Single(lines, l => l.Contains(" log lines were lost while this file could not be written"));
        Assert.Matches(@" ERROR \d+ log lines", note);
        // Split at spaces, the note reads date, time, ERROR, count, so the count is at index 3.
        int lost = int.Parse(note.Split(' ')[3]);
        // Lines lost plus lines written, less the note itself, must equal the 4000 and "back".
        // With 3000 lost, the file would hold 1002 lines: 3000 + 1002 - 1 = 4001.
        Assert.Equal(4001, lost + lines.Length - 1);
        // The newest line survives the outage. The space after "line" in the search keeps the
        // note, which says "lines", out of the match.
        Assert.EndsWith(" INFO  line 3999 of a long outage", lines.Last(l => l.Contains(" line ")));
        Assert.Contains(lines, l => l.EndsWith(" INFO  back"));
        Assert.True(Array.FindIndex(lines, l => l.EndsWith("line 3999 of a long outage")) < Array.FindIndex(lines, l => l.EndsWith(" back")));
    }

    [Fact]
    public void A_disk_that_frees_up_gets_the_waiting_lines_without_a_new_one()
    {
        string path = _dir.File("quillmere.log");
        var disk = new FullDisk(free: 0);
        using var sink = new FileLogSink(path, FileLogSink.DefaultRotateAtBytes, disk.Open);
        sink.Write(LogLevel.Error, "the last words before a quiet spell");
        sink.Flush();
        disk.Free = 10_000;
        // Neither Write nor Flush is called after room returns, so only the writer's own retry can
        // bring the line to disk.
        Poll.Holds(() => File.ReadAllText(path).EndsWith(" ERROR the last words before a quiet spell\n"));
    }

    [Fact]
    public void A_line_keeps_the_time_it_was_logged_when_the_writer_gets_to_it_later()
    {
        string path = _dir.File("quillmere.log");
        using var held = new ManualResetEventSlim();
        // Opening blocks until held is set, so the line is logged well before it can be written.
        // held is declared first and therefore disposed after the sink that waits on it.
        using var sink = new FileLogSink(path, FileLogSink.DefaultRotateAtBytes, p => { held.Wait(); return new FileStream(p, FileMode.Append); });
        DateTime before = DateTime.Now;
        sink.Write(LogLevel.Info, "logged before the disk answered");
        DateTime after = DateTime.Now;
        // Lets over 30 ms pass, so a time taken at writing would fall after the allowed range.
        Poll.Holds(() => DateTime.Now - after > TimeSpan.FromMilliseconds(30));
        held.Set();
        sink.Flush();

        string line = Assert.Single(File.ReadAllLines(path));
        DateTime stamp = DateTime.ParseExact(line[..23], "yyyy-MM-dd HH:mm:ss.fff", null);
        // The stamp is cut to whole milliseconds and can lie just under 1 ms before the start,
        // hence the margin.
        Assert.InRange(stamp, before.AddMilliseconds(-1), after);
    }

    [Fact]
    public void Logging_from_a_frame_allocates_nothing_once_the_sink_is_warm()
    {
        using var sink = new FileLogSink(_dir.File("quillmere.log"));
        for (int i = 0; i < 100; i++) sink.Write(LogLevel.Info, "warming up");
        sink.Flush();
        long bytes = Allocations.Fewest(_ =>
        {
            // The text is a constant, because an interpolated string would itself allocate and
            // spoil the count.
            for (int i = 0; i < 50; i++) sink.Write(LogLevel.Info, "Disable collider");
            sink.Flush();
        });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_log_that_cannot_be_opened_or_written_does_not_stop_the_game()
    {
        // A file stands where the log's folder should be, so the folder cannot be made. The test
        // has no assertions: it passes if constructing, writing and disposing throw nothing.
        File.WriteAllText(_dir.File("in-the-way"), "");
        using var unopenable = new FileLogSink(_dir.File("in-the-way/quillmere.log"));
        unopenable.Write(LogLevel.Info, "dropped");

        // A full disk: the write fails after the file opened.
        using var full = new FileLogSink("/dev/full");
        full.Write(LogLevel.Info, "one");
        full.Write(LogLevel.Error, "two");
    }
}
