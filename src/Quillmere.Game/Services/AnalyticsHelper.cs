using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>Analytics counters and events of the session. Events are kept in order for the summaries.</summary>
public sealed class AnalyticsHelper : Component
{
    [ThreadStatic] public static AnalyticsHelper? _analyticsHelper;
    static AnalyticsHelper() { ClassWide.Register(() => _analyticsHelper = null); }

    public int _totalPlayedGames;
    public int _totalTimeReviveAdsAppeared;
    public int _totalRevives_FromReviveScreen;
    public int _totalRevives_FromRestartSCreen;
    public int _totalCrossPromoAppeared;
    public int _totalCrossPromoClicked;
    public string _ui_ev_OpenCredits = "ui_open_credits";
    public string _ui_ev_ClickRate = "ui_click_rate";
    public string _rt_ev_noobTutorial = "rt_noob_tutorial";

    public readonly record struct Sent(string Name, IReadOnlyDictionary<string, object>? Parameters);
    private readonly List<Sent> _sent = new();
    public IReadOnlyList<Sent> SentEvents => _sent;

    protected internal override void OnEnabled() { _analyticsHelper ??= this; }

    public void SendEvent(string name, Dictionary<string, object>? parameters = null) => _sent.Add(new Sent(name, parameters));

    public void Send_GameOverEvent(int score, float gameLength, int powerups) =>
        SendEvent("game_over", new Dictionary<string, object> { ["score"] = score, ["length"] = gameLength, ["powerups"] = powerups });
}
