/*
 * Tests the service that keeps analytics events in memory and appends them to a file as JSON
 * lines. Send records the event at once and leaves the writing to be done apart from the caller,
 * so the tests call Flush or Dispose before they read the file. Failures are provoked with real
 * files in a temporary directory: a missing folder, or a plain file sitting where the folder
 * should be. Together the tests fix the line format, the recovery after an outage, the rotation by
 * size and the limit on kept events.
 */
using System.Text.Json;
using Quillmere.Platform;
using Quillmere.Tests.Storage;

namespace Quillmere.Tests.Services;

public class AnalyticsServiceTests
{
    /// <summary>
    /// A fixed UTC time with 250 ms, so the expected lines can be written out in full, milliseconds
    /// and Z suffix included.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 5, 250, DateTimeKind.Utc);

    [Fact]
    public void Each_event_is_appended_as_one_json_line_with_its_parameters_in_order()
    {
        using var dir = new TempDir();
        var scene = new Scene(0, new GameLog(), new MemoryPreferenceStore());
        var service = AnalyticsService.Of(scene);
        // The service belongs to the scene: asking twice gives the same object, and settings made
        // on it hold for later callers.
        Assert.Same(service, AnalyticsService.Of(scene));
        service.FilePath = dir.File("analytics.jsonl");
        service.UtcNow = () => Noon;

        service.Send("[UI] Click Rate");
        var parameters = new OrderedDictionary<string, object> { ["Score"] = 17, ["Time"] = 2.09m, ["Skin"] = "hero \"2\"" };
        service.Send("[RT] Game Over", parameters);
        parameters["Score"] = 99; // the event keeps what was sent
        service.Flush();

        Assert.Equal(new[]
        {
            """{"name":"[UI] Click Rate","time":"2026-03-14T12:00:05.250Z","parameters":{}}""",
            """{"name":"[RT] Game Over","time":"2026-03-14T12:00:05.250Z","parameters":{"Score":17,"Time":2.09,"Skin":"hero \u00222\u0022"}}""",
        }, File.ReadAllLines(dir.File("analytics.jsonl")));
        Assert.Equal(new[] { "[UI] Click Rate", "[RT] Game Over" }, service.Events.Select(e => e.Name));
        Assert.Equal(17, service.Events[1]["Score"]);
        // Asking an event for a parameter it does not have gives null and does not throw.
        Assert.Null(service.Events[0]["Score"]);

        // Lines from earlier sessions stay: the file only grows.
        var again = new AnalyticsService { FilePath = dir.File("analytics.jsonl") };
        // This second service has no fixed clock, so the test checks only the name and that the
        // time is read back as UTC.
        again.Send("[UI] Click Stats");
        again.Flush();
        var lines = File.ReadAllLines(dir.File("analytics.jsonl"));
        Assert.Equal(3, lines.Length);
        using var doc = JsonDocument.Parse(lines[2]);
        Assert.Equal("[UI] Click Stats", doc.RootElement.GetProperty("name").GetString());
        Assert.Equal(DateTimeKind.Utc, doc.RootElement.GetProperty("time").GetDateTime().Kind);
    }

    [Fact]
    public void A_file_that_cannot_be_written_logs_one_error_and_the_events_are_still_kept()
    {
        using var dir = new TempDir();
        var sink = new MemoryLogSink();
        var log = new GameLog();
        log.AddSink(sink);
        // The folder "missing" is not created, so opening the file fails for both events.
        var service = new AnalyticsService(log) { FilePath = Path.Combine(dir.Path, "missing", "analytics.jsonl") };
        service.Send("one");
        service.Send("two", new Dictionary<string, object> { ["to"] = "On" });
        service.Flush();
        // The memory list does not depend on the file: both events are there although neither
        // could be written.
        Assert.Equal(2, service.Events.Count);
        Assert.Single(sink.Levels, l => l == LogLevel.Error);

        // A new path is tried afresh.
        service.FilePath = dir.File("analytics.jsonl");
        service.Send("three");
        service.Flush();
        Assert.Single(File.ReadAllLines(dir.File("analytics.jsonl")));
    }

    [Fact]
    public void The_event_file_starts_with_its_first_event_not_a_byte_order_mark()
    {
        using var dir = new TempDir();
        var service = new AnalyticsService { FilePath = dir.File("analytics.jsonl") };
        service.Send("[UI] Click Rate");
        service.Flush();
        var bytes = File.ReadAllBytes(dir.File("analytics.jsonl"));
        // The raw bytes are examined because File.ReadAllLines would silently skip a byte order
        // mark. With one, the first byte would be 0xEF and not the brace.
        Assert.Equal((byte)'{', bytes[0]);
        // A strict reader takes every line as it stands.
        var reader = new Utf8JsonReader(bytes.AsSpan(0, Array.IndexOf(bytes, (byte)'\n')));
        using var doc = JsonDocument.ParseValue(ref reader);
        Assert.Equal("[UI] Click Rate", doc.RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void After_a_failed_write_the_next_event_tries_again_and_nothing_waiting_is_lost()
    {
        using var dir = new TempDir();
        var sink = new MemoryLogSink();
        var log = new GameLog();
        log.AddSink(sink);
        string folder = dir.File("data");
        File.WriteAllText(folder, "");                          // the data folder is blocked for a while
        var service = new AnalyticsService(log) { FilePath = Path.Combine(folder, "analytics.jsonl") };
        service.Send("one");
        service.Send("two");
        service.Flush();
        Assert.Single(sink.Levels, l => l == LogLevel.Error);  // one line for the outage, not one per event
        // The first log line must already tell the reader that nothing has been given up.
        Assert.Contains("retrying with the next event", sink.Lines[0]);

        File.Delete(folder);
        Directory.CreateDirectory(folder);
        // Nothing retries on its own here; it is this third event that triggers the new attempt
        // and carries the two waiting ones along.
        service.Send("three");
        service.Flush();
        var names = File.ReadAllLines(Path.Combine(folder, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString());
        Assert.Equal(new[] { "one", "two", "three" }, names);
        // The recovery is announced as the last line of the log, naming the path, so the outage
        // has a visible end.
        Assert.Equal($"Analytics events are written to {Path.Combine(folder, "analytics.jsonl")} again", sink.Lines[^1]);
        Assert.Single(sink.Levels, l => l == LogLevel.Error);  // nothing was lost, so nothing more to say
    }

    [Fact]
    public void A_long_outage_keeps_the_latest_events_and_says_how_many_were_lost()
    {
        using var dir = new TempDir();
        var sink = new MemoryLogSink();
        var log = new GameLog();
        log.AddSink(sink);
        string folder = dir.File("data");
        File.WriteAllText(folder, "");
        var service = new AnalyticsService(log) { FilePath = Path.Combine(folder, "analytics.jsonl") };
        // Numbers the events through "n", so the file can show later which of them survived.
        for (int i = 0; i < 2000; i++) service.Send("[UI] Click Stats", new Dictionary<string, object> { ["n"] = i });
        service.Flush(); // every one tried while the folder is blocked
        File.Delete(folder);
        Directory.CreateDirectory(folder);
        service.Send("[UI] Click Rate");
        service.Flush();

        var lines = File.ReadAllLines(Path.Combine(folder, "analytics.jsonl"));
        // The upper bound of 2000 means that at least one of the 2001 events was dropped; the
        // lower bound makes sure that lines[^2] exists.
        Assert.InRange(lines.Length, 2, 2000);
        // What was sent minus what arrived must equal the reported loss. If 1501 lines were in the
        // file, the message would have to say 500.
        Assert.Equal($"{2001 - lines.Length} analytics events were lost while {Path.Combine(folder, "analytics.jsonl")} could not be written", sink.Lines[^1]);
        // The last line is the event that ended the outage, so the one before it must be the
        // newest of the blocked events, n = 1999. It is the oldest ones that are dropped.
        Assert.Equal(1999, JsonDocument.Parse(lines[^2]).RootElement.GetProperty("parameters").GetProperty("n").GetInt32());
    }

    [Fact]
    public void The_event_file_is_moved_aside_past_its_limit_keeping_one_old_file()
    {
        using var dir = new TempDir();
        var service = new AnalyticsService(rotateAtBytes: 1000) { FilePath = dir.File("analytics.jsonl") };
        // A line takes about 85 bytes, so 11 fit into 1000. Sixty lines fill the file several
        // times over, and the older rotated contents have to be replaced.
        for (int i = 0; i < 60; i++) service.Send("[UI] Set Music", new Dictionary<string, object> { ["to"] = i % 2 == 0 ? "On" : "Off" });
        service.Flush();
        Assert.Equal(new[] { "analytics.jsonl", "analytics.jsonl.1" }, dir.Names());
        // The limit holds for both files, which means the move happens before a line would push
        // the file over it.
        Assert.All(dir.Names(), n => Assert.InRange(new FileInfo(dir.File(n)).Length, 1, 1000));
        // Parsing each line of both files shows that a rotation does not cut a line in two.
        Assert.All(File.ReadAllLines(dir.File("analytics.jsonl.1")).Concat(File.ReadAllLines(dir.File("analytics.jsonl"))),
            l => Assert.Equal("[UI] Set Music", JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
    }

    [Fact]
    public async Task Sending_does_not_wait_for_the_disk_and_the_lines_keep_their_order()
    {
        using var dir = new TempDir();
        // Starts unset, so the writer blocks in the open callback until the test calls Set.
        using var disk = new ManualResetEventSlim(false);
        var service = new AnalyticsService(open: path =>
        {
            disk.Wait(); // a slow disk: the writer waits, the game must not
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
        }) { FilePath = dir.File("analytics.jsonl") };
        var sending = Task.Run(() => { for (int i = 0; i < 5; i++) service.Send("event " + i); });
        // WhenAny with a 30 s delay turns a Send that blocks into a failed assertion; awaiting the
        // task alone would hang the test run.
        Assert.Same(sending, await Task.WhenAny(sending, Task.Delay(TimeSpan.FromSeconds(30)))); // else it waited for the disk
        Assert.Equal(5, service.Events.Count);
        // Must come before Dispose, which waits for the writer that is held up in the callback.
        disk.Set();
        service.Dispose(); // the scene's end waits for what is being written
        var names = File.ReadAllLines(dir.File("analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString());
        Assert.Equal(Enumerable.Range(0, 5).Select(i => "event " + i), names);
    }

    [Fact]
    public void Only_the_most_recent_events_are_kept_in_memory()
    {
        var service = new AnalyticsService();
        var publisher = new PublisherSdk();
        // Goes 25 past the limit, so events 0 to 24 are pushed out and "event 25" becomes the
        // oldest one kept.
        int sent = AnalyticsService.KeptEvents + 25;
        for (int i = 0; i < sent; i++)
        {
            service.Send("event " + i);
            publisher.GameStarted(i.ToString());
        }
        Assert.Equal(AnalyticsService.KeptEvents, service.Events.Count);
        // Total counts everything sent, including what has been dropped, while Count stays at the
        // limit.
        Assert.Equal(sent, service.Events.Total);
        Assert.Equal("event 25", service.Events[0].Name);
        Assert.Equal("event " + (sent - 1), service.Events[^1].Name);

        Assert.Equal(PublisherSdk.KeptEvents, publisher.Events.Count);
        // PublisherSdk has a limit of its own, so its oldest kept entry is worked out from that
        // constant.
        Assert.Equal((sent - PublisherSdk.KeptEvents).ToString(), publisher.Events[0].Level);
        Assert.Equal((sent - 1).ToString(), publisher.Events[^1].Level);
    }

    [Fact]
    public void Without_a_path_nothing_is_written()
    {
        using var dir = new TempDir();
        var service = new AnalyticsService();
        service.Send("kept");
        Assert.Single(service.Events);
        // No file appears in the directory, while the event is still kept in memory.
        Assert.Empty(dir.Names());
    }
}
