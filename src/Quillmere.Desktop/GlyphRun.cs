using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>
/// One line of text laid out once, glyph by glyph, as raylib's DrawTextEx lays it out, then drawn at as many places
/// as it takes: an outline is a ring of up to 32 copies of its line. Each copy is then one quad per glyph, instead of
/// a walk through the line that looks every character up among the font's glyphs, twice. The sums are raylib's own,
/// in the same order and in single precision, so each quad, and so each pixel, comes out the same.
/// </summary>
internal sealed class GlyphRun
{
    private Font _font;
    private int _count;
    private float _paddingScaled;
    private Glyph[] _glyphs = new Glyph[32];
    private readonly Dictionary<(IntPtr Glyphs, int Codepoint), int> _indexOf = new();

    private struct Glyph
    {
        public float Advance, OffsetX, OffsetY;
        public Rectangle Source;
        public float Width, Height;
    }

    /// <summary>How many quads <see cref="Draw"/> makes: the glyphs of the line but its blanks.</summary>
    public int Count => _count;

    /// <summary>Lays out one line (no line breaks) at this size and spacing.</summary>
    public unsafe void Layout(Font font, ReadOnlySpan<char> line, float fontSize, float spacing)
    {
        _font = font;
        _count = 0;
        float scale = fontSize / font.BaseSize;
        float padding = font.GlyphPadding;
        _paddingScaled = padding * scale;
        float advance = 0f;
        // raylib walks the line's UTF-8 bytes; the runes of the UTF-16 line are the same code points, a lone
        // surrogate included (it becomes U+FFFD either way).
        foreach (var rune in line.EnumerateRunes())
        {
            int codepoint = rune.Value;
            int index = IndexOf(font, codepoint);
            var rec = font.Recs[index];
            var info = font.Glyphs[index];
            if (codepoint != ' ' && codepoint != '\t')
            {
                if (_count == _glyphs.Length) Array.Resize(ref _glyphs, _count * 2);
                _glyphs[_count++] = new Glyph
                {
                    Advance = advance,
                    OffsetX = info.OffsetX * scale,
                    OffsetY = info.OffsetY * scale,
                    Source = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + 2f * padding, rec.Height + 2f * padding),
                    Width = (rec.Width + 2f * padding) * scale,
                    Height = (rec.Height + 2f * padding) * scale,
                };
            }
            advance += info.AdvanceX == 0 ? rec.Width * scale + spacing : info.AdvanceX * scale + spacing;
        }
    }

    /// <summary>The laid-out line with its top left at (x, y), as DrawTextEx would draw it there.</summary>
    public void Draw(float x, float y, Color tint)
    {
        var texture = _font.Texture;
        float top = y + 0f; // raylib adds the line's offset, 0 for a first line
        for (int i = 0; i < _count; i++)
        {
            ref readonly var g = ref _glyphs[i];
            float left = x + g.Advance;
            var dest = new Rectangle(left + g.OffsetX - _paddingScaled, top + g.OffsetY - _paddingScaled, g.Width, g.Height);
            Raylib.DrawTexturePro(texture, g.Source, dest, Vector2.Zero, 0f, tint);
        }
    }

    /// <summary>raylib's glyph for the code point ('?' when the font lacks it), asked once per font and code point.</summary>
    private unsafe int IndexOf(Font font, int codepoint)
    {
        var key = ((IntPtr)font.Glyphs, codepoint);
        if (_indexOf.TryGetValue(key, out int index)) return index;
        if (_indexOf.Count > 4096) _indexOf.Clear(); // fonts come and go with the window; keep it bounded
        return _indexOf[key] = Raylib.GetGlyphIndex(font, codepoint);
    }
}
