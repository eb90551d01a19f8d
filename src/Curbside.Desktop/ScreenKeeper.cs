using System.Runtime.InteropServices;
using Curbside.Engine;

namespace Curbside.Desktop;

/// <summary>
/// Keeps the screen awake while the game asks for it: every half minute it resets the X server's screen-saver
/// idle timer, as a key press would. Elsewhere (no X display) it does nothing and says so once.
/// </summary>
internal sealed unsafe class ScreenKeeper : IDisposable
{
    const double Interval = 30.0;
    nint _lib, _display;
    delegate* unmanaged<nint, int> _reset, _flush, _close;
    double _next;
    bool _warned;

    public ScreenKeeper()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out _lib)) return;
        try
        {
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(_lib, "XOpenDisplay");
            _reset = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(_lib, "XResetScreenSaver");
            _flush = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(_lib, "XFlush");
            _close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(_lib, "XCloseDisplay");
            _display = open(null);
        }
        catch (EntryPointNotFoundException) { _display = 0; }
    }

    /// <summary>Called once per frame with the real time in seconds.</summary>
    public void Tick(double now)
    {
        if (!Screen.NeverSleep || now < _next) return;
        _next = now + Interval;
        if (_display == 0)
        {
            if (!_warned) Log.Info("keeping the screen awake is not supported here; the desktop's own settings apply");
            _warned = true;
            return;
        }
        _reset(_display);
        _flush(_display);
    }

    public void Dispose()
    {
        if (_display != 0) _close(_display);
        _display = 0;
        if (_lib != 0) NativeLibrary.Free(_lib);
        _lib = 0;
    }
}
