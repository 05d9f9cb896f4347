using Quillmere.Platform;

namespace Quillmere.Game;

// The settings screen's two progress controls: replay the lessons, and wipe everything behind a confirmation.
public sealed partial class UIManager
{
    /// <summary>The "are you sure" panel laid over the settings screen.</summary>
    public Node? _resetConfirmObjects;

    public void ReplayTutorial()
    {
        _resetConfirmObjects?.SetActive(false);
        _gameManager?._tutorialManager?.ForceTutorial();
    }

    public void AskResetProgress(bool b) => _resetConfirmObjects?.SetActive(b);

    /// <summary>Deletes every saved key, then starts over as a fresh install would.</summary>
    public void ConfirmResetProgress()
    {
        _resetConfirmObjects?.SetActive(false);
        var data = _gameManager?._data;
        if (data == null) { Log.Error("Reset progress asked for, but there is no saved data component"); return; }
        data.ResetAll();
        // Everything still in memory (best level, gems, the chosen character) is the old progress: rebuild.
        Reload();
    }
}
