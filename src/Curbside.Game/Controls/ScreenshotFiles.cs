using Curbside.Engine;

namespace Curbside.Game.Controls;

/// <summary>Where screenshots go: the user's pictures folder (else the home folder), each under a name of its own.</summary>
public static class ScreenshotFiles
{
    public const string Prefix = "curbside-";

    /// <summary>The user's pictures folder, or the home folder; null when neither can be told.</summary>
    public static string? Folder() => UserFolders.Pictures();

    /// <summary>
    /// Claims the first free name "curbside-0001.png", "curbside-0002.png", ... (or with the given kind, such as
    /// "large") in <paramref name="folder"/> by creating it empty, so no other shot, here or in another running game,
    /// can take it. Null, with the reason, when the folder cannot be written.
    /// </summary>
    public static string? Claim(string folder, string? kind, out string? error)
    {
        error = null;
        try
        {
            Directory.CreateDirectory(folder);
            string stem = Prefix + (string.IsNullOrEmpty(kind) ? "" : kind + "-");
            for (int n = 1; n < 1_000_000; n++)
            {
                var path = Path.Combine(folder, $"{stem}{n:0000}.png");
                if (File.Exists(path)) continue;
                try
                {
                    using (new FileStream(path, FileMode.CreateNew, FileAccess.Write)) { }
                    return path;
                }
                catch (IOException) when (File.Exists(path)) { }   // taken meanwhile: try the next
            }
            error = $"no free screenshot name left in {folder}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot write screenshots to {folder}: {e.Message}";
        }
        return null;
    }

    /// <summary>Removes a claimed name whose picture was never written.</summary>
    public static void Unclaim(string path)
    {
        try
        {
            var f = new FileInfo(path);
            if (f.Exists && f.Length == 0) f.Delete();
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
