/*
 * Draws each entry of Games with SkiaSharp and saves the results, with a JSON catalogue that
 * points to them, in one folder. WriteAll drives the work: it writes the catalogue, then a poster
 * and a clip per game. Posters and clip frames share DrawScene, which is a pure function of game,
 * size and loop time, so frames need no memory of earlier ones. EncodeClip pipes the raw frames
 * into an ffmpeg process, which must be installed or given by path.
 */
using System.Diagnostics;
using SkiaSharp;

namespace Quillmere.Content;

/// <summary>
/// The sample cross-promotion catalogue: two made-up games, each with a poster and a short looping clip of a ball
/// hopping along pillars, drawn here and encoded with the ffmpeg program. "{server}" in the catalogue stands for the
/// address of whatever serves it.
/// </summary>
public static class PromoSamples
{
    public const int PosterWidth = 640, PosterHeight = 360;
    /// <summary>
    /// 60 frames at 30 a second make a 2-second loop. Width and height must stay even, as yuv420p
    /// halves both for its colour planes.
    /// </summary>
    public const int ClipWidth = 480, ClipHeight = 270, ClipFps = 30, ClipFrames = 60;
    public const string ServerToken = "{server}";

    /// <summary>
    /// Name becomes both file name and URL part, so it must suit both and be unique; Note is the
    /// pitch in hertz of the clip's tone.
    /// </summary>
    public sealed record SampleGame(string Name, string Title, string Message, uint Sky, uint Ground, uint Ball, int Note);

    public static readonly SampleGame[] Games =
    {
        new("Puddlehop", "Puddlehop", "Hop from lily pad to lily pad and never get your feet wet!", 0x7FD3F7, 0x3E9C6B, 0x9BE15D, 523),
        new("Lanternfall", "Lanternfall", "Catch the falling lanterns before the night swallows them.", 0x2B2160, 0x5B3A8C, 0xFFC857, 392),
    };

    public static string Catalogue()
    {
        // The video and image URLs must keep the exact names WriteAll gives its files, letter case
        // included.
        var list = new Quillmere.Game.PromotedGamesList();
        foreach (var g in Games)
            list.PromotedGames.Add(new Quillmere.Game.PromotedGames
            {
                _Name = g.Name,
                _iosURL = $"https://example.com/ios/{g.Name.ToLowerInvariant()}",
                _googleURL = $"https://example.com/play/{g.Name.ToLowerInvariant()}",
                _promoVideoURL = $"{ServerToken}/{g.Name}.mp4",
                _PromoImageURL = $"{ServerToken}/{g.Name}.png",
                _PromoMessageText = g.Message,
            });
        return Quillmere.Game.CatalogueFormat.Write(list);
    }

    /// <summary>Writes catalogue.json, every poster and every clip into <paramref name="dir"/>.</summary>
    public static void WriteAll(string dir, string ffmpeg = "ffmpeg")
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "catalogue.json"), Catalogue());
        foreach (var g in Games)
        {
            File.WriteAllBytes(Path.Combine(dir, g.Name + ".png"), Poster(g));
            EncodeClip(g, Path.Combine(dir, g.Name + ".mp4"), ffmpeg);
        }
    }

    public static byte[] Poster(SampleGame g)
    {
        using var surface = SKSurface.Create(new SKImageInfo(PosterWidth, PosterHeight, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var c = surface.Canvas;
        // At 0.3 the ball is in mid-hop, at sin(0.3π) ≈ 0.81 of its full height.
        DrawScene(c, g, PosterWidth, PosterHeight, 0.3f);
        using var font = new SKFont(SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold), 64);
        using var shadow = Ink.Solid(SKColors.Black.WithAlpha(90));
        using var ink = Ink.Solid(SKColors.White);
        c.DrawText(g.Title, PosterWidth / 2f + 3, 96, SKTextAlign.Center, font, shadow);
        c.DrawText(g.Title, PosterWidth / 2f, 92, SKTextAlign.Center, font, ink);
        using var img = surface.Snapshot();
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>One frame of the clip at <paramref name="t"/> (0..1 over the loop), as unpremultiplied RGBA.</summary>
    public static byte[] Frame(SampleGame g, float t, int w = ClipWidth, int h = ClipHeight)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var surface = SKSurface.Create(info);
        DrawScene(surface.Canvas, g, w, h, t);
        // Four bytes a pixel with no row padding, the layout that ffmpeg's rawvideo input expects.
        var pixels = new byte[w * h * 4];
        // Pinned so the collector can't move the array while Skia writes through its address.
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try { surface.ReadPixels(info, handle.AddrOfPinnedObject(), info.RowBytes, 0, 0); }
        finally { handle.Free(); }
        return pixels;
    }

    // Pillars scroll left by one spacing per loop while the ball hops once per pillar, so the last frame meets the first.
    private static void DrawScene(SKCanvas c, SampleGame g, int w, int h, float t)
    {
        var sky = Ink.Hex(g.Sky);
        using (var bg = Ink.Shaded(Ink.Vertical(0, h, Ink.Mix(sky, SKColors.White, 0.25f), sky)))
            c.DrawRect(0, 0, w, h, bg);
        // At width 480 the spacing is 160: pillar 0 starts at x = 80, under the ball, and by t = 1
        // pillar 1 has moved from 240 to 80, giving the same picture.
        float spacing = w / 3f, scroll = t * spacing;
        var ground = Ink.Hex(g.Ground);
        for (int i = -1; i < 5; i++)
        {
            float x = i * spacing - scroll + spacing * 0.5f;
            using var pillar = Shapes.RoundRect(x - 28, h * 0.68f, 56, h * 0.4f, 10);
            Ink.Shape(c, pillar, ground, 3);
        }
        // Zero at both ends of the loop and 1 halfway. The 22 is the ball's radius, so at rest it
        // touches the pillar's top.
        float hop = MathF.Sin(t * MathF.PI);
        float bx = spacing * 0.5f, by = h * 0.68f - 22 - hop * h * 0.32f;
        using var ball = Shapes.Circle(bx, by, 22);
        Ink.Shape(c, ball, Ink.Hex(g.Ball), 3);
        Ink.Shine(c, bx - 7, by - 8, 7, 4);
    }

    private static void EncodeClip(SampleGame g, string path, string ffmpeg)
    {
        var psi = new ProcessStartInfo(ffmpeg) { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardError = true };
        // Options before each -i describe that input; raw video has no header, so size, format and
        // rate must match Frame. The sine never ends by itself, so -t sets the length.
        foreach (var a in new[]
                 {
                     "-v", "error", "-y", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{ClipWidth}x{ClipHeight}",
                     "-r", ClipFps.ToString(), "-i", "pipe:0", "-f", "lavfi", "-i", $"sine=frequency={g.Note}:sample_rate=44100",
                     "-t", (ClipFrames / (double)ClipFps).ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "-c:v", "libx264", "-pix_fmt", "yuv420p", "-crf", "26", "-c:a", "aac", "-b:a", "64k", "-shortest",
                     "-movflags", "+faststart", path,
                 })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("ffmpeg did not start");
        // Started before any frame is sent: a full error pipe would stall ffmpeg, and then the
        // writes to it.
        var err = p.StandardError.ReadToEndAsync();
        // Time runs from 0 to 59/60, since 1 would repeat the first frame. Leaving the block
        // closes the pipe, which tells ffmpeg the video is over; waiting before that would hang.
        using (var input = p.StandardInput.BaseStream)
            for (int i = 0; i < ClipFrames; i++) input.Write(Frame(g, i / (float)ClipFrames));
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"ffmpeg could not encode {path}: {err.Result}");
    }
}
