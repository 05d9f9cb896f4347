using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Quillmere.Platform;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>Draws the interface: the canvas scaled uniformly onto the play area, y down.</summary>
internal sealed unsafe class InterfaceRenderer(TextureCache textures, FontSet fonts)
{
    public const int CornerSegments = 8;
    private const float LineGap = 0.15f;   // between lines of a label, per pixel of font size
    private byte[] _utf8 = new byte[256];
    private readonly GlyphRun _run = new();

    private float _scale, _originX, _originY;

    private PlayArea _area;

    public void Draw(RenderList list, PlayArea area)
    {
        _area = area;
        var canvas = list.CanvasSize;
        _scale = MathF.Min(area.Width / canvas.X, area.Height / canvas.Y);
        _originX = area.X + (area.Width - canvas.X * _scale) / 2;
        _originY = area.Y + (area.Height - canvas.Y * _scale) / 2;
        var items = list.Ui;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var r = new Rectangle(_originX + item.X * _scale, _originY + item.Y * _scale, item.W * _scale, item.H * _scale);
            bool rotated = MathF.Abs(item.Rotation) > 0.01f;
            if (rotated)
            {
                // Rotate about the item's centre; counter-clockwise on screen is negative in y-down space.
                float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2;
                Rlgl.PushMatrix();
                Rlgl.Translatef(cx, cy, 0);
                Rlgl.Rotatef(-item.Rotation, 0, 0, 1);
                Rlgl.Translatef(-cx, -cy, 0);
            }
            switch (item.Kind)
            {
                case DrawKind.Rect: DrawRect(item, r); break;
                case DrawKind.Sprite: DrawSprite(item, r); break;
                case DrawKind.Text: DrawText(item, r); break;
            }
            if (rotated) Rlgl.PopMatrix();
        }
    }

    private void DrawRect(in DrawItem item, Rectangle r)
    {
        var color = item.Color.ToRaylib();
        float shorter = MathF.Min(r.Width, r.Height);
        if (item.RingWidth > 0)
        {
            float radius = shorter <= 0 ? 0 : Math.Clamp(2f * item.CornerRadius * _scale / shorter, 0f, 1f);
            Raylib.DrawRectangleRoundedLinesEx(r, radius, CornerSegments, item.RingWidth * _scale, color);
            return;
        }
        if (item.CornerRadius <= 0 || shorter <= 0) { Raylib.DrawRectangleRec(r, color); return; }
        // raylib's roundness is the radius over half the shorter side.
        float roundness = Math.Clamp(2f * item.CornerRadius * _scale / shorter, 0f, 1f);
        Raylib.DrawRectangleRounded(r, roundness, CornerSegments, color);
    }

    private void DrawSprite(in DrawItem item, Rectangle r)
    {
        var sprite = item.Sprite!;
        float fill = Math.Clamp(item.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        if (sprite.Layers is not { } layers) { DrawPicture(item, sprite, r, fill, item.Color); return; }
        // A layered picture (a backdrop) is drawn whole: each layer into its part of the rectangle.
        for (int k = 0; k < layers.Count; k++)
        {
            var (x, y, w, h) = sprite.LayerRect(layers[k]);
            DrawPicture(item, layers[k], new Rectangle(r.X + x * r.Width, r.Y + y * r.Height, w * r.Width, h * r.Height), 1f,
                item.Color * sprite.LayerTints![k]);
        }
    }

    private void DrawPicture(in DrawItem item, Sprite sprite, Rectangle r, float fill, Platform.Color color)
    {
        var tex = textures.Get(sprite);
        Rectangle source, dest;
        if (item.FillMethod == FillMethod.Vertical)
        {
            // Fills from the bottom: keep the lower part of both picture and rectangle.
            float sh = sprite.Height * fill, dh = r.Height * fill;
            source = new Rectangle(tex.X, tex.Y + sprite.Height - sh, sprite.Width, sh);
            dest = new Rectangle(r.X, r.Y + r.Height - dh, r.Width, dh);
        }
        else
        {
            source = new Rectangle(tex.X, tex.Y, sprite.Width * fill, sprite.Height);
            dest = new Rectangle(r.X, r.Y, r.Width * fill, r.Height);
        }
        Raylib.DrawTexturePro(tex.Texture, source, dest, Vector2.Zero, 0f, color.ToRaylib());
    }

    private void DrawText(in DrawItem item, Rectangle r)
    {
        var font = fonts.Get(item.Bold, out float spacingPerSize);
        float size = MathF.Max(item.FontSize * _scale, 1f);
        float spacing = size * spacingPerSize;
        string source = (item.Wrap ? Wrapped(item.Text!, font, size, spacing, r.Width) : item.Text) ?? "";
        var text = source.AsSpan();
        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        float blockHeight = lines * size + (lines - 1) * size * LineGap;
        // Large text settings and long translations shrink to their box rather than spill out of it; a listing is
        // cut off instead.
        float fit = item.Clip ? 1f : FitScale(source, font, size, spacing, r, blockHeight);
        if (fit < 1f)
        {
            size *= fit;
            spacing *= fit;
            blockHeight *= fit;
        }
        float y = item.Clip ? r.Y : r.Y + (r.Height - blockHeight) / 2;
        if (item.Clip) BeginClip(r);
        var color = item.Color.ToRaylib();
        float shadowOffset = MathF.Max(1f, size * 0.05f);
        for (int start = 0; ; )
        {
            int nl = text.IndexOf('\n');
            var line = nl < 0 ? text : text[..nl];
            float width = LineWidth(font, source, start, line.Length, size, spacing);
            float x = item.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - width,
                _ => r.X + (r.Width - width) / 2,
            };
            _run.Layout(font, line, size, spacing);
            if (item.OutlineWidth > 0f) DrawOutline(x, y, item.OutlineWidth * _scale, item.Outline);
            else if (item.Shadow)
            {
                // Two offsets with little alpha read as a soft shadow.
                var shadow = new Platform.Color(0, 0, 0, 0.3f * item.Color.A).ToRaylib();
                _run.Draw(x + shadowOffset, y + shadowOffset, shadow);
                _run.Draw(x + shadowOffset * 2, y + shadowOffset * 2, shadow);
            }
            _run.Draw(x, y, color);
            if (nl < 0) break;
            text = text[(nl + 1)..];
            start += nl + 1;
            y += size * (1f + LineGap);
            if (item.Clip && y > r.Y + r.Height) break; // the rest is cut off anyway
        }
        if (item.Clip) EndClip();
    }

    // Raylib keeps one scissor: clip to the label inside the play area, then give the play area its own back.
    private void BeginClip(Rectangle r)
    {
        float x0 = MathF.Max(r.X, _area.X), y0 = MathF.Max(r.Y, _area.Y);
        float x1 = MathF.Min(r.X + r.Width, _area.X + _area.Width), y1 = MathF.Min(r.Y + r.Height, _area.Y + _area.Height);
        Raylib.BeginScissorMode((int)x0, (int)y0, (int)MathF.Max(0, x1 - x0), (int)MathF.Max(0, y1 - y0));
    }

    private void EndClip()
    {
        Raylib.EndScissorMode();
        bool bars = _area.X > 0 || _area.Y > 0 || _area.Width < Raylib.GetScreenWidth() || _area.Height < Raylib.GetScreenHeight();
        if (bars) Raylib.BeginScissorMode((int)_area.X, (int)_area.Y, (int)_area.Width, (int)_area.Height);
    }

    // A text may stand a little taller than its box (descenders, tight boxes) before it is shrunk.
    private const float HeightSlack = 1.25f;

    private float FitScale(string source, Font font, float size, float spacing, Rectangle r, float blockHeight)
    {
        float widest = 0;
        var text = source.AsSpan();
        for (int start = 0; ; )
        {
            int nl = text.IndexOf('\n');
            widest = MathF.Max(widest, LineWidth(font, source, start, nl < 0 ? text.Length : nl, size, spacing));
            if (nl < 0) break;
            text = text[(nl + 1)..];
            start += nl + 1;
        }
        float fit = widest > r.Width && widest > 0 ? r.Width / widest : 1f;
        if (blockHeight > r.Height * HeightSlack) fit = MathF.Min(fit, r.Height * HeightSlack / blockHeight);
        return fit;
    }

    private readonly Dictionary<(string, int, int), string> _wrapped = new();

    /// <summary>The text with line breaks between words so each line fits the width; kept per text and size.</summary>
    private string Wrapped(string text, Font font, float size, float spacing, float width)
    {
        var key = (text, (int)size, (int)width);
        if (_wrapped.TryGetValue(key, out var done)) return done;
        if (_wrapped.Count > 64) _wrapped.Clear();
        var sb = new StringBuilder();
        foreach (var paragraph in text.Split('\n'))
        {
            if (sb.Length > 0) sb.Append('\n');
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string trial = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(trial, font, size, spacing) > width)
                {
                    sb.Append(line).Append('\n');
                    line.Clear().Append(word);
                }
                else line.Clear().Append(trial);
            }
            sb.Append(line);
        }
        return _wrapped[key] = sb.ToString();
    }

    private struct MeasuredLine
    {
        public string? Text;
        public int Start, Length;
        public float Size, Spacing, Width;
        public IntPtr Glyphs;
    }

    // Most labels show the same string frame after frame: raylib's width of each line is kept, per string (by
    // reference), line, font and size, in a table that never grows. Measuring walks the line and searches the
    // font's glyph list for every character; a kept width is the very number raylib gave.
    private const int MeasuredSlots = 128;
    private readonly MeasuredLine[] _measured = new MeasuredLine[MeasuredSlots];

    private float LineWidth(Font font, string source, int start, int length, float size, float spacing)
    {
        int hash = HashCode.Combine(RuntimeHelpers.GetHashCode(source), start, length, size, spacing);
        ref var m = ref _measured[hash & (MeasuredSlots - 1)];
        if (ReferenceEquals(m.Text, source) && m.Start == start && m.Length == length && m.Size == size && m.Spacing == spacing
            && m.Glyphs == (IntPtr)font.Glyphs)
            return m.Width;
        float width = Measure(source.AsSpan(start, length), font, size, spacing);
        m = new MeasuredLine { Text = source, Start = start, Length = length, Size = size, Spacing = spacing, Glyphs = (IntPtr)font.Glyphs, Width = width };
        return width;
    }

    private float Measure(ReadOnlySpan<char> line, Font font, float size, float spacing)
    {
        fixed (byte* p = Encode(line)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
    }

    /// <summary>Copies of the laid-out line in the outline colour on a ring round its place: a solid rim at any size.</summary>
    private void DrawOutline(float x, float y, float width, Platform.Color colour)
    {
        var c = colour.ToRaylib();
        Span<Vector2> ring = stackalloc Vector2[MaxOutlineCopies];
        int n = OutlineRing(width, ring);
        for (int k = 0; k < n; k++) _run.Draw(x + ring[k].X, y + ring[k].Y, c);
    }

    public const int MaxOutlineCopies = 32;

    /// <summary>Where the copies of an outline of this width go, about the text's place; returns how many.</summary>
    public static int OutlineRing(float width, Span<Vector2> offsets)
    {
        // Enough steps that the ring has no gaps between copies at this width.
        int steps = Math.Clamp((int)MathF.Ceiling(width * 2.5f), 8, 24), n = 0;
        for (int k = 0; k < steps; k++)
        {
            float a = k * MathF.Tau / steps;
            offsets[n++] = new Vector2(MathF.Cos(a) * width, MathF.Sin(a) * width);
        }
        // A second, inner ring fills what glyph corners leave open.
        if (width > 2f)
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.Tau / 8 + MathF.PI / 8;
                offsets[n++] = new Vector2(MathF.Cos(a) * width * 0.55f, MathF.Sin(a) * width * 0.55f);
            }
        return n;
    }

    /// <summary>The line as zero-terminated UTF-8 in a reused buffer.</summary>
    private byte[] Encode(ReadOnlySpan<char> line)
    {
        int n = Encoding.UTF8.GetByteCount(line);
        if (_utf8.Length < n + 1) _utf8 = new byte[Math.Max(n + 1, _utf8.Length * 2)];
        Encoding.UTF8.GetBytes(line, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }
}
