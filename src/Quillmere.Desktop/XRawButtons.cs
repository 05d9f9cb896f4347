using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;
using Quillmere.Platform;

namespace Quillmere.Desktop;

/// <summary>
/// Mouse button presses and releases as X delivers them, read on a second X connection by a thread of its own:
/// raylib only samples the button once a frame, so a click shorter than a frame never reaches it. Raw events
/// carry no position and come from every window: each is placed where the pointer is on the screen as it is read,
/// and the frame that takes it drops a press made outside the play area.
/// </summary>
internal sealed unsafe class XRawButtons : IDisposable
{
    private const int GenericEvent = 35, XIRawButtonPress = 15, XIRawButtonRelease = 16, XIAllMasterDevices = 1;
    private const int LeftButton = 1;
    private const short PollIn = 1;
    private const int PollMilliseconds = 50;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly ConcurrentQueue<(bool Down, Vector2? OnScreen)> _events;
    private readonly Thread _reader;
    private volatile bool _stop;

    private XRawButtons(IntPtr display, int opcode, ConcurrentQueue<(bool, Vector2?)> events)
    {
        _display = display;
        _opcode = opcode;
        _events = events;
        _reader = new Thread(Read) { IsBackground = true, Name = "X raw buttons" };
        _reader.Start();
    }

    /// <summary>
    /// Makes Xlib safe to use from two threads (the window's and the reader's). Must come before any other Xlib
    /// call in the process, so before the window opens.
    /// </summary>
    public static void PrepareThreads()
    {
        try { XInitThreads(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // no X: nothing to prepare
    }

    /// <summary>Starts reading into <paramref name="events"/> (left button down or up, where the pointer was on the
    /// screen), or returns null (with a log line) where there is no X server with XInput 2.2.</summary>
    public static XRawButtons? TryOpen(ConcurrentQueue<(bool Down, Vector2? OnScreen)> events, GameLog log)
    {
        IntPtr display;
        try { display = XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info("no X library: mouse presses are read once a frame");
            return null;
        }
        if (display == IntPtr.Zero)
        {
            log.Info("no X display for raw input: mouse presses are read once a frame");
            return null;
        }
        try
        {
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                log.Info("the X server has no XInput 2.2: mouse presses are read once a frame");
                XCloseDisplay(display);
                return null;
            }
            byte* mask = stackalloc byte[3];
            mask[0] = mask[1] = mask[2] = 0;
            mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            mask[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var em = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 3, Mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &em, 1);
            XFlush(display);
            return new XRawButtons(display, opcode, events);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info("no XInput library: mouse presses are read once a frame");
            XCloseDisplay(display);
            return null;
        }
    }

    private void Read()
    {
        var fd = new PollFd { Fd = XConnectionNumber(_display), Events = PollIn };
        XEvent ev;
        while (!_stop)
        {
            while (!_stop && XPending(_display) > 0)
            {
                XNextEvent(_display, &ev);
                var cookie = (XGenericEventCookie*)&ev;
                if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
                if (XGetEventData(_display, cookie) == 0) continue;
                try
                {
                    var raw = (XIRawEvent*)cookie->Data;
                    if (raw->Detail != LeftButton) continue;
                    // Raw events have no position: ask where the pointer is now, a moment after the press.
                    var at = PointerOnRoot();
                    if (cookie->EvType == XIRawButtonPress) _events.Enqueue((true, at));
                    else if (cookie->EvType == XIRawButtonRelease) _events.Enqueue((false, at));
                }
                finally { XFreeEventData(_display, cookie); }
            }
            // Wait for the server, briefly, so a stop request is seen soon.
            fd.Revents = 0;
            poll(&fd, 1, PollMilliseconds);
        }
    }

    private Vector2? PointerOnRoot()
    {
        nuint root, child;
        int rx, ry, wx, wy;
        uint mask;
        return XQueryPointer(_display, XDefaultRootWindow(_display), &root, &child, &rx, &ry, &wx, &wy, &mask) != 0
            ? new Vector2(rx, ry) : null;
    }

    public void Dispose()
    {
        _stop = true;
        _reader.Join();
        XCloseDisplay(_display);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask { public int DeviceId; public int MaskLength; public byte* Mask; }

    /// <summary>Xlib's event union: 24 longs.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 24 * 8)]
    private struct XEvent { public int Type; }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd { public int Fd; public short Events; public short Revents; }

    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    [DllImport(X11)] private static extern int XInitThreads();
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, XEvent* ev);
    [DllImport(X11)] private static extern int XConnectionNumber(IntPtr display);
    [DllImport(X11)] private static extern int XQueryPointer(IntPtr display, nuint window, nuint* root, nuint* child, int* rootX, int* rootY, int* winX, int* winY, uint* mask);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
    [DllImport("libc.so.6")] private static extern int poll(PollFd* fds, nuint count, int timeout);
}
