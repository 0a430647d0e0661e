/*
 * Builds a raw X11 client message in unmanaged memory and sends it over a short-lived display
 * connection of its own. The byte offsets follow Xlib's 64-bit struct layout, where longs and
 * pointers take 8 bytes, so the code fits 64-bit Linux only.
 */
using System.Runtime.InteropServices;

namespace PigGuard.Window.Tests.Loop;

/// <summary>Asks a window to close the way a window manager's close button does (WM_DELETE_WINDOW), which xdotool cannot.</summary>
public static class X11Window
{
    private const int ClientMessage = 33;

    public static void RequestClose(ulong window)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        // 192 bytes is the size of Xlib's whole XEvent union (24 longs), larger than the one
        // member filled in here.
        var e = Marshal.AllocHGlobal(192);
        try
        {
            // AllocHGlobal does not clear its memory, so the fields left unset below would
            // otherwise hold garbage.
            for (int i = 0; i < 192; i += 8)
                Marshal.WriteInt64(e, i, 0);
            // XClientMessageEvent: type, serial, send_event, display, window, message_type, format, data.l[5]
            Marshal.WriteInt32(e, 0, ClientMessage);
            Marshal.WriteInt64(e, 32, (long)window);
            Marshal.WriteInt64(e, 40, (long)XInternAtom(display, "WM_PROTOCOLS", false));
            // Format 32 marks the data as 32-bit items, though Xlib stores each in an 8-byte long.
            Marshal.WriteInt32(e, 48, 32);
            Marshal.WriteInt64(e, 56, (long)XInternAtom(display, "WM_DELETE_WINDOW", false));
            // An event mask of zero delivers the event to the client that created the window. A
            // non-zero result means only that the request was encoded, not that the window closed.
            Assert.NotEqual(0, XSendEvent(display, (IntPtr)(long)window, false, IntPtr.Zero, e));
            XFlush(display);
        }
        finally
        {
            Marshal.FreeHGlobal(e);
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, IntPtr mask, IntPtr e);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);
}
