using System.Runtime.InteropServices;
using Quillmere.Platform;

namespace Quillmere.Desktop;

/// <summary>
/// Whether an X display answers. raylib does not stop when its window library finds no display: it goes on to set
/// up drawing without one and the process dies, so the game asks first and can say why it cannot open a window.
/// The game's own probe (<see cref="Begin"/>) then loads the GL driver on its connection, on the worker, while the
/// window thread goes on: loading the driver (the software renderer links a compiler library) is the largest part
/// of opening the window, and the window's own connection then finds it loaded. The probe's connection closes once
/// the window is open.
/// </summary>
internal sealed unsafe class DisplayProbe : IDisposable
{
    private const string X11 = "libX11.so.6";

    private readonly TaskCompletionSource<bool> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Task _work;
    private IntPtr _display;

    private DisplayProbe() => _work = Task.Run(Probe);

    /// <summary>Starts asking on a worker; call after Xlib is prepared for threads.</summary>
    public static DisplayProbe Begin() => new();

    /// <summary>Waits for the answer, not for the driver.</summary>
    public bool Answers => _answer.Task.GetAwaiter().GetResult();

    private void Probe()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            _display = display;
            _answer.SetResult(display != IntPtr.Zero);
            if (display == IntPtr.Zero) return;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _answer.SetResult(false); // no X library: raylib's window library could not open one either
            return;
        }
        try
        {
            // Asking for the screen's GL extensions makes the GL library pick and load the driver for it.
            var queryExtensions = (delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr>)GlLibrary.Glx("glXQueryExtensionsString");
            if (queryExtensions == null) return; // the window will say
            queryExtensions(_display, XDefaultScreen(_display));
            StartTrace.Note("GL driver loaded");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // no X library: the window will say
    }

    /// <summary>Closes the probe's connection, once the loading on it is over.</summary>
    public void Dispose()
    {
        _work.GetAwaiter().GetResult();
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    /// <summary>Asks and closes at once: for a window that does not wait on anything else.</summary>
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
    [DllImport(X11)] private static extern int XDefaultScreen(IntPtr display);
}
