namespace Quillmere.Platform;

/// <summary>
/// A button over its rectangle: a tap or click that goes down and comes up on it runs its actions.
/// While held it shrinks a little, as feedback.
/// </summary>
public sealed class UiButton : Component
{
    private readonly List<Action> _onClick = new();
    public bool Interactable = true;
    /// <summary>Drawn scale while the pointer holds it.</summary>
    public const float PressedScale = 0.92f;
    private bool _isHeld;
    /// <summary>Held buttons draw smaller.</summary>
    public bool IsHeld { get => _isHeld; internal set => SetDrawn(ref _isHeld, value); }

    public UiButton OnClick(Action action) { _onClick.Add(action); return this; }

    /// <summary>Makes <paramref name="action"/> the button's only action.</summary>
    public UiButton ReplaceOnClick(Action action) { _onClick.Clear(); _onClick.Add(action); return this; }

    /// <summary>Runs the actions as a click would.</summary>
    public void Click()
    {
        if (!Interactable) return;
        foreach (var a in _onClick.ToArray())
        {
            try { a(); }
            catch (Exception e) { Log.Error($"Button {Node.Name} failed: {e}"); }
        }
    }
}
