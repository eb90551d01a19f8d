using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Curbside.Smoke.Tests;

/// <summary>
/// A display for tests that open a window inside the test process: the one the session has, or else an Xvfb server
/// started once for the whole run and named in the process's native environment, where the window library reads it.
/// </summary>
static class VirtualDisplay
{
    static readonly object Gate = new();
    static Process? _server;
    static string? _failure;
    static bool _tried;

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    /// <summary>Null when a display is there; otherwise why none could be had.</summary>
    public static string? Ensure()
    {
        lock (Gate)
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
            if (_tried) return _failure;
            _tried = true;
            var xvfb = DesktopProgram.FindOnPath("Xvfb");
            if (xvfb == null || !OperatingSystem.IsLinux()) return _failure = "no DISPLAY and no Xvfb to make one";
            try
            {
                // -displayfd writes the number of the display it took once it is ready for clients.
                var psi = new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1920x1080x24 -nolisten tcp")
                { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                _server = Process.Start(psi)!;
                _server.ErrorDataReceived += (_, _) => { };
                _server.BeginErrorReadLine();
                var line = _server.StandardOutput.ReadLineAsync();
                if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out int number))
                {
                    Stop();
                    return _failure = "Xvfb did not say which display it took";
                }
                string name = ":" + number;
                setenv("DISPLAY", name, 1);
                Environment.SetEnvironmentVariable("DISPLAY", name);
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
                return null;
            }
            catch (Exception e)
            {
                Stop();
                return _failure = "could not start Xvfb: " + e.Message;
            }
        }
    }

    static void Stop()
    {
        try { if (_server is { HasExited: false }) _server.Kill(); } catch (InvalidOperationException) { }
        _server = null;
    }
}
