/*
 * Measures the frame rate of the desktop program by running it as a child process and reading the
 * fps line it prints. Run checks that the program and some display are available, builds the
 * command line, waits for the exit and compares the parsed number with the target. FindOnPath
 * looks for the virtual display wrapper, and FpsLine picks the number out of the output. A missing
 * program or display is reported as skipped, not failed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Curbside.Bench;

/// <summary>
/// Frames per second of the desktop program drawing 2,000 lit boxes and 60 widgets at 1280x720, under a virtual
/// display (Xvfb with Mesa's software GL) when there is no display. Target: at least 60 fps.
/// </summary>
public sealed partial class RenderBench : IBench
{
    const double TargetFps = 60;
    const int Frames = 600;

    public string Name => "Render: 2000 lit boxes + 60 widgets at 1280x720";

    public void Run()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Curbside.dll");
        if (!File.Exists(dll)) { Console.WriteLine("  skipped: the desktop program is not built next to the bench"); return; }
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var xvfb = FindOnPath("xvfb-run");
        if (!hasDisplay && xvfb == null) { Console.WriteLine("  skipped: no display and no xvfb-run"); return; }

        var profile = Path.Combine(Path.GetTempPath(), "curbside-bench-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(profile, "bench.png");
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // Falls back to the bare command name, which the system looks up on the PATH, when the
        // variable is unset or names no file.
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        if (!hasDisplay)
        {
            psi.FileName = xvfb!;
            // The option -a picks a free display number and -s hands the next argument to the X
            // server. The screen setting must stay one list item, and dotnet comes last because it
            // starts the command to be wrapped.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", dotnet }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = dotnet;
        foreach (var a in new[] { dll, "--bench-scene", "boxes", "--size", "1280x720", "--frames", Frames.ToString(CultureInfo.InvariantCulture),
                     "--profile", profile, "--screenshot", shot })
            psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            // Both pipes are drained while the child runs. If one were left unread and filled up,
            // the child would block on writing and never exit.
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            // Kills the whole process tree, since under the wrapper the program is a descendant
            // and would outlive its parent.
            if (!p.WaitForExit(TimeSpan.FromMinutes(5))) { p.Kill(true); Console.WriteLine("  FAILED: the program did not finish in 5 minutes"); return; }
            p.WaitForExit();
            var m = FpsLine().Match(output.Result);
            if (p.ExitCode != 0 || !m.Success)
            {
                Console.WriteLine($"  FAILED: exit code {p.ExitCode}\n{output.Result}\n{errors.Result}");
                return;
            }
            // The invariant culture reads "61.5" alike on machines that use a decimal comma.
            double fps = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            Console.WriteLine($"  {m.Value.Trim()}");
            Console.WriteLine($"  screenshot of the last frame: {(File.Exists(shot) ? shot : "missing")}");
            Console.WriteLine($"  {fps:F1} fps (target >= {TargetFps}): {(fps >= TargetFps ? "met" : "NOT met")}");
        }
        finally
        {
            // The picture is kept for a look; the profile's settings are not needed.
            try { File.Delete(Path.Combine(profile, "prefs.db")); } catch (IOException) { }
        }
    }

    static string? FindOnPath(string name)
    {
        // Folders are tried in PATH order and the first match wins; empty entries are skipped, and
        // an unset PATH gives null.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }

    /// <summary>
    /// Needs a second colon before the number: "bench-scene boxes: 600 frames: 61.5 fps" yields
    /// 61.5 in group 1. The dot stops at a line break, so the match stays on one line.
    /// </summary>
    [GeneratedRegex(@"bench-scene boxes: .*?: ([0-9.]+) fps.*")]
    private static partial Regex FpsLine();
}
