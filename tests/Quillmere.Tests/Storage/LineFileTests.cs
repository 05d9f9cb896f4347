/*
 * Runs LineFile against real files in a folder per test, and against a FullDisk whose free bytes
 * the test sets. Append returns true once its line is in the file; a line that cannot be written
 * waits in a queue and goes out ahead of later ones, with the next Append or through WriteQueued.
 * The tests read the file back from the disk to see which lines arrived, in what order, and what
 * was moved aside to ".1".
 */
using System.Text;
using Quillmere.Platform;

namespace Quillmere.Tests.Storage;

public sealed class LineFileTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_full_disk_leaves_only_whole_lines_and_the_lines_go_out_once_there_is_room()
    {
        string path = _dir.File("quillmere.log");
        // The first line takes 16 of the 30 bytes, leaving 14 of the 29 the second needs. Cutting
        // the torn part off gives those 14 back.
        var disk = new FullDisk(free: 30);
        using var file = new LineFile(path, open: disk.Open);

        Assert.True(file.Append("first line fits"));           // 16 bytes
        Assert.False(file.Append("second line runs out of room")); // torn after 14 bytes, then cut back
        Assert.True(file.Failing);
        Assert.Equal(1, disk.FailedWrites);
        Assert.Equal("first line fits\n", File.ReadAllText(path));

        // Six bytes would fit in the 14 left, but the order is kept: the third line may not
        // overtake the second, which still needs 29.
        Assert.False(file.Append("third"));                     // still full: waits with the second
        Assert.Equal(2, file.QueuedLines);
        Assert.Equal("first line fits\n", File.ReadAllText(path));

        disk.Free = 1000;                                       // space is freed
        Assert.True(file.Append("fourth"));
        Assert.False(file.Failing);
        Assert.Equal(new[] { "first line fits", "second line runs out of room", "third", "fourth" }, File.ReadAllLines(path));
    }

    [Fact]
    public void While_the_file_cannot_be_written_the_oldest_waiting_lines_are_dropped_past_the_limit()
    {
        string path = _dir.File("quillmere.log");
        var disk = new FullDisk(free: 0);
        using var file = new LineFile(path, open: disk.Open);
        string line = new('x', 99);                             // 100 bytes with its newline
        // Fifty lines more than the queue can hold, so fifty must be dropped.
        int lines = LineFile.MaxQueuedBytes / 100 + 50;
        for (int i = 0; i < lines; i++) file.Append(i + line[i.ToString().Length..]);
        Assert.Equal(0, new FileInfo(path).Length);
        Assert.Equal(lines - LineFile.MaxQueuedBytes / 100, file.DroppedLines);

        // Halved because FullDisk adds to Free when a file is truncated, which could overflow from
        // the maximum.
        disk.Free = long.MaxValue / 2;
        Assert.True(file.WriteQueued());
        var written = File.ReadAllLines(path);
        Assert.Equal(LineFile.MaxQueuedBytes / 100, written.Length);
        Assert.StartsWith((lines - written.Length).ToString(), written[0]); // the newest were kept, in order
        Assert.StartsWith((lines - 1).ToString(), written[^1]);
    }

    [Fact]
    public void A_file_left_without_a_final_newline_gets_one_before_the_next_line()
    {
        string path = _dir.File("quillmere.log");
        File.WriteAllText(path, "whole line\ntorn when the power we");
        using (var file = new LineFile(path)) file.Append("next launch");
        Assert.Equal(new[] { "whole line", "torn when the power we", "next launch" }, File.ReadAllLines(path));

        // A file that does end on a newline gets no empty line.
        using (var file = new LineFile(path)) file.Append("and another");
        Assert.Equal(4, File.ReadAllLines(path).Length);
    }

    [Fact]
    public void A_growing_file_is_moved_aside_keeping_one_old_file_and_every_recent_line()
    {
        string path = _dir.File("events.jsonl");
        using var file = new LineFile(path, rotateAtBytes: 100);
        // The ü takes two bytes. Nine lines make 99 bytes and a tenth would make 110, so the file
        // is moved aside after every ninth.
        for (int i = 0; i < 40; i++) Assert.True(file.Append($"line {i:00} ü"));  // 11 bytes each with its newline

        Assert.Equal(new[] { "events.jsonl", "events.jsonl.1" }, _dir.Names());
        Assert.InRange(new FileInfo(path).Length, 1, 100);
        Assert.InRange(new FileInfo(path + ".1").Length, 90, 100);
        // The old file holds the earlier lines, so it is read first. Together they must be an
        // unbroken run ending at 39: here 27 to 35, then 36 to 39.
        var kept = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path)).ToList();
        var expected = Enumerable.Range(40 - kept.Count, kept.Count).Select(i => $"line {i:00} ü");
        Assert.Equal(expected, kept);
        // Written as UTF-8 without a byte-order mark.
        Assert.Equal((byte)'l', File.ReadAllBytes(path)[0]);
        Assert.Equal(Encoding.UTF8.GetBytes("line 39 ü\n"), File.ReadAllBytes(path)[^11..]);
    }

    [Fact]
    public void A_file_already_past_the_limit_is_moved_aside_before_the_first_line()
    {
        string path = _dir.File("quillmere.log");
        File.WriteAllText(path, new string('x', 150) + "\n");
        File.WriteAllText(path + ".1", "older still\n");
        using (var file = new LineFile(path, rotateAtBytes: 100)) file.Append("fresh");
        Assert.Equal(new[] { "fresh" }, File.ReadAllLines(path));
        // The 150 x and their newline: the moved file has replaced the older ".1", which held 12
        // bytes.
        Assert.Equal(151, new FileInfo(path + ".1").Length);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_tried_again_with_the_next_line()
    {
        string folder = _dir.File("logs");
        File.WriteAllText(folder, "");                          // a file where the folder should be
        string path = Path.Combine(folder, "quillmere.log");
        using var file = new LineFile(path, keepOpen: false);
        Assert.False(file.Append("while blocked"));
        Assert.NotNull(file.LastError);

        File.Delete(folder);
        Directory.CreateDirectory(folder);
        // True covers the queue too: the line refused earlier is written by this call, ahead of
        // the new one.
        Assert.True(file.Append("once it is free"));
        Assert.Equal(new[] { "while blocked", "once it is free" }, File.ReadAllLines(path));
    }
}
