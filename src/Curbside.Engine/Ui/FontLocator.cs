namespace Curbside.Engine.Ui;

/// <summary>
/// Finds a system TrueType font with the Latin accents our five languages need, for the host to load; null means
/// none was found and the host falls back to its built-in font.
/// </summary>
public static class FontLocator
{
    /// <summary>Preferred file names, best first: plain sans faces that carry Latin-1 and Latin Extended-A.</summary>
    static readonly string[] Preferred =
    {
        "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "FreeSans.ttf", "Ubuntu-R.ttf",
        "OpenSans-Regular.ttf", "Arial.ttf", "arial.ttf", "Verdana.ttf", "segoeui.ttf",
    };

    /// <summary>Folders searched (their subfolders too), in order; tests may replace them.</summary>
    public static List<string> SearchFolders { get; } = DefaultFolders();

    /// <summary>
    /// The characters to load from the font: printable ASCII, Latin-1 and Latin Extended-A (Italian, German,
    /// French and Spanish letters, the euro sign and typographic quotes).
    /// </summary>
    public static int[] LatinCodepoints()
    {
        var list = new List<int>(400);
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x20AC, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2013, 0x2014 });
        return list.ToArray();
    }

    /// <summary>The path of the best font found, or null.</summary>
    public static string? FindSystemFont()
    {
        foreach (var path in Candidates()) return path;
        return null;
    }

    /// <summary>Every font file found, best first (by preferred name, then by folder).</summary>
    public static IEnumerable<string> Candidates()
    {
        foreach (var name in Preferred)
            foreach (var folder in SearchFolders)
                foreach (var hit in Find(folder, name))
                    yield return hit;
    }

    /// <summary>
    /// The fonts found that pass <see cref="FontFileCheck"/>, best first, with the bytes that were checked, so the
    /// host loads exactly those. Each one skipped is logged with what is wrong with it.
    /// </summary>
    public static IEnumerable<(string Path, byte[] Data)> UsableFonts()
    {
        foreach (var path in Candidates())
        {
            byte[] data;
            try
            {
                if (new FileInfo(path).Length > FontFileCheck.MaxBytes) { Log.Warn($"font {path} skipped: larger than {FontFileCheck.MaxBytes / (1024 * 1024)} MiB"); continue; }
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"font {path} skipped: {e.Message}");
                continue;
            }
            var problem = FontFileCheck.Problem(data);
            if (problem != null) { Log.Warn($"font {path} skipped: {problem}"); continue; }
            yield return (path, data);
        }
    }

    static List<string> Find(string folder, string fileName)
    {
        var found = new List<string>();
        try
        {
            if (!Directory.Exists(folder)) return found;
            foreach (var f in Directory.EnumerateFiles(folder, fileName, SearchOption.AllDirectories)) found.Add(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        // Directory order is the file system's: sort so the same machine always picks the same font.
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    static List<string> DefaultFolders()
    {
        var list = new List<string>();
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome)) list.Add(Path.Combine(dataHome, "fonts"));
        if (!string.IsNullOrEmpty(home)) { list.Add(Path.Combine(home, ".local", "share", "fonts")); list.Add(Path.Combine(home, ".fonts")); }
        list.Add("/usr/share/fonts");
        list.Add("/usr/local/share/fonts");
        var win = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(win)) list.Add(win);
        list.Add("/System/Library/Fonts");
        list.Add("/Library/Fonts");
        return list;
    }
}
