using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// Follows the chooser's page view: on every page change it plays the swipe cue, moves the page dots, tells the
/// screen manager which character is on view and raises <see cref="OnPageChanges"/>.
/// </summary>
public sealed partial class ScrollPageHelper : Component
{
    public int _currentPage;
    public int _targetPage;
    public PageBrowser? _browser;
    private ScrollPageView? pageSnapView;
    public event Action? OnPageChanges;
    public PlayerAnimation? _playerAnimation;
    public UIManager? _uiManager;
    /// <summary>How many pages the development key (C) picks among.</summary>
    public int _debugPageCount = 4;

    protected internal override void OnEnabled()
    {
        _uiManager ??= UIManager._uiManager;
        _uiManager?.SetChooserPage(_currentPage);
    }

    protected internal override void OnFirstFrame()
    {
        pageSnapView = Node.GetComponent<ScrollPageView>();
        _uiManager ??= UIManager._uiManager;
    }

    public void ChangePage(int target)
    {
        pageSnapView ??= Node.GetComponent<ScrollPageView>();
        pageSnapView?.GoToPage(target);
    }

    public void SetCharacter() => BeginSkinChange(_currentPage);

    public void GoToTargetPage() => ChangePage(_targetPage);

    protected internal override void OnFrame()
    {
        if (Input.KeyPressed(Key.C) && DevMode.IsOn(Scene)) ChangePage(Random.Range(0, _debugPageCount));
    }

    protected internal override void OnAfterFrame()
    {
        if (pageSnapView == null) return;
        int old = _currentPage;
        if (_browser != null) _browser._index = old;
        int p = pageSnapView.CurrentPage;
        _currentPage = p;
        if (p == old) return;
        var sound = _playerAnimation?._mover?._gameManager?._SoundMgr;
        if (p > old) sound?.PlaySwipeRight(); else sound?.PlaySwipeLeft();
        if (_browser != null)
        {
            _browser._index = p;
            _browser.SetPageIndicators();
        }
        _uiManager?.SetChooserPage(p);
        OnPageChanges?.Invoke();
    }

    private void BeginSkinChange(int skin) => _playerAnimation?.ChangeSkin(skin);
}
