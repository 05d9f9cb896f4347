/*
 * Times two ways of drawing one recorded frame and prints their medians and ratios. Run opens the
 * window first, since textures and fonts need its graphics context, then plays a session headless
 * and keeps its last draw list. That list is resolved once into quads, rectangles and texts in
 * screen or camera terms, which the local function Bare only replays, while Ours hands the list
 * itself to the renderer. Time runs either one for a round on the calling thread, the thread whose
 * CPU clock it reads.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Quillmere.Desktop;
using Quillmere.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quillmere.Bench;

/// <summary>
/// Our renderer against a bare raylib loop drawing the same quads with the same textures (each outlined label as
/// its ring of copies, each panel with its rounded corners), in one window, in alternating rounds: `renderer [--rounds 15] [--frames 60]`, under a virtual X server. The frame drawn is one
/// recorded from the autopilot's play at level 50. Frames are uncapped, so each round measures drawing alone: the
/// wall time, and the CPU time of the drawing thread, which the software renderer's own threads do not count in.
/// </summary>
public static class RendererFigures
{
    private readonly struct Quad(Texture2D tex, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor color)
    {
        public readonly Texture2D Tex = tex;
        public readonly Rectangle Source = source, Dest = dest;
        public readonly Vector2 Origin = origin;
        public readonly float Rotation = rotation;
        public readonly RColor Color = color;
    }

    public static unsafe int Run(string[] args)
    {
        int rounds = int.Parse(PlayFigures.Arg(args, "--rounds", "15"));
        int frames = int.Parse(PlayFigures.Arg(args, "--frames", "60"));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "renderer bench");
        Raylib.SetTargetFPS(0);
        var log = new GameLog();
        // Nothing steps the session after this, so its list stays the same frame for both sides
        // and for every round.
        using var session = PlaySession.Start(50, 1, warmFrames: 900);
        var list = session.List;
        var area = PlayArea.Fit(540, 960);
        var textures = new TextureCache();
        var fonts = FontSet.Load(log);
        var renderer = new FrameRenderer(textures, fonts);

        // The bare loop's frame: the same quads, worked out once.
        var world = new List<Quad>();
        foreach (var item in list.World)
        {
            if (item.Kind != DrawKind.Sprite || item.Sprite == null) continue;
            // A layered sprite (a sky) is one quad a layer, each pivoting on the sprite's pivot point.
            var layers = item.Sprite.Layers ?? [item.Sprite];
            for (int k = 0; k < layers.Count; k++)
            {
                var s = layers[k];
                var tint = item.Sprite.LayerTints is { } tints ? item.Color * tints[k] : item.Color;
                // A layer takes its share of the drawn size: with an item 2 wide, a whole sprite 4
                // wide and a layer 1 wide, w is 2 * 1 / 4 = 0.5.
                float w = item.W * s.WorldSize.X / item.Sprite.WorldSize.X, h = item.H * s.WorldSize.Y / item.Sprite.WorldSize.Y;
                // Mirroring moves the pivot to the other side, so 0.25 from the left becomes 0.75
                // and the sprite flips in place.
                float px = item.FlipX ? 1f - s.Pivot.X : s.Pivot.X;
                var t = textures.Get(s);
                // A negative source width makes raylib mirror the texture. World y grows upwards
                // and raylib's downwards, hence the negated y and rotation and the pivot measured
                // from the top as 1 - Pivot.Y.
                world.Add(new Quad(t.Texture, new Rectangle(t.X, t.Y, item.FlipX ? -s.Width : s.Width, s.Height),
                    new Rectangle(item.X, -item.Y, w, h), new Vector2(px * w, (1f - s.Pivot.Y) * h),
                    -item.Rotation, tint.ToRaylib()));
            }
        }
        // The smaller ratio lets the whole canvas fit the area both ways; ratios of 0.5 and 0.6
        // give 0.5.
        float scale = MathF.Min(area.Width / list.CanvasSize.X, area.Height / list.CanvasSize.Y);
        var ui = new List<Quad>();
        var rects = new List<(Rectangle R, float Roundness, RColor C)>();
        var texts = new List<(byte[] Utf8, Vector2 At, float Size, bool Bold, RColor C)>();
        var ring = new Vector2[InterfaceRenderer.MaxOutlineCopies];
        foreach (var item in list.Ui)
        {
            var r = new Rectangle(area.X + item.X * scale, area.Y + item.Y * scale, item.W * scale, item.H * scale);
            switch (item.Kind)
            {
                case DrawKind.Sprite:
                    var whole = item.Sprite!;
                    var parts = whole.Layers ?? [whole];
                    for (int k = 0; k < parts.Count; k++)
                    {
                        var s = parts[k];
                        var tint = whole.LayerTints is { } tints ? item.Color * tints[k] : item.Color;
                        // An unlayered sprite fills the item's rectangle; a layer gets its part as
                        // fractions of it, scaled by r below.
                        var (lx, ly, lw, lh) = s == whole ? (0f, 0f, 1f, 1f) : whole.LayerRect(s);
                        var t = textures.Get(s);
                        ui.Add(new Quad(t.Texture, new Rectangle(t.X, t.Y, s.Width, s.Height),
                            new Rectangle(r.X + lx * r.Width, r.Y + ly * r.Height, lw * r.Width, lh * r.Height), Vector2.Zero, 0, tint.ToRaylib()));
                    }
                    break;
                case DrawKind.Rect:
                    float shorter = MathF.Min(r.Width, r.Height);
                    // Raylib takes roundness as the radius over half the shorter side: a radius of
                    // 10 at scale 1 on a side of 40 gives 2 * 10 / 40 = 0.5. The clamp stops at
                    // fully round ends, and an empty rectangle gets 0 instead of a division by
                    // zero.
                    rects.Add((r, shorter > 0 ? Math.Clamp(2f * item.CornerRadius * scale / shorter, 0f, 1f) : 0f, item.Color.ToRaylib()));
                    break;
                case DrawKind.Text:
                    // DrawTextEx reads up to a zero byte, so one is added here; encoding once
                    // keeps that work out of the timed loop.
                    var utf8 = Encoding.UTF8.GetBytes(item.Text + "\0");
                    var at = new Vector2(r.X, r.Y);
                    // The ring buffer is refilled for each outlined text, which works because the
                    // sums at + ring[k] are stored as values. The copies are added before the fill
                    // so that the fill is drawn over them.
                    int copies = item.OutlineWidth > 0 ? InterfaceRenderer.OutlineRing(item.OutlineWidth * scale, ring) : 0;
                    for (int k = 0; k < copies; k++)
                        texts.Add((utf8, at + ring[k], item.FontSize * scale, item.Bold, item.Outline.ToRaylib()));
                    texts.Add((utf8, at, item.FontSize * scale, item.Bold, item.Color.ToRaylib()));
                    break;
            }
        }
        // Puts the camera's target at the middle of the area, with y negated as for the quads.
        // Zoom is pixels per world unit: an area 960 high and a half height of 8 give 960 / 16 =
        // 60.
        var camera = new Camera2D
        {
            Offset = new Vector2(area.X + area.Width / 2, area.Y + area.Height / 2),
            Target = new Vector2(list.CameraX, -list.CameraY),
            Rotation = list.CameraRotation,
            Zoom = area.Height / (2f * list.CameraHalfHeight),
        };
        var bg = list.Background.ToRaylib();

        // Draws the interface grouped by kind, panels then sprites then texts, rather than in list
        // order; within a kind the list's order holds, which keeps each outline under its fill.
        void Bare()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(bg);
            Raylib.BeginMode2D(camera);
            foreach (var q in world) Raylib.DrawTexturePro(q.Tex, q.Source, q.Dest, q.Origin, q.Rotation, q.Color);
            Raylib.EndMode2D();
            foreach (var (r, round, c) in rects)
                if (round > 0) Raylib.DrawRectangleRounded(r, round, InterfaceRenderer.CornerSegments, c);
                else Raylib.DrawRectangleRec(r, c);
            foreach (var q in ui) Raylib.DrawTexturePro(q.Tex, q.Source, q.Dest, q.Origin, q.Rotation, q.Color);
            foreach (var t in texts)
            {
                // The font's spacing comes as a factor of the text size, so it is multiplied by
                // t.Size below.
                var font = fonts.Get(t.Bold, out float sp);
                fixed (byte* p = t.Utf8) Raylib.DrawTextEx(font, (sbyte*)p, t.At, t.Size, t.Size * sp, t.C);
            }
            Raylib.EndDrawing();
        }

        void Ours() => renderer.Draw(list, area);

        for (int i = 0; i < frames; i++) { Ours(); Bare(); } // textures, fonts and drivers warm
        var ours = new List<double>();
        var bare = new List<double>();
        var oursCpu = new List<double>();
        var bareCpu = new List<double>();
        // Both sides run in every round, so a slow spell on the machine tends to touch both, and
        // the medians below discount a few odd rounds.
        for (int round = 0; round < rounds; round++)
        {
            ours.Add(Time(Ours, frames, out double cpu));
            oursCpu.Add(cpu);
            bare.Add(Time(Bare, frames, out cpu));
            bareCpu.Add(cpu);
        }
        fonts.Dispose();
        textures.Dispose(); // before the window goes: unloading a texture after it crashes
        Raylib.CloseWindow();
        double o = Stats.Median(ours), b = Stats.Median(bare), oc = Stats.Median(oursCpu), bc = Stats.Median(bareCpu);
        Console.WriteLine($"one level-50 frame: {list.World.Count} world sprites, {list.Ui.Count} interface items");
        Console.WriteLine($"ours {o:F3} ms/frame, bare raylib {b:F3} ms/frame (medians of {rounds} rounds of {frames}); ratio {o / b:F3}");
        Console.WriteLine($"drawing thread CPU: ours {oc:F3} ms/frame, bare raylib {bc:F3} ms/frame; ratio {oc / bc:F3}");
        return 0;
    }

    /// <summary>
    /// Returns the mean wall time of a frame in milliseconds and gives the mean CPU time of this
    /// thread through cpuMs: 0.12 s of CPU over 60 frames is 2 ms. The frames must be at least 1,
    /// as both figures divide by it.
    /// </summary>
    private static double Time(Action frame, int frames, out double cpuMs)
    {
        double cpu = ThreadCpuClock.Seconds;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        cpuMs = (ThreadCpuClock.Seconds - cpu) * 1e3 / frames;
        return sw.Elapsed.TotalMilliseconds / frames;
    }
}
