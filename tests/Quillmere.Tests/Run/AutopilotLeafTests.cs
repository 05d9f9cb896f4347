using Quillmere.Game;

namespace Quillmere.Tests.Run;

/// <summary>The demo must show the power-up: the bot picks up leaves and fills the meter in a normal stretch of play.</summary>
public class AutopilotLeafTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Theory]
    [InlineData(5)]
    [InlineData(11)]
    [InlineData(23)]
    public void Ninety_seconds_of_autoplay_fill_the_leaf_meter_and_fly(int seed)
    {
        using var g = RunHelpers.Veteran(seed: seed);
        var gm = g.Game();
        var bot = g.StartAutopilot();
        bot.SeekLeaves = true; // as the --autoplay demo runs it
        int flights = 0, leaves = 0;
        bool wasFlying = false;
        int lastLeaves = 0;
        for (int f = 0; f < 60 * 90; f++)
        {
            g.Step();
            var power = gm._player!._power!;
            if (power._isPower && !wasFlying) flights++;
            wasFlying = power._isPower;
            int now = g.GetStoredInt("TotalLeafs");
            if (now > lastLeaves) leaves += now - lastLeaves;
            lastLeaves = now;
        }
        output.WriteLine($"seed {seed}: {leaves} leaves, {flights} flights, {g.GetStoredInt("TotalDeaths")} falls, level {gm.lvl}");
        Assert.True(flights >= 1, $"seed {seed}: {leaves} leaves picked in 90 s and no flight");
    }
}
