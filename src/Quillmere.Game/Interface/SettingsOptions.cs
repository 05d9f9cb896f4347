using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// The settings screen's second page: reduced motion, dark plates behind the HUD, the text size and the language.
/// Each choice is stored at once and takes effect at once, but for the language, which rebuilds the screens and so
/// waits for the home screen when a run is on.
/// </summary>
public sealed class SettingsOptions : Component
{
    public Node? _mainPanel;
    public Node? _optionsPanel;
    public TextLabel? _txtTextSize;
    public TextLabel? _txtLanguage;
    public TextLabel? _txtLanguageLater;

    // The settings screen opens on its first page.
    protected internal override void OnEnabled() => Back();

    public void Open()
    {
        _mainPanel?.SetActive(false);
        _optionsPanel?.SetActive(true);
        Refresh();
    }

    public void Back()
    {
        _optionsPanel?.SetActive(false);
        _mainPanel?.SetActive(true);
    }

    public bool IsOpen => _optionsPanel is { ActiveSelf: true };

    public void SetReducedMotion(bool on) => Set(Accessibility.ReducedMotionKey, on ? 1 : 0);
    public void SetHighContrast(bool on) => Set(Accessibility.HighContrastKey, on ? 1 : 0);
    public void NextTextSize() => Set(Accessibility.TextSizeKey, Accessibility.NextTextSize(Accessibility.TextSize(Scene.Store)));

    public void NextLanguage()
    {
        var loc = Localization.Of(Scene);
        string next = GameLanguage.Next(GameLanguage.Choose(Scene.Store, loc.Languages), loc.Languages);
        Scene.Store.SetString(GameLanguage.StoreKey, next);
        var gm = GameManager._gameManager;
        // Settings opened from the home screen pause nothing that matters; a run (on, or just ended) would be lost.
        bool inRun = gm != null && (gm._isPlaying || gm._isDead);
        if (!inRun && SceneReloader.Of(Scene).Request()) return;
        Refresh(next);
    }

    private void Set(string key, int value)
    {
        Scene.Store.SetInt(key, value);
        Accessibility.Apply(Scene);
        Refresh();
    }

    private void Refresh(string? pendingLanguage = null)
    {
        var loc = Localization.Of(Scene);
        if (_txtTextSize != null) _txtTextSize.Text = Accessibility.TextSize(Scene.Store) + " %";
        string shown = pendingLanguage ?? loc.Language;
        if (_txtLanguage != null) _txtLanguage.Text = NameOf(loc, shown);
        if (_txtLanguageLater != null) _txtLanguageLater.Node.SetActive(pendingLanguage != null && pendingLanguage != loc.Language);
    }

    /// <summary>A language's own name for itself, as its speakers look for it.</summary>
    private static string NameOf(Localization loc, string language)
    {
        string was = loc.Language;
        loc.Language = language;
        string name = loc.Get("LanguageName");
        loc.Language = was;
        return name;
    }
}
