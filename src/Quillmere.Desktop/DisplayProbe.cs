using System.Runtime.InteropServices;

namespace Quillmere.Desktop;

/// <summary>
/// Whether an X display answers. raylib does not stop when its window library finds no display: it goes on to set
/// up drawing without one and the process dies, so the game asks first and can say why it cannot open a window.
/// </summary>
internal static class DisplayProbe
{
    private const string X11 = "libX11.so.6";

    public static bool CanOpen()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // no X library: raylib's window library could not open one either
        }
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
}
