using System.Runtime.InteropServices;

namespace PigGuard.Engine;

/// <summary>
/// Catches presses and releases of the primary mouse button that the window library's once-a-frame polling misses
/// (a touchpad tap sends both inside one frame). It opens a second connection to the X server and selects the
/// input extension's raw button events on the root window, which, unlike a window's button events, any number of
/// clients may select: the window library keeps its own events untouched. Each frame <see cref="Drain"/> counts
/// what arrived since the last frame.
/// <para>It cannot work without an X server (a Wayland session without X compatibility, a console), without
/// libX11/libXi or an X input extension of version 2.2 or later: <see cref="TryOpen"/> then returns null and the
/// pointer falls back to polling alone. Raw events come from anywhere on the screen, so the caller only takes them
/// while the pointer is over its window.</para>
/// </summary>
public sealed class X11ClickLatch : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    // an XEvent is a union of 24 longs
    private const int XEventSize = 24 * 8;

    private IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(XEventSize);

    private X11ClickLatch(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Presses of the primary button since the last <see cref="Drain"/>.</summary>
    public int Presses { get; private set; }

    /// <summary>Releases of the primary button since the last <see cref="Drain"/>.</summary>
    public int Releases { get; private set; }

    /// <summary>The latch, or null (with the reason in the log) where it cannot work.</summary>
    public static X11ClickLatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Log.Info("click latch: no X display; clicks shorter than a frame may be missed");
            return null;
        }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                Log.Warning("click latch: the X display could not be opened; clicks shorter than a frame may be missed");
                return null;
            }
            int major = 2, minor = 2;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                Log.Warning("click latch: the X server has no input extension 2.2; clicks shorter than a frame may be missed");
                return null;
            }
            if (!SelectRawButtons(display))
            {
                XCloseDisplay(display);
                Log.Warning("click latch: raw button events could not be selected; clicks shorter than a frame may be missed");
                return null;
            }
            Log.Debug($"click latch: raw button events of X input {major}.{minor}");
            return new X11ClickLatch(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"click latch: {e.Message}; clicks shorter than a frame may be missed");
            return null;
        }
    }

    private static bool SelectRawButtons(IntPtr display)
    {
        // a one-byte mask with the bits of the two raw button events
        var bits = Marshal.AllocHGlobal(4);
        var mask = Marshal.AllocHGlobal(16);
        try
        {
            Marshal.WriteInt32(bits, (1 << XIRawButtonPress) | (1 << XIRawButtonRelease));
            Marshal.WriteInt32(mask, 0, XIAllMasterDevices);
            Marshal.WriteInt32(mask, 4, 4);
            Marshal.WriteIntPtr(mask, 8, bits);
            int status = XISelectEvents(display, XDefaultRootWindow(display), mask, 1);
            XFlush(display);
            return status == 0;
        }
        finally
        {
            Marshal.FreeHGlobal(mask);
            Marshal.FreeHGlobal(bits);
        }
    }

    /// <summary>Reads every event that arrived since the last call and counts the primary button's presses and releases.</summary>
    public void Drain()
    {
        Presses = 0;
        Releases = 0;
        if (_display == IntPtr.Zero)
            return;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48
            if (Marshal.ReadInt32(_event, 0) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode)
                continue;
            if (!XGetEventData(_display, _event))
                continue;
            try
            {
                int evtype = Marshal.ReadInt32(_event, 36);
                var data = Marshal.ReadIntPtr(_event, 48);
                // XIRawEvent: detail (the button) at 56
                int button = data == IntPtr.Zero ? 0 : Marshal.ReadInt32(data, 56);
                if (button != 1)
                    continue;
                if (evtype == XIRawButtonPress)
                    Presses++;
                else if (evtype == XIRawButtonRelease)
                    Releases++;
            }
            finally
            {
                XFreeEventData(_display, _event);
            }
        }
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
        Marshal.FreeHGlobal(_event);
    }

    [DllImport(LibX11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(LibX11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(LibX11)]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport(LibX11)]
    private static extern bool XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(LibX11)]
    private static extern int XPending(IntPtr display);

    [DllImport(LibX11)]
    private static extern int XNextEvent(IntPtr display, IntPtr e);

    [DllImport(LibX11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(LibX11)]
    private static extern bool XGetEventData(IntPtr display, IntPtr cookie);

    [DllImport(LibX11)]
    private static extern void XFreeEventData(IntPtr display, IntPtr cookie);

    [DllImport(LibXi)]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport(LibXi)]
    private static extern int XISelectEvents(IntPtr display, IntPtr window, IntPtr masks, int count);
}
