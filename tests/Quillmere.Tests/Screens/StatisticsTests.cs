/*
 * Checks that the statistics screen shows the numbers held in the preference store. Two tests open
 * the screen inside a full ScreenKit game. The third builds a StatManager by hand, so it can pair
 * rows and statistics in a way it controls. In both setups, row i of _panelList shows the
 * statistic at index i of _dataList.
 */
using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Screens;

[Collection(ScreenKit.Collection)]
public class StatisticsTests
{
    private static List<string?> Values(ScreenKit k) =>
        k.Session._stats!._panelList.Select(p => k.Game.TextOf(p._txtVal!)).ToList();

    [Fact]
    public void Fresh_install_shows_zero_in_every_row()
    {
        using var k = new ScreenKit();
        k.Ui.ShowStats(true);
        // Assert.All passes on an empty list, so this check keeps the next one from succeeding
        // with no rows.
        Assert.NotEmpty(Values(k));
        Assert.All(Values(k), v => Assert.Equal("0", v));
    }

    [Fact]
    public void Opening_the_screen_reads_the_store_again()
    {
        using var k = new ScreenKit();
        var stats = k.Session._stats!;
        // IndexOf gives -1 for a statistic that is not listed, hence the check before it is used
        // as a row index.
        int jumpRow = stats._dataList.IndexOf(StatsData.TotalJumps);
        Assert.True(jumpRow >= 0);
        k.Ui.ShowStats(true);
        k.Ui.ShowStats(false);
        k.Scene.Store.SetInt(nameof(StatsData.TotalJumps), 12345);
        // The store already holds 12345, yet the row still reads 0: the text changes when the
        // screen opens, not when the store does.
        Assert.Equal("0", Values(k)[jumpRow]);
        k.Ui.ShowMainMenu(true);
        k.Game.Click(k.Button(k.Ui._mainMenuObjets!, "StatsButton"));
        Assert.Equal("12345", Values(k)[jumpRow]);
        Assert.Equal(new[] { k.Ui._statsScreen! }, k.ShownScreens());
    }

    [Fact]
    public void A_statistic_listed_twice_shows_in_both_rows_and_captions_stay()
    {
        var scene = new Scene();
        scene.Store.SetInt(nameof(StatsData.TotalGems), 1200);
        var node = scene.CreateNode("Stats");
        var m = node.AddComponent<StatManager>();
        for (int i = 0; i < 3; i++)
        {
            var row = scene.CreateNode("Row" + i, node).AddComponent<StatPanel>();
            row._txtStat = row.Node.AddComponent<TextLabel>();
            row._txtStat.Text = "caption" + i;
            row._txtVal = scene.CreateNode("Val", row.Node).AddComponent<TextLabel>();
            m._panelList.Add(row);
        }
        // TotalGems stands at indexes 0 and 2, so one stored 1200 must reach two rows.
        m._dataList.AddRange(new[] { StatsData.TotalGems, StatsData.TotalDeaths, StatsData.TotalGems });
        m.SetStats();
        Assert.Equal(new[] { "1200", "0", "1200" }, m._panelList.Select(p => p._txtVal!.Text));
        Assert.Equal(new[] { "caption0", "caption1", "caption2" }, m._panelList.Select(p => p._txtStat!.Text));
        m._panelList[1].SetText("Falls", 7);
        Assert.Equal(("Falls", "7"), (m._panelList[1]._txtStat!.Text, m._panelList[1]._txtVal!.Text));
        scene.Dispose();
    }
}
