using System.Text.Json;
using Quillmere.Platform;
using Quillmere.Tests.Storage;

namespace Quillmere.Tests.Services;

public class AnalyticsServiceTests
{
    private static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 5, 250, DateTimeKind.Utc);

    [Fact]
    public void Each_event_is_appended_as_one_json_line_with_its_parameters_in_order()
    {
        using var dir = new TempDir();
        var scene = new Scene(0, new GameLog(), new MemoryPreferenceStore());
        var service = AnalyticsService.Of(scene);
        Assert.Same(service, AnalyticsService.Of(scene));
        service.FilePath = dir.File("analytics.jsonl");
        service.UtcNow = () => Noon;

        service.Send("[UI] Click Rate");
        var parameters = new OrderedDictionary<string, object> { ["Score"] = 17, ["Time"] = 2.09m, ["Skin"] = "hero \"2\"" };
        service.Send("[RT] Game Over", parameters);
        parameters["Score"] = 99; // the event keeps what was sent

        Assert.Equal(new[]
        {
            """{"name":"[UI] Click Rate","time":"2026-03-14T12:00:05.250Z","parameters":{}}""",
            """{"name":"[RT] Game Over","time":"2026-03-14T12:00:05.250Z","parameters":{"Score":17,"Time":2.09,"Skin":"hero \u00222\u0022"}}""",
        }, File.ReadAllLines(dir.File("analytics.jsonl")));
        Assert.Equal(new[] { "[UI] Click Rate", "[RT] Game Over" }, service.Events.Select(e => e.Name));
        Assert.Equal(17, service.Events[1]["Score"]);
        Assert.Null(service.Events[0]["Score"]);

        // Lines from earlier sessions stay: the file only grows.
        var again = new AnalyticsService { FilePath = dir.File("analytics.jsonl") };
        again.Send("[UI] Click Stats");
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
        var service = new AnalyticsService(log) { FilePath = Path.Combine(dir.Path, "missing", "analytics.jsonl") };
        service.Send("one");
        service.Send("two", new Dictionary<string, object> { ["to"] = "On" });
        Assert.Equal(2, service.Events.Count);
        Assert.Single(sink.Levels, l => l == LogLevel.Error);

        // A new path is tried afresh.
        service.FilePath = dir.File("analytics.jsonl");
        service.Send("three");
        Assert.Single(File.ReadAllLines(dir.File("analytics.jsonl")));
    }

    [Fact]
    public void Without_a_path_nothing_is_written()
    {
        using var dir = new TempDir();
        var service = new AnalyticsService();
        service.Send("kept");
        Assert.Single(service.Events);
        Assert.Empty(dir.Names());
    }
}
