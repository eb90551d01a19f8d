using System.Diagnostics;

namespace Curbside.Smoke.Tests;

/// <summary>Starts the built desktop program as a child process, under a virtual display when there is none.</summary>
internal static class DesktopProgram
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>The program's dll, copied next to this test assembly by the project reference.</summary>
    public static string Dll
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Curbside.dll");
            if (!File.Exists(path)) throw new FileNotFoundException("the desktop program was not built next to the tests", path);
            return path;
        }
    }

    /// <summary>Why no window can be had here, or null when one can (a display, or xvfb-run to make one).</summary>
    public static string? NoDisplayReason()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return FindOnPath("xvfb-run") == null ? "no DISPLAY and no xvfb-run: no window can be opened here" : null;
    }

    public static Result Run(bool needsWindow, TimeSpan timeout, params string[] args) => Run(needsWindow, timeout, null, args);

    /// <summary>Runs with some environment variables changed (null removes one).</summary>
    public static Result Run(bool needsWindow, TimeSpan timeout, IReadOnlyDictionary<string, string?>? env, params string[] args)
        => RunIn(null, needsWindow, timeout, env, args);

    /// <summary>As <see cref="Run(bool, TimeSpan, IReadOnlyDictionary{string, string?}?, string[])"/>, started in a given working directory.</summary>
    public static Result RunIn(string? workingDirectory, bool needsWindow, TimeSpan timeout, IReadOnlyDictionary<string, string?>? env, params string[] args)
    {
        using var p = Start(needsWindow, env, args, workingDirectory);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            throw new TimeoutException($"the desktop program ran longer than {timeout.TotalSeconds:F0} s with {string.Join(' ', args)}");
        }
        p.WaitForExit();
        return Finish(p.ExitCode, stdout.Result, stderr.Result);
    }

    const string ExitMark = "curbside-exit-code:";

    // The program's own exit code when the virtual display's wrapper reported it, else the process's.
    static Result Finish(int processCode, string output, string errors)
    {
        int at = errors.LastIndexOf(ExitMark, StringComparison.Ordinal);
        if (at < 0) return new Result(processCode, output, errors);
        int start = at + ExitMark.Length, end = start;
        while (end < errors.Length && char.IsDigit(errors[end])) end++;
        int code = int.TryParse(errors.AsSpan(start, end - start), out var c) ? c : processCode;
        var rest = errors.Remove(at, end - at).Replace("xvfb-run: error: problem while cleaning up temporary directory", "");
        return new Result(code, output, rest);
    }

    /// <summary>
    /// Runs a program that would go on until its window closes, until <paramref name="done"/> holds (asked with
    /// "is it still running"), then stops it. Null when it did not hold within the time.
    /// </summary>
    public static Result? RunUntil(Func<bool, bool> done, TimeSpan timeout, params string[] args)
    {
        using var p = Start(needsWindow: true, null, args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        bool held = false;
        while (clock.Elapsed < timeout)
        {
            bool running = !p.HasExited;
            if (done(running)) { held = true; break; }
            if (!running) break;
            Thread.Sleep(100);
        }
        // Only this run's own process tree: the program and the virtual display it was given.
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit();
        return held ? Finish(p.ExitCode, stdout.Result, stderr.Result) : null;
    }

    static Process Start(bool needsWindow, IReadOnlyDictionary<string, string?>? env, string[] args, string? workingDirectory = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workingDirectory != null) psi.WorkingDirectory = workingDirectory;
        bool virtualDisplay = needsWindow && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (virtualDisplay)
        {
            psi.FileName = FindOnPath("xvfb-run") ?? "xvfb-run";
            // Start the free-number search at a random display so parallel runs on one machine do not race for :99.
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-n");
            psi.ArgumentList.Add(Random.Shared.Next(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture));
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x720x24");
            // xvfb-run's own failures (one while removing its temporary folder, say) exit with codes the program
            // uses too, so the program's real exit code is reported on a line of its own.
            psi.ArgumentList.Add("sh");
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add("\"$0\" \"$@\"; code=$?; echo \"" + ExitMark + "$code\" >&2; exit $code");
            psi.ArgumentList.Add(dotnet);
        }
        else psi.FileName = dotnet;
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Software GL under the virtual display.
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        if (env != null)
            foreach (var kv in env)
                if (kv.Value == null) psi.Environment.Remove(kv.Key); else psi.Environment[kv.Key] = kv.Value;

        return Process.Start(psi) ?? throw new InvalidOperationException("the desktop program did not start");
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
