/*
 * Counts active play toward the end of a new player's grace period, during which CheckReviveScreen
 * withholds the revive offer. GameManager shares the node, calls CheckPureGameplay at each restart
 * and sets the revive flag itself at game over.
 */
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>Pacing: the new-player grace period, and whether a game over qualifies for the revive offer.</summary>
public sealed class FrequencyManager : Component
{
    public float _timeToDisablePureGameplay = 3f;
    public float _highscorePercentage = 50f;
    public bool _isPureGameplay;
    public bool _doShowReviveScreen;
    private bool _canCountForPureGameplay;
    private float _chronoToDisablePureGameplay;
    private GameManager? _manager;

    protected internal override void OnFirstFrame()
    {
        _manager = GetComponent<GameManager>();
        CheckPureGameplay();
    }

    protected internal override void OnFrame() => CountForPureGameplay();

    public void CheckPureGameplay()
    {
        // A stored 0 marks a new player.
        bool first = Scene.Store.GetInt(nameof(SettingData.IsFirstTime)) == 0;
        _isPureGameplay = first;
        _canCountForPureGameplay = first;
    }

    public void SetupFlags() => CheckPureGameplay();

    public void CheckReviveScreen(bool b) => _doShowReviveScreen = b && !_isPureGameplay;

    private void CountForPureGameplay()
    {
        if (!_canCountForPureGameplay || _manager == null || !_manager._isPlaying || _manager._isPaused) return;
        _chronoToDisablePureGameplay += Time.DeltaTime;
        // The limit is in minutes: 3 * 60 = 180 seconds of unpaused play. The count carries across
        // restarts, so once past it, the next counted frame clears a flag that a restart has set
        // again.
        if (_chronoToDisablePureGameplay > _timeToDisablePureGameplay * 60f) _isPureGameplay = false;
    }
}
