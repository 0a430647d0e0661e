using System.Runtime.InteropServices;

namespace PigGuard.App;

/// <summary>
/// Asks the X server named by <c>DISPLAY</c> whether it answers, before raylib opens a window: raylib crashes
/// natively, with nothing in the log, when the name leads nowhere.
/// </summary>
public static class DisplayProbe
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint XOpenDisplay(nint name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XCloseDisplay(nint display);

    /// <summary>Null when the display answers (or cannot be asked: no X library, only Wayland); else why not.</summary>
    public static string? WhyNot()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) || !OperatingSystem.IsLinux())
            return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11))
            return null;
        try
        {
            var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(NativeLibrary.GetExport(x11, "XOpenDisplay"));
            var close = Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(NativeLibrary.GetExport(x11, "XCloseDisplay"));
            nint connection = open(0);
            if (connection == 0)
                return $"no X server answers at DISPLAY={display}";
            _ = close(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
