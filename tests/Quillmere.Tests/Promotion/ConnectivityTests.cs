/*
 * Runs the connectivity check of a live game against a loopback server and watches the session
 * flag, the no-internet mark and the log. Each test starts its own game with an empty catalogue
 * address, so promotion traffic stays out of the way. xUnit builds a new instance, and so a new
 * rig, for each test, and Dispose ends its game and server.
 */
using Quillmere.Game;
using Quillmere.Tests.Video;
using Quillmere.Tests.Web;

namespace Quillmere.Tests.Promotion;

[Collection(DecoderCollection.Name)]
public sealed class ConnectivityTests : IDisposable
{
    private readonly PromoRig _rig = new();

    [Fact]
    public void The_check_says_on_and_off_only_on_a_change_and_tells_the_session_every_time()
    {
        _rig.Server.Serve("/ping", "ok");
        var game = _rig.Start(catalogueUrl: "", connectivity: _rig.Server.Url("/ping"));
        var session = _rig.Session;
        var mark = _rig.Ui._NoInternetObjects.Single();
        Eventually.Step(game, () => session._hasInternet);
        Assert.Single(_rig.Lines("Net: On"));
        Assert.False(mark.ActiveSelf);
        // Three requests prove that the check has repeated after its first success, so the single
        // "Net: On" below shows that repeats are not logged.
        Eventually.Step(game, () => _rig.Server.Seen.Count(p => p == "/ping") >= 3);
        Assert.Single(_rig.Lines("Net: On"));

        _rig.Server.Status("/ping", 503);
        Eventually.Step(game, () => !session._hasInternet);
        Assert.Single(_rig.Lines("Net: Off"));
        Assert.True(mark.ActiveSelf);
    }

    [Fact]
    public void Without_an_address_the_game_is_offline_and_quiet()
    {
        var game = _rig.Start(catalogueUrl: "", connectivity: "");
        var utility = game.Find<UtilityHelper>();
        game.StepSeconds(3.5f);
        Assert.False(utility._HasInternet);
        Assert.False(_rig.Session._hasInternet);
        Assert.True(_rig.Ui._NoInternetObjects.Single().ActiveSelf);
        // The prefix matches both the On and the Off line: starting offline is no change.
        Assert.Empty(_rig.Lines("Net: "));
    }

    [Fact]
    public void The_panel_ready_notice_makes_cross_promotion_available()
    {
        var game = _rig.Start(catalogueUrl: "");
        var utility = game.Find<UtilityHelper>();
        Assert.False(_rig.Session._hasCrossPromo);
        utility.CrossPromoIsReady();
        Assert.True(utility._crossPromoIsReady);
        Assert.True(_rig.Session._hasCrossPromo);
        _rig.Session.CrossPromoState(false);
        Assert.False(_rig.Session._hasCrossPromo);
    }

    public void Dispose() => _rig.Dispose();
}
