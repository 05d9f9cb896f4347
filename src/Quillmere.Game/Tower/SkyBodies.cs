using Quillmere.Platform;

namespace Quillmere.Game;

/// <summary>
/// The sun and the moon over the two skies. When the sky turns, the body on view fades out first and only then does
/// the other fade in, so the two are never seen together, whatever the day background's crossfade is doing.
/// </summary>
public sealed class SkyBodies : Component
{
    public SpriteRenderer? _sun;
    public SpriteRenderer? _moon;
    /// <summary>Seconds for a body to fade out, then for the other to fade in.</summary>
    public float _fadeOut = 0.3f, _fadeIn = 0.3f;
    /// <summary>The sky being turned to: true while the sun is (or is about to be) on view.</summary>
    public bool _isDay;

    /// <summary>Turns the bodies toward day or night.</summary>
    public void Show(bool day) => _isDay = day;

    /// <summary>Puts the right body on view at once, with no fade.</summary>
    public void Snap(bool day)
    {
        _isDay = day;
        SetAlpha(_sun, day ? 1 : 0);
        SetAlpha(_moon, day ? 0 : 1);
    }

    protected internal override void OnFrame()
    {
        var coming = _isDay ? _sun : _moon;
        var going = _isDay ? _moon : _sun;
        float dt = Time.DeltaTime;
        if (going != null && going.Color.A > 0f)
        {
            SetAlpha(going, going.Color.A - dt / MathF.Max(_fadeOut, 1e-3f));
            return; // the other waits until this one is gone
        }
        if (coming != null && coming.Color.A < 1f)
            SetAlpha(coming, coming.Color.A + dt / MathF.Max(_fadeIn, 1e-3f));
    }

    private static void SetAlpha(SpriteRenderer? sr, float a)
    {
        if (sr == null) return;
        var c = sr.Color;
        sr.Color = new Color(c.R, c.G, c.B, Math.Clamp(a, 0f, 1f));
    }
}
