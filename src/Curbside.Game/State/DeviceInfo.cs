using System.Globalization;
using Curbside.Engine;

namespace Curbside.Game.State;

/// <summary>What the start-up scene asks of the machine: its total memory and the desktop's language.</summary>
public static class DeviceInfo
{
    /// <summary>Set by tests to stand in for the machine's memory.</summary>
    internal static int? MemoryMbOverride;

    /// <summary>Set by tests to stand in for the process environment.</summary>
    internal static Func<string, string?>? EnvironmentOverride;

    /// <summary>Total physical memory in MB: /proc/meminfo where there is one, else what the runtime sees.</summary>
    public static int TotalMemoryMb()
    {
        if (MemoryMbOverride is int mb) return mb;
        try
        {
            if (File.Exists("/proc/meminfo"))
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    var kb = ParseMemTotalKb(line);
                    if (kb > 0) return (int)Math.Min(int.MaxValue, kb / 1024);
                }
        }
        catch (IOException e) { Log.Warn($"could not read /proc/meminfo: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Warn($"could not read /proc/meminfo: {e.Message}"); }
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (int)Math.Min(int.MaxValue, bytes / (1024 * 1024));
    }

    /// <summary>The kB figure of a "MemTotal:  16318424 kB" line, or -1 for any other line.</summary>
    internal static long ParseMemTotalKb(string line)
    {
        if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) return -1;
        var rest = line.AsSpan("MemTotal:".Length).Trim();
        int end = 0;
        while (end < rest.Length && char.IsAsciiDigit(rest[end])) end++;
        return long.TryParse(rest[..end], NumberStyles.None, CultureInfo.InvariantCulture, out var kb) ? kb : -1;
    }

    /// <summary>Graphics level for a memory size: LOW below 1100 MB, MEDIUM below 2500 MB, else HIGH (never ULTRA).</summary>
    public static int DeviceRangeFor(int memoryMb) => memoryMb < 1100 ? 0 : memoryMb < 2500 ? 1 : 2;

    /// <summary>
    /// The desktop's language as an English name ("Italian", "English"...), from the first of LC_ALL, LC_MESSAGES
    /// and LANG that is set and not empty; "Unknown" when none names a language.
    /// </summary>
    public static string SystemLanguage()
    {
        var env = EnvironmentOverride ?? Environment.GetEnvironmentVariable;
        foreach (var name in LocaleVariables)
        {
            var value = env(name);
            if (!string.IsNullOrEmpty(value)) return LanguageOfLocale(value);
        }
        return "Unknown";
    }

    static readonly string[] LocaleVariables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    /// <summary>"it_IT.UTF-8" → "Italian"; "C", "POSIX" and languages the game has no texts for → "Unknown".</summary>
    internal static string LanguageOfLocale(string locale)
    {
        int end = locale.IndexOfAny(LocaleSeparators);
        var code = (end < 0 ? locale : locale[..end]).ToLowerInvariant();
        return code switch
        {
            "it" => "Italian",
            "fr" => "French",
            "de" => "German",
            "es" => "Spanish",
            "en" => "English",
            _ => "Unknown",
        };
    }

    static readonly char[] LocaleSeparators = { '_', '-', '.', '@' };
}
