namespace Quillmere.Platform;

public enum HoldState { Running, Away, CountingDown }

/// <summary>
/// The game stands still while the window is away: no game time passes and no input reaches it. When the window
/// comes back a short countdown runs, on the host's frame time, and a tap or a confirm key ends it at once; so a
/// player is never dropped back mid-jump without warning. The tap that ends the hold is taken by it.
/// </summary>
public sealed class FocusHold
{
    /// <summary>Seconds each number of the 3-2-1 countdown stays on view.</summary>
    public const float CountdownStep = 0.6f;
    public const int CountdownFrom = 3;

    public HoldState State { get; private set; }
    /// <summary>Seconds left of the countdown.</summary>
    public float CountdownLeft { get; private set; }
    /// <summary>The number on view while counting down: 3, 2, then 1.</summary>
    public int CountdownNumber => Math.Clamp((int)MathF.Ceiling(CountdownLeft / CountdownStep), 1, CountdownFrom);

    /// <summary>The window went away: the game stands still from the next frame.</summary>
    public void Lose()
    {
        State = HoldState.Away;
        CountdownLeft = 0;
    }

    /// <summary>The window is back: the countdown starts.</summary>
    public void Regain()
    {
        if (State != HoldState.Away) return;
        State = HoldState.CountingDown;
        CountdownLeft = CountdownFrom * CountdownStep;
    }

    /// <summary>The game time the frame may advance: all of it when running, none while held.</summary>
    internal float Pass(float dt, InputFrame frame)
    {
        if (State == HoldState.Running) return dt;
        bool resume = frame.PointerPressed || frame.KeysPressed.Contains(Key.Space) || frame.KeysPressed.Contains(Key.Enter)
            || frame.KeysPressed.Contains(Key.PadA) || frame.KeysPressed.Contains(Key.PadStart);
        frame.Swallow();
        if (State == HoldState.CountingDown)
        {
            CountdownLeft -= dt;
            if (CountdownLeft <= 0) resume = true;
        }
        if (resume) { State = HoldState.Running; CountdownLeft = 0; }
        return 0f;
    }
}
