namespace Curbside.Engine;

/// <summary>
/// The user's own folders (music, pictures) as the desktop's user-dirs file names them
/// ($XDG_CONFIG_HOME/user-dirs.dirs, else ~/.config/user-dirs.dirs), with the usual fallbacks.
/// </summary>
public static class UserFolders
{
    /// <summary>The music folder: the user-dirs entry, else ~/Music; null when there is no usable home.</summary>
    public static string? Music() => Lookup("XDG_MUSIC_DIR", Home(), ConfigHome(), "Music");

    /// <summary>The pictures folder: the user-dirs entry, else the home folder itself; null when there is no usable home.</summary>
    public static string? Pictures() => Lookup("XDG_PICTURES_DIR", Home(), ConfigHome(), null);

    /// <summary>
    /// The folder a user-dirs entry names, read from <paramref name="configHome"/>/user-dirs.dirs; when the file or the
    /// entry is missing, unreadable or not absolute, <paramref name="home"/>/<paramref name="fallback"/> (the home
    /// itself for a null fallback).
    /// </summary>
    public static string? Lookup(string entry, string? home, string? configHome, string? fallback)
    {
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) home = null;
        var named = ReadEntry(entry, home, configHome);
        if (named != null) return named;
        if (home == null) return null;
        return fallback == null ? home : Path.Combine(home, fallback);
    }

    static string? ReadEntry(string entry, string? home, string? configHome)
    {
        if (string.IsNullOrEmpty(configHome) || !Path.IsPathRooted(configHome))
            configHome = home == null ? null : Path.Combine(home, ".config");
        if (configHome == null) return null;
        string[] lines;
        try { lines = File.ReadAllLines(Path.Combine(configHome, "user-dirs.dirs")); }
        catch (Exception) { return null; }   // no file, or one we may not read: the fallback serves
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.StartsWith('#') || !line.StartsWith(entry + "=", StringComparison.Ordinal)) continue;
            var value = line[(entry.Length + 1)..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
            value = value.Replace("\\\"", "\"").Replace("\\\\", "\\");
            // Entries are either absolute or start with $HOME.
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
            {
                if (home == null) return null;
                var rest = value[5..].TrimStart('/');
                return rest.Length == 0 ? home : Path.Combine(home, rest);
            }
            return value.Length > 0 && Path.IsPathRooted(value) ? value : null;
        }
        return null;
    }

    static string? Home() => Environment.GetEnvironmentVariable("HOME");
    static string? ConfigHome() => Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
}
