/*
 * Prepares a daily run in two steps that share their state through r. BuildDailyStore loads the
 * day's best and puts a DailyStore in place of the scene's store; BuildDaily, which needs the UI
 * built, adds the DailyRun, its buttons and label, and a ghost replaying the saved best. Without a
 * daily date both return at once.
 */
using System.Numerics;
using Quillmere.Platform;
using static Quillmere.Game.UiFactory;

namespace Quillmere.Game;

public static partial class SceneBuilder
{
    /// <summary>A daily run sees the store through its own view, before anything reads it.</summary>
    private static void BuildDailyStore(Refs r)
    {
        if (r.Options.DailyDate is not { } date) return;
        // A ghost run or a missing data folder loads no best, so the store below starts from a
        // score of 0.
        if (!r.Options.Ghost && !string.IsNullOrEmpty(r.Options.DataDir))
        {
            r.DailyBests = new DailyBests(r.Options.DataDir, r.Scene.Log);
            r.DailyBest = r.DailyBests.Load(date);
        }
        // The new store wraps the current one, so it has to be built before Scene.Store is
        // replaced.
        r.DailyStore = new DailyStore(r.Scene.Store, r.DailyBest?.Score ?? 0);
        r.Scene.Store = r.DailyStore;
    }

    private static void BuildDaily(Refs r)
    {
        if (r.Options.DailyDate is not { } date) return;
        var s = r.Scene;
        var node = s.CreateNode("DailyRun");
        var daily = node.AddComponent<DailyRun>();
        daily._date = date;
        daily._isGhost = r.Options.Ghost;
        daily._bests = r.DailyBests;
        daily._store = r.DailyStore;
        // The component and the scene's input hold the same recorder, so what the input records is
        // what the run reads.
        if (!r.Options.Ghost)
        {
            daily._recorder = new InputRecorder();
            s.Input.Recorder = daily._recorder;
        }
        daily._reviveOffer = r.Ui._gameOverObjects?.FindDescendant("ReviveOfferButton");
        // A screen or button that is missing yields null, which OfType drops, so the array holds
        // real buttons only.
        daily._restartButtons = new[] { r.Ui._gameOverObjects, r.Ui._highscoreScreen }
            .Select(screen => screen?.FindDescendant("RestartButton")?.GetComponent<UiButton>())
            .OfType<UiButton>().ToArray();
        // The daily's result is shared from either end screen; on game over it takes the continue offer's place.
        var overPanel = r.Ui._gameOverObjects?.FindDescendant("Panel");
        if (overPanel != null && !r.Options.Ghost)
            Button(s, overPanel, "ShareDailyButton", Localization.Of(s).Get("Share"), Bottom, V(0, 250), V(300, 76), Mint, daily.ShareResult, "icon_share", 30);
        r.Ui._highscoreScreen?.FindDescendant("ShareButton")?.GetComponent<UiButton>()?.ReplaceOnClick(daily.ShareResult);
        if (r.Ui._inGameObjects != null)
            daily._label = Label(s, r.Ui._inGameObjects, "DailyLabel", "", Top, V(0, -132), V(480, 36), 24, Color.Hex("#ffd9a8"));

        if (r.Options.Ghost || r.DailyBest == null) return;
        var ghost = node.AddComponent<GhostRun>();
        // Record, options and view are all set before Build is called.
        ghost._record = r.DailyBest;
        ghost._options = r.Options;
        // Behind the player's own character, faint enough never to be mistaken for it.
        ghost._view = SpriteNode(s, node, "Ghost", "hero0", "Player", -1, Vector3.Zero, new Color(0.85f, 0.9f, 1f, 0.45f)).GetComponent<SpriteRenderer>();
        ghost.Build();
    }
}
