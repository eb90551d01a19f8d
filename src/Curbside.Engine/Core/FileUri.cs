namespace Curbside.Engine;

/// <summary>
/// file:// addresses of local files. Built by escaping, not by gluing "file://" to a path, so names with spaces, "#",
/// "%", "?" or letters beyond ASCII survive the way back to the same path.
/// </summary>
public static class FileUri
{
    /// <summary>The file URI of an absolute path.</summary>
    public static string FromPath(string absolutePath)
    {
        if (string.IsNullOrEmpty(absolutePath) || !Path.IsPathRooted(absolutePath))
            throw new ArgumentException($"a file address needs an absolute path, not '{absolutePath}'", nameof(absolutePath));
        var parts = absolutePath.Replace(Path.DirectorySeparatorChar, '/').Split('/');
        for (int i = 0; i < parts.Length; i++) parts[i] = Uri.EscapeDataString(parts[i]);
        var joined = string.Join('/', parts);
        // "/home/x" gives "file:///home/x"; a drive path "C:/x" gives "file:///C%3A/x", which reads back the same.
        return "file://" + (joined.StartsWith('/') ? joined : "/" + joined);
    }

    /// <summary>The local path of a file URI, or null (with the reason) when it is not one.</summary>
    public static string? ToPath(string uri, out string? error)
    {
        error = null;
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var u)) { error = $"'{uri}' is not an address"; return null; }
        if (!u.IsFile) { error = $"'{uri}' is not a local file address"; return null; }
        if (u.Fragment.Length > 0 || u.Query.Length > 0) { error = $"'{uri}' carries a query or fragment: an unescaped '#' or '?'"; return null; }
        return Uri.UnescapeDataString(u.AbsolutePath).Replace('/', Path.DirectorySeparatorChar);
    }
}
