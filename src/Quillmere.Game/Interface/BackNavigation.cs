using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// The back button (Esc, the gamepad's B) and the gamepad's Start. A press is taken by the top screen alone:
/// the character chooser when it is open over another screen, else the screen on view. A panel with a close
/// button goes back as that button does; every other screen pauses as before (in play the run pauses, over the
/// home and end-of-run screens the settings open, and from the settings back goes where Resume or Close does).
/// Start pauses and resumes a run.
/// </summary>
public sealed class BackNavigation : Component
{
    public UIManager? _ui;

    private GameManager? Game => _ui?._gameManager;

    /// <summary>A run is under way (playing or paused): the settings then belong to it.</summary>
    public static bool InRun(GameManager? gm) =>
        gm != null && gm._isPlaying && gm._player != null && gm._player.Node.ActiveInHierarchy;

    protected internal override void OnFrame()
    {
        var ui = _ui;
        if (ui == null) return;
        // A video or a leaderboard laid over the game owns the back key (it closes that); leave the press to it.
        if (Overlays.Of(Scene).HoldsBackKey) return;
        if (Input.TakeKey(Key.PadStart)) StartPressed(ui);
        if (Input.TakeBack()) Back(ui);
    }

    private void StartPressed(UIManager ui)
    {
        bool playing = On(ui._inGameObjects) && !ChooserOpen(ui);
        bool pausedRun = On(ui._settingObjects) && InRun(Game);
        if (playing || pausedRun) ui.PauseGame();
    }

    /// <summary>One step back from what is on top.</summary>
    public void Back(UIManager ui)
    {
        if (ChooserOpen(ui)) { Close(ui._shopObjects!); return; }
        foreach (var screen in ui.AllScreens)
            if (screen != ui._shopObjects && screen.ActiveInHierarchy && CloseButton(screen) is { } close) { close.Click(); return; }
        ui.PauseGame();
    }

    /// <summary>The chooser opens over other screens, so it is on top whenever it shows.</summary>
    private static bool ChooserOpen(UIManager ui) => On(ui._shopObjects);

    private static bool On(Node? screen) => screen != null && screen.ActiveInHierarchy;

    private static UiButton? CloseButton(Node screen)
    {
        var close = screen.FindDescendant("CloseButton")?.GetComponent<UiButton>();
        return close != null && close.Node.ActiveInHierarchy && close.Interactable ? close : null;
    }

    private static void Close(Node screen) => CloseButton(screen)?.Click();
}
