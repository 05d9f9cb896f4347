/*
 * Opens its own connection to the display, builds the close message by hand in a byte buffer and
 * sends it straight to the window. The field offsets and the use of ulong for Xlib's unsigned long
 * hold only for a 64-bit little-endian system.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Quillmere.Tests.Window;

/// <summary>Asks a window to close as a window manager's close button does: a WM_DELETE_WINDOW client message.</summary>
internal static class WindowCloser
{
    private const int ClientMessage = 33;
    private const int XEventSize = 192; // the XEvent union on a 64-bit system

    public static void RequestClose(string display, ulong window)
    {
        IntPtr d = XOpenDisplay(display);
        // Asserted before the try, so XCloseDisplay is never given a null display.
        Assert.True(d != IntPtr.Zero, $"cannot open X display {display}");
        try
        {
            ulong protocols = XInternAtom(d, "WM_PROTOCOLS", false);
            ulong delete = XInternAtom(d, "WM_DELETE_WINDOW", false);
            // XClientMessageEvent: type, serial, send_event, display, window, message_type, format, data.l[5].
            var e = new byte[XEventSize];
            // Alignment leaves gaps: the 4-byte type is followed by padding, so serial starts at 8
            // and send_event at 16. Unwritten fields stay zero.
            BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(0), ClientMessage);
            BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(16), 1);
            BinaryPrimitives.WriteInt64LittleEndian(e.AsSpan(24), d.ToInt64());
            BinaryPrimitives.WriteUInt64LittleEndian(e.AsSpan(32), window);
            BinaryPrimitives.WriteUInt64LittleEndian(e.AsSpan(40), protocols);
            // Format 32 means the data is read as longs, which take 8 bytes each here.
            BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(48), 32);
            BinaryPrimitives.WriteUInt64LittleEndian(e.AsSpan(56), delete);
            // With an empty mask and no propagation, the event goes to the client that created the
            // window.
            Assert.True(XSendEvent(d, window, false, 0, e) != 0, "XSendEvent failed");
            XFlush(d);
        }
        finally { XCloseDisplay(d); }
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, byte[] e);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
}
