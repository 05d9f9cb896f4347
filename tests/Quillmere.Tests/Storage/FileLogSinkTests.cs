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
        using (var sink = new FileLogSink(path)) { log.AddSink(sink); log.Info("first launch"); log.RemoveSink(sink); }
        using (var sink = new FileLogSink(path)) { log.AddSink(sink); log.Error("second launch"); log.RemoveSink(sink); }
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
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
        using (var sink = new FileLogSink(path, rotateAtBytes: 50)) sink.Write(LogLevel.Info, "fresh");
        Assert.EndsWith("fresh", Assert.Single(File.ReadAllLines(path)));
        Assert.Equal(2, File.ReadAllLines(path + ".1").Length);
    }

    [Fact]
    public void A_log_that_cannot_be_opened_or_written_does_not_stop_the_game()
    {
        File.WriteAllText(_dir.File("in-the-way"), "");
        using var unopenable = new FileLogSink(_dir.File("in-the-way/quillmere.log"));
        unopenable.Write(LogLevel.Info, "dropped");

        // A full disk: the write fails after the file opened.
        using var full = new FileLogSink("/dev/full");
        full.Write(LogLevel.Info, "one");
        full.Write(LogLevel.Error, "two");
    }
}
