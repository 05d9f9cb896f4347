/*
 * Checks that lines written by eight threads at once reach a sink attached beforehand, each with
 * its own level, while a second sink joins.
 */
using Quillmere.Platform;

namespace Quillmere.Tests.Storage;

public sealed class GameLogThreadTests
{
    [Fact]
    public void Lines_from_several_threads_are_all_kept_while_a_sink_joins()
    {
        const int threads = 8, each = 20_000;
        var log = new GameLog();
        var first = new MemoryLogSink();
        log.AddSink(first);
        var late = new MemoryLogSink();
        // One place more than the writers, so this thread is released together with them and the
        // late AddSink overlaps their writes.
        using var go = new Barrier(threads + 1);
        var writers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            go.SignalAndWait();
            for (int i = 0; i < each; i++) log.Write(t % 2 == 0 ? LogLevel.Info : LogLevel.Error, t % 2 == 0 ? "even" : "odd");
        })).ToList();
        writers.ForEach(w => w.Start());
        go.SignalAndWait();
        log.AddSink(late); // joins while the others write
        writers.ForEach(w => w.Join());

        Assert.Equal(threads * each, first.Lines.Total);
        Assert.Equal(first.Lines.Total, first.Levels.Total);
        // How many lines the late sink gets depends on timing, so only the range can be checked.
        Assert.InRange(late.Lines.Total, 0, threads * each);
        // Each kept line still carries its own level.
        for (int i = 0; i < first.Lines.Count; i++)
            Assert.Equal(first.Lines[i] == "even" ? LogLevel.Info : LogLevel.Error, first.Levels[i]);
    }
}
