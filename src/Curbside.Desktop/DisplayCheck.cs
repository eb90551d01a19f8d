using System.Runtime.InteropServices;

namespace Curbside.Desktop;

/// <summary>
/// Whether a window can be opened at all. raylib crashes when its window system cannot start, so the program asks
/// the X server first and leaves with a clear message instead.
/// </summary>
internal static unsafe class DisplayCheck
{
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(wayland) ? "no display: DISPLAY is not set (run under X11, or with xvfb-run)" : null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;   // let the window system try
        try
        {
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(lib, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            nint d = open(null);
            if (d == 0) return $"cannot connect to the X display {x}";
            close(d);
            return null;
        }
        catch (EntryPointNotFoundException) { return null; }
        finally { NativeLibrary.Free(lib); }
    }
}
