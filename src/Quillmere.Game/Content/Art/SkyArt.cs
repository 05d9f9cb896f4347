using System.Numerics;
using Quillmere.Platform;
using SkiaSharp;

namespace Quillmere.Content;

/// <summary>The two backdrops, the clouds and the star.</summary>
internal static class SkyArt
{
    // 540 x 960 at 60 px per unit is 9 x 16 units: exactly the camera's view.
    const int SkyWidth = 540, SkyHeight = 960;
    const float SkyPixelsPerUnit = 60f;
    const int BodySize = 240;

    // Each sky is drawn in layers, each at the detail it needs, stretched by the texture filter: the night's smooth
    // light at a quarter of the pixels under its stars at every pixel, kept as coverage alone (they are all one
    // colour); the day's air, which changes only downwards, four pixels wide above its cloud bank at every pixel.
    const int StarsEnd = 600, BankTop = 780;
    const float Smooth = 0.25f, Air = 4f / SkyWidth;
    const uint StarLight = 0xFFF6E8;
    // Not a drawing colour: the start that reads the art from the cache must not load the drawing library.
    static readonly Color StarTint = new((StarLight >> 16) / 255f, (StarLight >> 8 & 0xFF) / 255f, (StarLight & 0xFF) / 255f);

    /// <summary>The layered skies and the layers they are drawn from, first to last.</summary>
    public static readonly (string Name, string[] Layers)[] Layered =
    [
        ("sky_night", ["sky_night_light", "sky_night_stars"]),
        ("sky_day", ["sky_day_air", "sky_day_bank"]),
    ];

    /// <summary>A layered sky made of its layers, looked up by name; the white stars are kept as coverage and
    /// drawn in their colour.</summary>
    public static Sprite Assemble(string name, string[] layers, Func<string, Sprite> layer)
    {
        var parts = layers.Select(layer).ToList();
        var tints = parts.Select(p => p.Name == "sky_night_stars" ? StarTint : Color.White).ToList();
        foreach (var p in parts) if (p.Name == "sky_night_stars") p.CoverageOnly = true;
        return Sprite.Layered(name, SkyWidth, SkyHeight, SkyPixelsPerUnit, new Vector2(0.5f, 0.5f), parts, tints);
    }

    public static IEnumerable<Sprite> Build()
    {
        yield return Band("sky_night_light", NightLight, 0, SkyHeight, Smooth, Smooth);
        yield return Band("sky_night_stars", c => Stars(c, SKColors.White), 0, StarsEnd, 1f, 1f);
        yield return Band("sky_day_air", Day, 0, BankTop, Air, 1f);
        yield return Band("sky_day_bank", Day, BankTop, SkyHeight, 1f, 1f);
        // The bodies are sprites of their own, so the sky can turn without a ghost of one over the other.
        yield return SpriteCanvas.Render("moon", BodySize, BodySize, c => Moon(c, BodySize / 2f, BodySize / 2f, 42), SkyPixelsPerUnit);
        yield return SpriteCanvas.Render("sun", BodySize, BodySize, Sun, SkyPixelsPerUnit);
        yield return SpriteCanvas.Render("cloud0", 260, 112, c => Cloud(c, 260, 112, [(0.22f, 0.62f, 0.34f), (0.46f, 0.5f, 0.46f), (0.72f, 0.6f, 0.38f)]));
        yield return SpriteCanvas.Render("cloud1", 200, 92, c => Cloud(c, 200, 92, [(0.3f, 0.58f, 0.4f), (0.62f, 0.5f, 0.46f)]));
        yield return SpriteCanvas.Render("cloud2", 300, 124, c => Cloud(c, 300, 124,
            [(0.16f, 0.64f, 0.3f), (0.36f, 0.52f, 0.44f), (0.58f, 0.48f, 0.45f), (0.8f, 0.62f, 0.34f)]));
        yield return SpriteCanvas.Render("star", 40, 40, Star);
    }

    /// <summary>Rows <paramref name="top"/> to <paramref name="bottom"/> of a sky. Its pivot is the whole sky's
    /// centre, so the band drawn where the sky is lands on its rows.</summary>
    static Sprite Band(string name, Action<SKCanvas> sky, int top, int bottom, float across, float down)
    {
        var pivot = new Vector2(0.5f, (bottom - SkyHeight / 2f) / (bottom - top));
        return SpriteCanvas.Render(name, SkyWidth, bottom - top, c =>
        {
            c.Translate(0, -top);
            sky(c);
        }, SkyPixelsPerUnit, pivot, across, down);
    }

    /// <summary>A whole sky at every pixel, as one picture.</summary>
    internal static Sprite Whole(bool night) => SpriteCanvas.Render(night ? "sky_night" : "sky_day", SkyWidth, SkyHeight, night ? Night : Day, SkyPixelsPerUnit);

    static void Night(SKCanvas c)
    {
        Dusk(c);
        Stars(c, Ink.Hex(StarLight));
        Haze(c);
    }

    /// <summary>The night without its stars.</summary>
    static void NightLight(SKCanvas c)
    {
        Dusk(c);
        Haze(c);
    }

    static void Dusk(SKCanvas c)
    {
        using (var sky = Ink.Shaded(SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, SkyHeight),
                   [Ink.Hex(0x1B1A45), Ink.Hex(0x33296A), Ink.Hex(0x6B4A92), Ink.Hex(0xC9839F), Ink.Hex(0xFFC39E)],
                   [0f, 0.3f, 0.58f, 0.84f, 1f], SKShaderTileMode.Clamp)))
            c.DrawRect(0, 0, SkyWidth, SkyHeight, sky);
        // The last light of the day glowing up from the horizon.
        c.Save();
        c.Scale(1f, 0.7f);
        Ink.Glow(c, SkyWidth / 2f, SkyHeight / 0.7f, 620, Ink.Hex(0xFFB38A), 0.55f);
        c.Restore();
    }

    static void Stars(SKCanvas c, SKColor colour)
    {
        var rng = new Random(11);
        for (var i = 0; i < 90; i++)
        {
            float x = (float)rng.NextDouble() * SkyWidth, y = (float)Math.Pow(rng.NextDouble(), 1.6) * SkyHeight * 0.62f;
            var a = (byte)(60 + rng.Next(150) * (1 - y / (SkyHeight * 0.7f)));
            Ink.Dot(c, x, y, 0.8f + (float)rng.NextDouble() * 1.3f, colour.WithAlpha(a));
        }
    }

    /// <summary>Soft bands of haze.</summary>
    static void Haze(SKCanvas c)
    {
        foreach (var (y, h, a) in new[] { (430f, 70f, 13), (560f, 90f, 18), (700f, 60f, 16) })
        {
            c.Save();
            c.Translate(SkyWidth / 2f, y);
            c.Scale(1f, h / SkyWidth);
            Ink.Glow(c, 0, 0, SkyWidth * 0.75f, Ink.Hex(0xFFE0F0, (byte)a));
            c.Restore();
        }
    }

    static void Moon(SKCanvas c, float x, float y, float r)
    {
        Ink.Glow(c, x, y, BodySize / 2f, Ink.Hex(0xFFE9C4), 0.35f);
        using var moon = Shapes.Circle(x, y, r);
        Ink.Fill(c, moon, Ink.Radial(x - r * 0.3f, y - r * 0.3f, r * 1.4f, Ink.Hex(0xFFFCEB), Ink.Hex(0xFFEBB8)));
        Ink.Inside(c, moon, () =>
        {
            Ink.Dot(c, x + r * 0.3f, y + r * 0.2f, r * 0.22f, Ink.Hex(0xF0D69C, 150));
            Ink.Dot(c, x - r * 0.35f, y + r * 0.4f, r * 0.14f, Ink.Hex(0xF0D69C, 140));
            Ink.Dot(c, x - r * 0.1f, y - r * 0.45f, r * 0.1f, Ink.Hex(0xF0D69C, 130));
        });
    }

    static void Day(SKCanvas c)
    {
        using (var sky = Ink.Shaded(SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, SkyHeight),
                   [Ink.Hex(0x5BB7EA), Ink.Hex(0x8FD3F4), Ink.Hex(0xCDEEF6), Ink.Hex(0xFFF0D8)],
                   [0f, 0.4f, 0.78f, 1f], SKShaderTileMode.Clamp)))
            c.DrawRect(0, 0, SkyWidth, SkyHeight, sky);
        // A bank of far clouds resting on the horizon.
        using var bank = new SKPathBuilder();
        for (var x = -20f; x < SkyWidth + 40; x += 70) bank.AddCircle(x, 880 + (x * 13 % 30), 60 + (x * 7 % 25));
        bank.AddRect(new SKRect(-10, 880, SkyWidth + 10, SkyHeight + 10));
        using var shape = Shapes.Simplified(bank);
        Ink.Fill(c, shape, Ink.Vertical(800, SkyHeight, SKColors.White.WithAlpha(200), Ink.Hex(0xFFF3E4, 230)));
    }

    static void Sun(SKCanvas c)
    {
        float m = BodySize / 2f;
        Ink.Glow(c, m, m, m, Ink.Hex(0xFFF6D0), 0.6f);
        using var sun = Shapes.Circle(m, m, 46);
        Ink.Fill(c, sun, Ink.Radial(m - 10, m - 10, 60, Ink.Hex(0xFFFFF2), Ink.Hex(0xFFE89A)));
    }

    static void Cloud(SKCanvas c, float w, float h, (float X, float Y, float R)[] bumps)
    {
        using var cloud = Shapes.Cloud(4, 4, w - 8, h - 8, bumps);
        Ink.Fill(c, cloud, Ink.Vertical(0, h, Ink.Hex(0xFFFFFF), Ink.Hex(0xF4F0FF), Ink.Hex(0xD6CCEE)));
        Ink.Inside(c, cloud, () =>
        {
            foreach (var b in bumps) Ink.Shine(c, 4 + b.X * (w - 8) - b.R * h * 0.2f, 4 + b.Y * (h - 8) - b.R * h * 0.35f, b.R * h * 0.55f, b.R * h * 0.3f, 0.7f, 0);
        });
        Ink.Stroke(c, cloud, Ink.Hex(0xB9AEDC, 140), 2.5f);
    }

    static void Star(SKCanvas c)
    {
        Ink.Glow(c, 20, 20, 20, Ink.Hex(0xFFF1C2), 0.55f);
        using var star = Shapes.Sparkle(20, 20, 17, 0.16f);
        Ink.Fill(c, star, Ink.Radial(20, 20, 17, SKColors.White, Ink.Hex(0xFFF0B0)));
        Ink.Dot(c, 20, 20, 3, SKColors.White);
    }
}
