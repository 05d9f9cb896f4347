using Quillmere.Platform;
using SkiaSharp;

namespace Quillmere.Content;

/// <summary>The More-games panel's own pieces: the store glyph, the loading ring, the picture placeholder and the
/// sleepy gamepad of the empty state.</summary>
internal static class PromoArt
{
    static readonly SKColor W = SKColors.White;

    public static IEnumerable<Sprite> Build()
    {
        yield return Render("icon_store", UiIcons.Size, UiIcons.Size, Store);
        yield return Render("promo_loading", 128, 128, Loading);
        yield return Render("promo_placeholder", 320, 180, Placeholder);
        yield return Render("promo_empty", 180, 120, Empty);
    }

    static Sprite Render(string name, int w, int h, Action<SKCanvas> draw) => SpriteCanvas.Render(name, w, h, draw, 1f);

    // A shopping bag with an arrow leaving it: "open the store page".
    static void Store(SKCanvas c)
    {
        using var bag = Shapes.RoundRect(10, 22, 36, 34, 6);
        Ink.Fill(c, bag, W);
        using var pen = Ink.Pen(W, 5);
        c.DrawArc(new SKRect(18, 10, 38, 30), 180, 180, false, pen);
        Ink.Line(c, 36, 30, 56, 10, W, 6);
        using var head = Shapes.Rounded(Shapes.Polygon(new(42, 8), new(58, 6), new(56, 22)), 2);
        Ink.Fill(c, head, W);
        using var hole = Ink.Solid(SKColors.Transparent);
        hole.BlendMode = SKBlendMode.Clear;
        c.DrawCircle(22, 36, 3.5f, hole);
        c.DrawCircle(34, 36, 3.5f, hole);
    }

    // Eight dots round a ring, fading: reads as "working on it" even as a still picture.
    static void Loading(SKCanvas c)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i / 8f * MathF.Tau - MathF.PI / 2;
            float r = 8 + i * 1.2f;
            Ink.Dot(c, 64 + MathF.Cos(a) * 40, 64 + MathF.Sin(a) * 40, r, W.WithAlpha((byte)(70 + i * 23)));
        }
    }

    // A framed landscape: a picture that could not be shown.
    static void Placeholder(SKCanvas c)
    {
        using var frame = Shapes.RoundRect(0, 0, 320, 180, 18);
        Ink.Fill(c, frame, Ink.Vertical(0, 180, Ink.Hex(0x5B4B8A), Ink.Hex(0x3A2F5E)));
        Ink.Dot(c, 236, 58, 22, Ink.Hex(0xFFD98A));
        using var far = Shapes.Polygon(new(20, 150), new(110, 70), new(190, 150));
        Ink.Fill(c, far, Ink.Hex(0x8E7CC3));
        using var near = Shapes.Polygon(new(120, 150), new(210, 92), new(300, 150));
        Ink.Fill(c, near, Ink.Hex(0xB3A4E0));
        using var ground = Shapes.RoundRect(20, 146, 280, 12, 6);
        Ink.Fill(c, ground, Ink.Hex(0xB3A4E0));
    }

    static void Zee(SKCanvas c, float x, float y, float size)
    {
        Ink.Line(c, x, y, x + size, y, W, 3.5f);
        Ink.Line(c, x + size, y, x, y + size, W, 3.5f);
        Ink.Line(c, x, y + size, x + size, y + size, W, 3.5f);
    }

    // A little gamepad having a nap.
    static void Empty(SKCanvas c)
    {
        using var body = Shapes.RoundRect(20, 40, 140, 66, 32);
        Ink.Shape(c, body, Ink.Vertical(40, 106, Ink.Hex(0xF1EDFA), Ink.Hex(0xC4BADF)), 4);
        Ink.Line(c, 52, 60, 52, 86, Ink.Outline, 7);
        Ink.Line(c, 39, 73, 65, 73, Ink.Outline, 7);
        Ink.Dot(c, 118, 64, 6, Ink.Hex(0xFF6B8B));
        Ink.Dot(c, 134, 80, 6, Ink.Hex(0x3EC7A3));
        // Closed eyes and the z's of a nap.
        using var pen = Ink.Pen(Ink.Outline, 3);
        c.DrawArc(new SKRect(76, 58, 88, 68), 20, 140, false, pen);
        c.DrawArc(new SKRect(94, 58, 106, 68), 20, 140, false, pen);
        Zee(c, 132, 16, 16);
        Zee(c, 156, 4, 11);
    }
}
