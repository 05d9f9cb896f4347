/*
 * Shows the entries GameServices returns for a named leaderboard, one per prepared row, and opens
 * as an overlay. It listens for LeaderboardRequested while enabled, and the event passes the name
 * to Show. Show finds the newest entry first, then fills the rows, and opens last.
 */
using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>The local leaderboard: rank, score and date of the best runs, the newest entry highlighted.</summary>
public sealed class LeaderboardScreen : OverlayScreen
{
    public sealed class Row
    {
        public Node Node = null!;
        public TextLabel Rank = null!, Score = null!, Date = null!;
        public UiImage Highlight = null!;
    }

    public List<Row> _rows = new();
    public TextLabel? _txtEmpty;
    public TextLabel? _txtTitle;

    /// <summary>The row drawn highlighted, -1 when none.</summary>
    public int HighlightedRow { get; private set; } = -1;

    private GameServices Services => GameServices.Of(Scene);

    protected internal override void OnEnabled() => Services.LeaderboardRequested += Show;

    protected internal override void OnDisabled()
    {
        Services.LeaderboardRequested -= Show;
        base.OnDisabled();
    }

    public void Show(string leaderboard)
    {
        var entries = Services.Leaderboard(leaderboard);
        HighlightedRow = -1;
        // Picks the latest time; the comparison is strict, so on a tie the higher-placed entry
        // wins. Times 10:00, 12:00, 12:00 give index 1.
        for (int i = 0; i < entries.Count; i++)
            if (HighlightedRow < 0 || entries[i].TimeUtc > entries[HighlightedRow].TimeUtc) HighlightedRow = i;
        for (int i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            // Rows past the last entry are hidden, and entries past the last row are not shown.
            bool used = i < entries.Count;
            row.Node.SetActive(used);
            if (!used) continue;
            // Rank is just the position in the returned list, so it relies on that order.
            row.Rank.Text = (i + 1).ToString();
            row.Score.Text = entries[i].Score.ToString();
            row.Date.Text = FormatDate(entries[i].TimeUtc);
            row.Highlight.Node.SetActive(i == HighlightedRow);
        }
        _txtEmpty?.Node.SetActive(entries.Count == 0);
        Open();
    }
}
