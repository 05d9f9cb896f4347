using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>Dark plates behind the in-game texts, for players who want them to stand out on any sky.</summary>
public sealed class HudPlates : Component
{
    public TextLabel?[] _labels = Array.Empty<TextLabel?>();
    // Dark enough for white text to pass a high contrast over the brightest sky.
    public Color _plateColor = new(0.08f, 0.06f, 0.16f, 0.78f);
    private readonly List<UiImage> _plates = new();

    public bool IsShown { get; private set; }

    public void Show(bool on)
    {
        if (_plates.Count == 0) MakePlates();
        IsShown = on;
        foreach (var p in _plates) p.Enabled = on;
    }

    private void MakePlates()
    {
        foreach (var label in _labels)
        {
            if (label == null) continue;
            // On the label's own node: an image there is drawn before its text, so it sits behind it.
            var plate = label.Node.GetComponent<UiImage>() ?? label.Node.AddComponent<UiImage>();
            plate.Color = _plateColor;
            plate.CornerRadius = 14;
            plate.BlocksTaps = false;
            plate.Enabled = false;
            _plates.Add(plate);
        }
    }
}
