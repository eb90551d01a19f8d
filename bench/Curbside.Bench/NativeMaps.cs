/*
 * Shows where the process's native memory grew, from two independent sources. Snapshot parses the
 * kernel's mapping list into a dictionary keyed by start address; the caller takes one at each
 * moment and passes both to PrintDiff, which sums the changes by kind and then lists single
 * mappings. PrintArenas needs no snapshot: it has glibc write its allocator report to a temporary
 * file, reads that back and picks the figures out with regular expressions. Where the kernel file
 * or the libc calls are missing, the result is empty or nothing is printed.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Curbside.Bench;

/// <summary>
/// What native memory grows between two moments: the process's mappings (by address, from /proc/self/smaps) with
/// their resident and dirty bytes, grouped by kind, and glibc's own per-arena account (malloc_info). Printed by the
/// drive bench between drives when CURBSIDE_DRIVE_MAPS is set.
/// </summary>
internal static partial class NativeMaps
{
    internal readonly record struct Mapping(string Perms, string Path, long Size, long Rss, long Dirty);

    public static Dictionary<long, Mapping> Snapshot()
    {
        var maps = new Dictionary<long, Mapping>();
        // These hold the mapping being read; its header line and its counters arrive on separate
        // lines.
        long start = 0; string perms = "", path = ""; long size = 0, rss = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                int sp = line.IndexOf(' ');
                // A header starts with an address range such as "1000-3000", while a counter's
                // first word ends in a colon, such as "Rss:".
                if (sp > 0 && line[sp - 1] != ':' && line.AsSpan(0, sp).Contains('-'))
                {
                    // Six parts at most keeps a path with spaces whole in the last one. A mapping
                    // without a path gives five.
                    var f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    var range = f[0].Split('-');
                    start = long.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                    // The range is hexadecimal with an exclusive end: 1000-3000 gives 0x2000, or
                    // 8192 bytes.
                    size = long.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture) - start;
                    perms = f[1];
                    path = f.Length == 6 ? f[5].Trim() : "";
                    continue;
                }
                // The kernel lists Rss before Private_Dirty within a mapping, so the entry is
                // stored on reaching the latter, when all its values are known.
                if (line.StartsWith("Rss:", StringComparison.Ordinal)) rss = Kb(line);
                else if (line.StartsWith("Private_Dirty:", StringComparison.Ordinal))
                    maps[start] = new Mapping(perms, path, size, rss, Kb(line));
            }
        }
        catch (IOException) { }
        // After a read error this returns what was gathered so far, possibly nothing.
        return maps;
    }

    /// <summary>
    /// "Rss:    12 kB" becomes 12 * 1024 = 12288 bytes.
    /// </summary>
    static long Kb(string line) => long.Parse(line[(line.IndexOf(':') + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;

    /// <summary>
    /// Mappings without a path are grouped by permissions, bracketed ones such as [heap] by that
    /// name, and files by file name, so the several segments of one library add up.
    /// </summary>
    static string Kind(Mapping m) => m.Path.Length == 0 ? $"anon {m.Perms}" : m.Path.StartsWith('[') ? m.Path : System.IO.Path.GetFileName(m.Path);

    /// <summary>Resident bytes by kind now and their change since <paramref name="before"/>, and the mappings that changed most.</summary>
    public static void PrintDiff(string prefix, Dictionary<long, Mapping> before, Dictionary<long, Mapping> after)
    {
        var kinds = new Dictionary<string, (long rss, long delta, int n, int added)>();
        foreach (var (a, m) in after)
        {
            var k = Kind(m);
            kinds.TryGetValue(k, out var v);
            // Mappings are matched by start address. One at a new address counts its whole
            // resident size as growth; one going from 4 MB to 6 MB counts 2 MB.
            long d = m.Rss - (before.TryGetValue(a, out var b) ? b.Rss : 0);
            kinds[k] = (v.rss + m.Rss, v.delta + d, v.n + 1, v.added + (before.ContainsKey(a) ? 0 : 1));
        }
        // Mappings that are gone subtract their old resident size but not from the count, so a
        // kind that vanished entirely shows 0 mappings and a negative change.
        foreach (var (a, m) in before)
            if (!after.ContainsKey(a))
            {
                var k = Kind(m);
                kinds.TryGetValue(k, out var v);
                kinds[k] = (v.rss, v.delta - m.Rss, v.n, v.added);
            }
        foreach (var (k, v) in kinds.OrderByDescending(kv => Math.Abs(kv.Value.delta)).Take(8))
            Console.WriteLine($"{prefix} maps: {k}: {Mb(v.rss)} MB in {v.n} mappings ({v.added} new), {(v.delta >= 0 ? "+" : "")}{Mb(v.delta)} MB");
        // Single mappings are listed for anonymous and bracketed memory, not files. The list is
        // drawn from the later snapshot, so vanished mappings appear just in the sums by kind.
        var changed = after.Select(kv => (kv.Key, kv.Value, d: kv.Value.Rss - (before.TryGetValue(kv.Key, out var b) ? b.Rss : 0)))
            .Where(x => x.Value.Path.Length == 0 || x.Value.Path.StartsWith('['))
            .OrderByDescending(x => Math.Abs(x.d)).Take(6);
        foreach (var (a, m, d) in changed)
            Console.WriteLine($"{prefix} maps:   {a:x} {Kind(m)} size {Mb(m.Size)} MB resident {Mb(m.Rss)} dirty {Mb(m.Dirty)} ({(d >= 0 ? "+" : "")}{Mb(d)}){(before.ContainsKey(a) ? "" : " new")}");
    }

    [LibraryImport("libc", EntryPoint = "fopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint FOpen(string path, string mode);

    [LibraryImport("libc", EntryPoint = "fclose")]
    private static partial int FClose(nint file);

    [LibraryImport("libc", EntryPoint = "malloc_info")]
    private static partial int MallocInfo(int options, nint file);

    /// <summary>glibc's arenas: each one's size and free bytes, and the mapped blocks.</summary>
    public static void PrintArenas(string prefix)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"curbside-mallinfo-{Environment.ProcessId}.xml");
        try
        {
            // A null handle means the file could not be opened; the finally block still runs, and
            // deleting an absent file does not throw.
            var f = FOpen(path, "w");
            if (f == 0) return;
            MallocInfo(0, f);
            // Closing flushes the C stream's buffer, so this must come before the file is read.
            FClose(f);
            var xml = File.ReadAllText(path);
            var parts = new List<string>();
            foreach (Match heap in HeapRx().Matches(xml))
            {
                var body = heap.Groups[2].Value;
                // A missing entry counts as 0. The "fast" and "rest" entries are the arena's free
                // chunks, added together below.
                long Total(string type) { var m = Regex.Match(body, $"<total type=\"{type}\" count=\"(\\d+)\" size=\"(\\d+)\""); return m.Success ? long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) : 0; }
                long Count(string type) { var m = Regex.Match(body, $"<total type=\"{type}\" count=\"(\\d+)\""); return m.Success ? long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0; }
                var cur = Regex.Match(body, "<system type=\"current\" size=\"(\\d+)\"");
                parts.Add($"arena {heap.Groups[1].Value}: {Mb(cur.Success ? long.Parse(cur.Groups[1].Value, CultureInfo.InvariantCulture) : 0)} MB, free {Mb(Total("fast") + Total("rest"))} MB in {Count("fast") + Count("rest")} pieces");
            }
            // The last match is taken, as the process-wide totals follow the arenas in the report.
            var all = Regex.Matches(xml, "<total type=\"mmap\" count=\"(\\d+)\" size=\"(\\d+)\"/>");
            var last = all.Count > 0 ? all[^1] : null;
            Console.WriteLine($"{prefix} arenas: {string.Join("; ", parts)}; mapped blocks {last?.Groups[1].Value} ({Mb(last != null ? long.Parse(last.Groups[2].Value, CultureInfo.InvariantCulture) : 0)} MB)");
        }
        catch (IOException) { }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
        finally { try { File.Delete(path); } catch (IOException) { } }
    }

    /// <summary>
    /// Singleline lets the dot cross line breaks, and the lazy match ends at the nearest closing
    /// tag, so each arena is its own match.
    /// </summary>
    [GeneratedRegex("<heap nr=\"(\\d+)\">(.*?)</heap>", RegexOptions.Singleline)]
    private static partial Regex HeapRx();

    static string Mb(long bytes) => (bytes / 1048576.0).ToString("F1", CultureInfo.InvariantCulture);
}
