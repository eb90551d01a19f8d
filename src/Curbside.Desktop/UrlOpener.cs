using System.Diagnostics;
using Curbside.Engine;

namespace Curbside.Desktop;

/// <summary>
/// Opens a page in the desktop's browser or store app with xdg-open. The address goes as one argument, never
/// through a shell, and only absolute http and https addresses (or the store's own scheme, which the engine's link
/// opener has already checked) get this far.
/// </summary>
internal static class UrlOpener
{
    public const string Program = "xdg-open";

    public static void Open(string url)
    {
        if (string.IsNullOrEmpty(url) || url.StartsWith('-') || !Uri.IsWellFormedUriString(url, UriKind.Absolute))
        {
            Log.Warn($"not an address to open: '{url}'");
            return;
        }
        var start = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        start.ArgumentList.Add(url);
        try
        {
            var p = Process.Start(start);
            if (p == null) return;
            p.EnableRaisingEvents = true;
            p.Exited += (_, _) => p.Dispose();
            p.StandardInput.Close();
            // The opener's chatter is not ours to show; drain it so it never blocks on a full pipe.
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            Log.Info($"opened {url}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn($"could not start {Program} for {url}: {e.Message}");
        }
    }
}
