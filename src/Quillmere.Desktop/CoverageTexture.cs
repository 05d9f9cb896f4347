using Raylib_cs;

namespace Quillmere.Desktop;

/// <summary>Textures of one byte a pixel that hold only coverage: read as white with that alpha, so a white
/// picture (glyphs, stars) takes a quarter of the memory of its full colour and looks the same once tinted.</summary>
internal static unsafe class CoverageTexture
{
    private const int GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46, GlOne = 1, GlRed = 0x1903;

    private static readonly delegate* unmanaged[Cdecl]<int, int, int*, void> GlTexParameteriv =
        (delegate* unmanaged[Cdecl]<int, int, int*, void>)GlLibrary.Gl("glTexParameteriv");

    /// <summary>raylib reads a one-channel texture as opaque gray; this one's channel is read as the alpha of white.</summary>
    public static void ReadAsWhite(Texture2D texture)
    {
        if (GlTexParameteriv == null) return; // no GL library: raylib could not have made the texture either
        int* swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
        Rlgl.EnableTexture(texture.Id);
        GlTexParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
        Rlgl.DisableTexture();
    }

    /// <summary>The alpha of <paramref name="count"/> pixels of <paramref name="bytesPerPixel"/> bytes, alpha
    /// last (RGBA: 4, gray and alpha: 2), into <paramref name="alpha"/>.</summary>
    public static void TakeAlpha(byte* pixels, byte* alpha, int count, int bytesPerPixel = 4)
    {
        for (int i = 0; i < count; i++) alpha[i] = pixels[bytesPerPixel * i + bytesPerPixel - 1];
    }
}
