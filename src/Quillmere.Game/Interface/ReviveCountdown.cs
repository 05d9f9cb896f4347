using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// The offer to continue runs out: a ring of segments around the seconds left goes dark one segment at a time, and
/// when it is all dark the offer closes as "No thanks" would. Starts afresh each time the offer is shown.
/// </summary>
public sealed class ReviveCountdown : Component
{
    public float _seconds = 8f;
    public UiImage[] _segments = Array.Empty<UiImage>();
    public TextLabel? _number;
    public Color _lit = Color.Hex("#ff9f43"), _spent = new(1, 1, 1, 0.12f);
    /// <summary>What a spent offer does.</summary>
    public Action? _onExpired;

    private float _elapsed;
    private bool _expired;

    public float Remaining => MathF.Max(0, _seconds - _elapsed);
    /// <summary>Segments still lit.</summary>
    public int Lit { get; private set; }

    protected internal override void OnEnabled()
    {
        _elapsed = 0;
        _expired = false;
        Refresh();
    }

    protected internal override void OnFrame()
    {
        // The offer waits while its video plays over it.
        if (_expired || Overlays.Of(Scene).AnyUp) return;
        _elapsed += Time.DeltaTime;
        Refresh();
        if (_elapsed < _seconds) return;
        _expired = true;
        _onExpired?.Invoke();
    }

    private void Refresh()
    {
        int n = _segments.Length;
        // The ring empties clockwise from the top.
        Lit = (int)MathF.Ceiling(n * Remaining / MathF.Max(_seconds, 1e-3f));
        for (int i = 0; i < n; i++) _segments[i].Color = i < Lit ? _lit : _spent;
        if (_number != null) _number.Text = ((int)MathF.Ceiling(Remaining)).ToString();
    }
}
