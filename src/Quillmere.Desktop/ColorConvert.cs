/*
 * Converts the platform's float colours to raylib's byte colours, optionally scaling alpha first.
 */
namespace Quillmere.Desktop;

internal static class ColorConvert
{
    public static Raylib_cs.Color ToRaylib(this Platform.Color c) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Raylib_cs.Color ToRaylib(this Platform.Color c, float alphaScale) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaScale));

    /// <summary>
    /// Clamps before the cast, so 1.2 becomes 306, then 255, rather than wrapping to 50.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
