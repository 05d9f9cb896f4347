using System.Collections;
using System.Numerics;
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// Runs the day's tower: starts the run at once, offers no continue (the ghost could not follow one), makes restart
/// play the day's tower again, and at the death keeps the run as the day's best when it beat it.
/// </summary>
public sealed class DailyRun : Component
{
    public DateOnly _date;
    /// <summary>The ghost's own copy keeps nothing.</summary>
    public bool _isGhost;
    /// <summary>Where the day's best is kept; null for a ghost or without a data folder.</summary>
    public DailyBests? _bests;
    public DailyStore? _store;
    public InputRecorder? _recorder;
    public TextLabel? _label;
    public Node? _reviveOffer;
    public UiButton[] _restartButtons = Array.Empty<UiButton>();

    public bool Ended { get; private set; }
    public int FinalScore { get; private set; }
    public Vector3 FinalPosition { get; private set; }
    /// <summary>The day's best when this run began.</summary>
    public int BestBefore { get; private set; }
    /// <summary>The save of a new best, while it is being written.</summary>
    public Task? Saving { get; private set; }

    protected internal override void OnFirstFrame()
    {
        BestBefore = _store?.DayBest ?? 0;
        _reviveOffer?.SetActive(false);
        // An endless row has no levels; the day's label takes that line.
        GameManager._gameManager?._uIManager?._txtLevel?.Node.SetActive(false);
        foreach (var b in _restartButtons) b.ReplaceOnClick(() => SceneReloader.Of(Scene).Request(GameOptions.DailyMode));
        ShowLabel();
        StartSequence(StartRun());
    }

    protected internal override void OnDestroyed()
    {
        // A new best is written on a worker. The game ending (a quit, a restart) waits for it, so the best is kept
        // and nothing is written into the data folder once the game has let go of it.
        try { Saving?.Wait(TimeSpan.FromSeconds(10)); }
        catch (AggregateException) { } // the save logs its own failure
    }

    /// <summary>The line a player pastes to say how the day went.</summary>
    public string ResultLine => string.Format(System.Globalization.CultureInfo.InvariantCulture, "Quillmere daily {0}: {1}",
        DailySeed.DateText(_date), Ended ? FinalScore : GameManager._gameManager?._score ?? 0);

    /// <summary>The share button of a daily run: the screen as the sharing feature saves it, then the result as a
    /// line on the clipboard.</summary>
    public void ShareResult() => StartSequence(ShareSequence());

    private IEnumerator ShareSequence()
    {
        var sharing = SharingHelper._sharingHelper;
        if (sharing != null) yield return sharing.SaveAndShareScreenshot();
        string line = ResultLine;
        string? tool = SharingService.Of(Scene).Clipboard.CopyText(line);
        Log.Info(tool != null ? $"Daily result on the clipboard: {line}" : $"Daily result: {line} (no clipboard tool: xclip or wl-copy)");
        ResultShared?.Invoke(line);
    }

    /// <summary>Raised with the line once it is shared.</summary>
    public event Action<string>? ResultShared;

    private IEnumerator StartRun()
    {
        yield return null; // every scene is wired by then, the ghost's alike
        GameManager._gameManager?._uIManager?.PlayGame();
    }

    protected internal override void OnFrame()
    {
        var gm = GameManager._gameManager;
        if (Ended || gm == null || !gm._isDead || gm._player == null) return;
        Ended = true;
        FinalScore = gm._score;
        FinalPosition = gm._player.Node.Position;
        if (_isGhost || _recorder == null) return;
        Scene.Input.Recorder = null; // the run is what came before the death
        if (FinalScore <= BestBefore || _bests == null) return;
        var record = new DailyRecord
        {
            Date = DailySeed.DateText(_date), Seed = DailySeed.For(_date), Score = FinalScore,
            FinalX = FinalPosition.X, FinalY = FinalPosition.Y, Run = _recorder.Recording,
        };
        var bests = _bests;
        var log = Log;
        Saving = Task.Run(() =>
        {
            try { bests.Save(record); log.Info($"Daily best of {record.Date}: {record.Score}"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Error($"Daily best of {record.Date} not saved: {e.Message}"); }
        });
        ShowLabel(FinalScore);
    }

    private void ShowLabel(int? newBest = null)
    {
        if (_label == null) return;
        var loc = Localization.Of(Scene);
        int best = newBest ?? BestBefore;
        _label.Text = best > 0
            ? string.Format("{0} {1} · {2} {3}", loc.Get("Daily"), DailySeed.DateText(_date), loc.Get("Best"), best)
            : string.Format("{0} {1}", loc.Get("Daily"), DailySeed.DateText(_date));
    }
}
