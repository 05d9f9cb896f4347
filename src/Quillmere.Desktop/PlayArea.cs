using System.Numerics;

namespace Quillmere.Desktop;

/// <summary>The portrait 9:16 play area, as large as fits and centred in the window; the rest is bars.</summary>
internal readonly record struct PlayArea(float X, float Y, float Width, float Height)
{
    public const float Aspect = 9f / 16f;

    public static PlayArea Fit(int windowWidth, int windowHeight)
    {
        float w = Math.Max(windowWidth, 1), h = Math.Max(windowHeight, 1);
        if (w / h > Aspect) w = MathF.Max(1, MathF.Round(h * Aspect));
        else h = MathF.Max(1, MathF.Round(w / Aspect));
        return new PlayArea(MathF.Floor((windowWidth - w) / 2), MathF.Floor((windowHeight - h) / 2), w, h);
    }

    public Vector2 Size => new(Width, Height);

    /// <summary>Window pixels to play-area pixels (both y down).</summary>
    public Vector2 FromWindow(Vector2 window) => new(window.X - X, window.Y - Y);
}
