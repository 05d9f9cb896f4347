using System.Runtime.InteropServices;
using System.Text;

namespace Quillmere.Desktop;

/// <summary>
/// The few GL and GLX calls raylib does not wrap, reached through the GLX library its window library loads anyway
/// (the vendor-neutral libGLX.so.0), so no second GL library is mapped for them: the full libGL.so.1 is half a
/// megabyte resident. libGL.so.1 where that library is missing.
/// </summary>
internal static unsafe class GlLibrary
{
    private static readonly IntPtr Handle =
        NativeLibrary.TryLoad("libGLX.so.0", out var glx) ? glx : NativeLibrary.TryLoad("libGL.so.1", out var gl) ? gl : IntPtr.Zero;

    /// <summary>A GLX function of the library; zero when there is none.</summary>
    public static IntPtr Glx(string name) =>
        Handle != IntPtr.Zero && NativeLibrary.TryGetExport(Handle, name, out var f) ? f : IntPtr.Zero;

    /// <summary>A GL function, as the current context's driver gives it; zero when there is none.</summary>
    public static IntPtr Gl(string name)
    {
        var getProcAddress = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)Glx("glXGetProcAddressARB");
        if (getProcAddress == null) return IntPtr.Zero;
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return getProcAddress(p);
    }
}
