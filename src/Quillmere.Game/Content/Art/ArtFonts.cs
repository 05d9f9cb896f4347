using SkiaSharp;

namespace Quillmere.Content;

/// <summary>The bold face used for the logo and the contact sheet's labels.</summary>
internal static class ArtFonts
{
    const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    static readonly Lazy<SKTypeface> _bold = new(() =>
        (File.Exists(BoldPath) ? SKTypeface.FromFile(BoldPath) : null) ?? SKTypeface.Default);

    public static SKTypeface Bold => _bold.Value;
}
