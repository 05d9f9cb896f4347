/*
 * Fills its rows from the unlock times kept by the scene's GameServices, then opens as an overlay.
 * While enabled it listens for AchievementsRequested, and each request runs Show, which reads the
 * unlock times again before Open, so the rows are current whenever it appears.
 */
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>Every score achievement, unlocked ones bright with the day they were won, locked ones dimmed.</summary>
public sealed class AchievementsScreen : OverlayScreen
{
    public sealed class Row
    {
        public string Id = "";
        public UiImage Icon = null!;
        public TextLabel Name = null!, Date = null!;
    }

    public List<Row> _rows = new();
    public Color _lockedColor = new(1, 1, 1, 0.3f);

    private GameServices Services => GameServices.Of(Scene);

    protected internal override void OnEnabled() => Services.AchievementsRequested += Show;

    /// <summary>
    /// Undoes the subscription made in OnEnabled; without it, enabling the screen again would run
    /// Show twice per request.
    /// </summary>
    protected internal override void OnDisabled()
    {
        Services.AchievementsRequested -= Show;
        base.OnDisabled();
    }

    public void Show()
    {
        var loc = Localization.Of(Scene);
        foreach (var row in _rows)
        {
            // Null means still locked.
            var at = Services.UnlockedAt(row.Id);
            row.Icon.Color = at != null ? Color.White : _lockedColor;
            row.Name.Color = at != null ? Color.White : _lockedColor;
            row.Date.Color = at != null ? Color.White : _lockedColor;
            row.Date.Text = at != null ? FormatDate(at.Value) : loc.Get("Locked");
        }
        Open();
    }
}
