using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Run;

/// <summary>Heap measurements see the whole process, so these tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeapCollection
{
    public const string Name = "Managed heap";
}

/// <summary>An hour of simulated time must not leave the managed heap any larger than after its first minute.</summary>
[Collection(HeapCollection.Name)]
public class SoakTests
{
    private const int Minute = 3600;
    private const long Flat = 2 << 20;

    private static long LiveHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>Steps an hour, calling <paramref name="eachMinute"/> as each minute begins; the live heap after the
    /// first minute, then after every ten.</summary>
    private static List<long> Hour(HeadlessGame g, Action? eachMinute = null)
    {
        var heap = new List<long>();
        for (int minute = 0; minute < 60; minute++)
        {
            eachMinute?.Invoke();
            g.Step(Minute);
            if (minute == 0 || minute % 10 == 9) heap.Add(LiveHeap());
        }
        return heap;
    }

    private static void AssertFlat(List<long> heap)
    {
        string figures = string.Join(", ", heap.Select(b => $"{b / 1024} KB"));
        Assert.All(heap, b => Assert.True(b - heap[0] <= Flat, $"heap grew past 2 MB after the first minute: {figures}"));
    }

    [Theory]
    [InlineData("main menu")]
    [InlineData("standing in a run")]
    [InlineData("paused")]
    public void An_hour_in_a_still_scene_keeps_the_heap_flat(string where)
    {
        using var g = RunHelpers.Veteran(seed: 3);
        if (where != "main menu") g.Play();
        if (where == "paused") g.Ui().PauseGame();
        AssertFlat(Hour(g));
    }

    [Fact]
    [Trait("Category", "Soak")]
    public void An_hour_of_endless_play_keeps_the_heap_flat()
    {
        using var g = RunHelpers.Veteran(seed: 5, level: false);
        g.StartAutopilot();
        // The bot does not fall on its own in endless mode: a fall every minute brings game over, revive offers and
        // restarts into the hour.
        var heap = Hour(g, () => { if (!g.Game()._isDead && g.Game()._isPlaying) g.Game().KillPlayer(); });
        AssertFlat(heap);
        // Nothing creeps up either: the second half hour adds next to nothing.
        Assert.True(heap[^1] - heap[3] <= Flat / 8, $"heap grew by {(heap[^1] - heap[3]) / 1024} KB in the second half hour");

        // It was an hour of play: sounds, deaths and events all through it.
        var output = (RecordingAudioOutput)g.Scene.GetAudioOutput();
        Assert.True(output.Plays.Total > 10 * RecordingAudioOutput.KeptPlays, $"{output.Plays.Total} sounds in an hour");
        Assert.True(g.GetStoredInt("TotalDeaths") >= 50, $"{g.GetStoredInt("TotalDeaths")} falls in an hour");
    }
}
