/*
 * Tests what the menu's buttons and links set off: opening web pages, reloading the scene,
 * reviving the player and sliding the game services buttons. The tests act on a ScreenKit, either
 * by calling the Ui method or by clicking the real button. They then read the effects from
 * k.Launched, the log lines, the analytics counters and the shown screens. No browser is needed,
 * because the start information of a would-be process is collected in k.Launched.
 */
using Quillmere.Game;
using Quillmere.Platform;

namespace Quillmere.Tests.Screens;

[Collection(ScreenKit.Collection)]
public class UrlAndActionTests
{
    /// <summary>
    /// The cases cover foreign schemes, text without a scheme, and an https address with a line
    /// break in it, which shows that a good prefix alone is not enough.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/file")]
    [InlineData("market://details?id=quillmere")]
    [InlineData("; rm -rf ~")]
    [InlineData("example.org")]
    [InlineData("https://example.org/\n--help")]
    public void Anything_but_a_web_address_is_refused_and_logged(string link)
    {
        using var k = new ScreenKit();
        k.Ui.OpenURL(link);
        // Both halves matter: nothing may be launched, and the refusal must leave a line in the
        // log.
        Assert.Empty(k.Launched);
        Assert.Contains(k.Game.LogLines, l => l.Contains("Refused to open"));
    }

    /// <summary>
    /// The first link holds an ampersand and the second a space, characters that a shell or a
    /// joined command line would split on.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/games?id=1&ref=menu")]
    [InlineData("http://example.org/a b")]
    public void A_web_address_goes_to_the_opener_as_one_argument_without_a_shell(string link)
    {
        using var k = new ScreenKit();
        k.Ui.OpenURL(link);
        var info = Assert.Single(k.Launched);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // The whole link must be a single entry of ArgumentList. Arguments has to stay empty,
        // since ProcessStartInfo does not allow both to be filled when a process starts.
        Assert.Equal(new[] { link }, info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_link_opens_nothing(string? link)
    {
        using var k = new ScreenKit();
        k.Ui.OpenURL(link);
        Assert.Empty(k.Launched);
        Assert.Contains(k.Game.LogLines, l => l.Contains("Trying open empty link"));
    }

    [Fact]
    public void A_failing_opener_is_logged_not_thrown()
    {
        using var k = new ScreenKit();
        // Win32Exception is what Process.Start throws when the program cannot be started, for
        // example on a system without xdg-open.
        UrlOpener.Of(k.Scene).Launch = _ => throw new System.ComponentModel.Win32Exception("no opener");
        k.Ui.OpenURL("https://example.org");
        Assert.Contains(k.Game.LogLines, l => l.Contains("Could not open"));
    }

    /// <summary>
    /// The four cases are the combinations of the two addresses being set or empty, so each
    /// button's visibility is shown to depend on its own address.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/store/quillmere", "https://example.org/store/maker")]
    [InlineData("https://example.org/store/quillmere", "")]
    [InlineData("", "https://example.org/store/maker")]
    [InlineData("", "")]
    public void The_store_buttons_open_the_configured_pages_and_are_hidden_without_one(string store, string moreGames)
    {
        using var k = new ScreenKit(new GameOptions { Seed = 3, StoreUrl = store, MoreGamesUrl = moreGames });
        var rate = k.Button(k.Ui._mainMenuObjets!, "RateButton");
        var more = k.Button(k.Ui._crossPromotionScreen!, "MoreGamesButton");
        // The cross promotion screen must be open before its button is examined, because
        // ActiveInHierarchy also depends on the parents being active.
        k.Ui.ShowCrossPromotion(true);
        Assert.Equal(moreGames.Length > 0, more.Node.ActiveInHierarchy);
        if (more.Node.ActiveInHierarchy) k.Game.Click(more);
        k.Ui.ShowMainMenu(true);
        Assert.Equal(store.Length > 0, rate.Node.ActiveInHierarchy);
        if (rate.Node.ActiveInHierarchy) k.Game.Click(rate);

        // The order follows the clicks above: the more games page is opened first and the store
        // page second, with empty addresses left out.
        var opened = new[] { moreGames, store }.Where(u => u.Length > 0);
        Assert.Equal(opened, k.Launched.Select(i => i.ArgumentList[0]));
        Assert.DoesNotContain(k.Game.LogLines, l => l.Contains("Trying open empty link"));
        Assert.Equal(store.Length > 0 ? 1 : 0, AnalyticsService.Of(k.Scene).Events.Count(e => e.Name == k.Analytics._ui_ev_ClickRate));
        // The row of round buttons closes up over a hidden one: no hole where the rate button would be.
        var row = new[] { "SettingsButton", "StatsButton", "CreditsButton", "RateButton", "MoreGamesButton" }
            .Select(n => k.Button(k.Ui._mainMenuObjets!, n)).Where(b => b.Node.ActiveSelf)
            .Select(b => b.Node.GetComponent<RectTransform>()!.AnchoredPosition.X).ToList();
        // Visible buttons sit at 62, 150, 238 and so on, 88 apart. With all five showing,
        // MoreGamesButton is at 414; without RateButton it moves up to 326.
        Assert.Equal(row.Select((_, i) => 62f + i * 88f), row);
    }

    [Fact]
    public void Reload_asks_the_host_and_says_so_when_none_listens()
    {
        using var k = new ScreenKit();
        SceneReloader.Of(k.Scene).Handler = null; // a host that cannot rebuild scenes
        k.Ui.Reload();
        Assert.Contains(k.Game.LogLines, l => l.Contains("Reload asked for"));
        int reloads = 0;
        SceneReloader.Of(k.Scene).Handler = () => reloads++;
        k.Ui.Reload();
        Assert.Equal(1, reloads);
        // Requests counts both calls, including the one made while no handler was set, whereas the
        // handler itself ran once.
        Assert.Equal(2, SceneReloader.Of(k.Scene).Requests);
    }

    [Theory]
    [InlineData(true, true, 1, 1)]
    [InlineData(true, false, 1, 0)]
    [InlineData(false, true, 0, 1)]
    public void Revive_button_counts_for_each_screen_on_view(bool revive, bool gameOver, int fromRevive, int fromRestart)
    {
        using var k = new ScreenKit();
        // The nodes are switched directly, so the test decides which screens are on view without
        // the side effects of the Show methods.
        k.Ui._reviveScreen!.SetActive(revive);
        k.Ui._gameOverObjects!.SetActive(gameOver);
        // One call is credited to whichever screen is active. With both active, as in the first
        // case, both counters go up.
        k.Ui.ReviveWithAds();
        Assert.Equal(fromRevive, k.Analytics._totalRevives_FromReviveScreen);
        Assert.Equal(fromRestart, k.Analytics._totalRevives_FromRestartSCreen);
    }

    [Fact]
    public void Revive_after_a_death_plays_the_house_video_and_its_end_continues_the_run()
    {
        using var k = new ScreenKit();
        var overlay = k.Scene.FindNode("HouseVideo")!.FindDescendant("Overlay")!;
        k.Ui.PlayGame();
        k.Game.StepSeconds(0.5f);
        k.Session.KillPlayer();
        // The game over screen does not follow the death at once, so the test lets three seconds
        // pass before it expects it.
        k.Game.StepSeconds(3f);
        Assert.True(k.Game.IsShown(k.Ui._gameOverObjects!));
        k.Game.Click(k.Button(k.Ui._gameOverObjects!, "ReviveOfferButton"));
        Assert.Equal(new[] { k.Ui._reviveScreen! }, k.ShownScreens());
        k.Game.Click(k.Button(k.Ui._reviveScreen!, "ReviveButton"));
        Assert.Equal(1, k.Analytics._totalRevives_FromReviveScreen);
        Assert.True(overlay.ActiveInHierarchy);
        // The two steps bracket the end of the video: after 4.5 s the player is still dead, and
        // after 5.1 s the overlay is gone and the run goes on.
        k.Game.StepSeconds(4.5f);
        Assert.True(k.Session._isDead);
        k.Game.StepSeconds(0.6f);
        Assert.False(overlay.ActiveInHierarchy);
        Assert.False(k.Session._isDead);
        Assert.Equal(1, k.Session._timesContinued);
        Assert.Equal(1, k.Analytics._totalRevivesCompleted);
        Assert.Equal(new[] { k.Ui._inGameObjects! }, k.ShownScreens());
    }

    [Fact]
    public void Game_services_buttons_slide_up_then_down_from_where_they_are()
    {
        using var k = new ScreenKit();
        var ui = k.Ui;
        float b0 = ui._leaderboardButton!.AnchoredY, a0 = ui._achievementButton!.AnchoredY;
        // The flag starts as true and flips at the click, before the buttons have moved. The slide
        // that goes with false is the upward one.
        Assert.True(ui._isShowingGameCenter);
        k.Game.Click(k.Button(ui._mainMenuObjets!, "GameServicesButton"));
        Assert.False(ui._isShowingGameCenter);
        k.Game.StepSeconds(0.5f);
        // The two buttons travel different distances, 160 and 180, each measured from its own
        // starting height.
        Assert.Equal(b0 + 160, ui._leaderboardButton.AnchoredY, 2);
        Assert.Equal(a0 + 180, ui._achievementButton.AnchoredY, 2);

        // A second slide halfway through the first starts from where the buttons are at that moment.
        ui.ShowGameCenterButtons();
        k.Game.StepSeconds(0.15f);
        float midB = ui._leaderboardButton.AnchoredY;
        ui.ShowGameCenterButtons();
        k.Game.StepSeconds(0.5f);
        // The target is relative to the interrupted position, so the button ends at midB + 160 and
        // not at a fixed height.
        Assert.Equal(midB + 160, ui._leaderboardButton.AnchoredY, 2);
        Assert.False(ui._isShowingGameCenter);
    }

    [Fact]
    public void Game_services_slide_without_its_buttons_logs_and_keeps_the_flag()
    {
        using var k = new ScreenKit();
        k.Ui._achievementButton = null;
        float y = k.Ui._leaderboardButton!.AnchoredY;
        k.Ui.ShowGameCenterButtons();
        k.Game.StepSeconds(0.5f);
        // With one button absent the call changes nothing: the flag stays true and the button that
        // is present does not move.
        Assert.True(k.Ui._isShowingGameCenter);
        Assert.Equal(y, k.Ui._leaderboardButton.AnchoredY);
        Assert.Contains(k.Game.LogLines, l => l.Contains("not assigned"));
    }
}
