/*
 * Runs the two lessons as a pair of phase flags plus the screen pieces that go with each. A stored
 * 0 under IsFirstTime means the lessons are still owed, so the first frame either starts them or
 * hides the holder. Control then passes to callers: JumpTuto, PhaseTransition, DashTuto and
 * finally EndTutorial, which stores 1.
 */
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>The first-run lessons: tap to jump, then tap in mid-air to dash. The character drives the phases.</summary>
public sealed class TutorialManager : Component
{
    public bool _isShowTuto;
    public bool _isJumpTutorial;
    public bool _isDashTutorial;
    public Node? _tutorialHolder;
    public UiImage? _darkBackground;
    public Node? _tapAnimation;
    public TextLabel? _txtJump;
    public TextLabel? _txtDash;
    public GameManager? _gameManager;

    protected internal override void OnFirstFrame()
    {
        int done = Scene.Store.GetInt(nameof(SettingData.IsFirstTime));
        _isShowTuto = done == 0;
        if (done != 0)
        {
            _tutorialHolder?.SetActive(false);
            return;
        }
        StartTutorial();
        // Written only while the lessons are owed, so a later launch leaves the stored vibration
        // setting alone.
        Scene.Store.SetInt(nameof(SettingData.DoVibrate), 1);
    }

    public void StartTutorial()
    {
        _isJumpTutorial = true;
        _tutorialHolder?.SetActive(true);
        JumpTuto();
    }

    public void JumpTuto()
    {
        _isJumpTutorial = true;
        _isDashTutorial = false;
        _darkBackground?.Node.SetActive(true);
        _tapAnimation?.SetActive(true);
        _txtJump?.Node.SetActive(true);
        Log.Info("Tap To Jump");
    }

    public void PhaseTransition()
    {
        // Hides the prompts but leaves the phase flags alone, so the current lesson still counts
        // as active.
        _darkBackground?.Node.SetActive(false);
        _tapAnimation?.SetActive(false);
        _txtJump?.Node.SetActive(false);
        _txtDash?.Node.SetActive(false);
    }

    public void DashTuto()
    {
        _isJumpTutorial = false;
        _isDashTutorial = true;
        // Clears the jump text first; the backdrop and tap animation it also hides are shown again
        // just below.
        PhaseTransition();
        _darkBackground?.Node.SetActive(true);
        _tapAnimation?.SetActive(true);
        _txtDash?.Node.SetActive(true);
        Log.Info("Tap In Mid-air To Dash down");
    }

    public void EndTutorial()
    {
        PhaseTransition();
        _tutorialHolder?.SetActive(false);
        _isShowTuto = false;
        // Stored only here, so quitting halfway through brings the lessons back at the next
        // launch.
        Scene.Store.SetInt(nameof(SettingData.IsFirstTime), 1);
    }

    public void ForceTutorial()
    {
        _isShowTuto = true;
        StartTutorial();
        // From the menu before any run there is no tower to restart on: the lessons start the first run.
        var tower = _gameManager?._platManager;
        // Without a platform manager this test fails too, and the call goes to RestartGame.
        if (tower != null && !tower.HasBuiltTower) _gameManager!._uIManager?.PlayGame();
        else _gameManager?.RestartGame();
        if (_gameManager != null) _gameManager._isPaused = false;
    }

    public void setNode(Node go, bool b) => go.SetActive(b);
}
