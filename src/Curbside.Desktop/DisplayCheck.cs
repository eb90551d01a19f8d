using System.Runtime.InteropServices;

namespace Curbside.Desktop;

/// <summary>
/// Whether a window can be opened at all, and whether GL will be drawn in software. raylib crashes when its
/// window system cannot start, so the program asks the X server first and leaves with a clear message instead.
/// An X server with none of the direct-rendering extensions (Xvfb, for one) can only give software GL.
/// </summary>
internal static unsafe class DisplayCheck
{
    public static (string? problem, bool softwareGl) Probe()
    {
        bool forcedSoftware = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true";
        if (!OperatingSystem.IsLinux()) return (null, forcedSoftware);
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
            return (string.IsNullOrEmpty(wayland) ? "no display: DISPLAY is not set (run under X11, or with xvfb-run)" : null, forcedSoftware);
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return (null, forcedSoftware);   // let the window system try
        try
        {
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(lib, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            var query = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(lib, "XQueryExtension");
            nint d = open(null);
            if (d == 0) return ($"cannot connect to the X display {x}", forcedSoftware);
            bool direct = false;
            foreach (var ext in new[] { "DRI3", "DRI2", "NV-GLX" })
            {
                var name = System.Text.Encoding.ASCII.GetBytes(ext + "\0");
                int op, ev, err;
                fixed (byte* p = name) if (query(d, p, &op, &ev, &err) != 0) direct = true;
            }
            close(d);
            return (null, forcedSoftware || !direct);
        }
        catch (EntryPointNotFoundException) { return (null, forcedSoftware); }
        finally { NativeLibrary.Free(lib); }
    }
}
