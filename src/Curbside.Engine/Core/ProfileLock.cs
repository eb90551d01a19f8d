namespace Curbside.Engine;

/// <summary>
/// Keeps a profile folder to one running game: two games on one folder would each save over the other's progress.
/// The lock is an OS lock on an open "<folder>/.lock" file, so the OS lets go of it when the game exits or dies.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string FileName = ".lock";

    FileStream? _file;

    /// <summary>The folder this lock holds.</summary>
    public string Folder { get; }

    /// <summary>False when the folder cannot be written, so no lock file could be made (nothing can be saved there either).</summary>
    public bool Held => _file != null;

    ProfileLock(string folder, FileStream? file) { Folder = folder; _file = file; }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/> (made when missing). Returns null when another game holds it.
    /// A folder that cannot be written gives a lock that holds nothing: the store there can only be read.
    /// </summary>
    public static ProfileLock? TryTake(string folder)
    {
        var full = Path.GetFullPath(folder);
        var path = Path.Combine(full, FileName);
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new ProfileLock(full, null); }
        try
        {
            return new ProfileLock(full, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            // A read-only folder or lock file: a lock held for reading still keeps a second game out.
            if (!File.Exists(path)) return new ProfileLock(full, null);
            try { return new ProfileLock(full, new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None)); }
            catch (UnauthorizedAccessException) { return new ProfileLock(full, null); }
            catch (IOException) { return null; }
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
        catch (IOException)
        {
            return new ProfileLock(full, null);   // a read-only file system: no lock file can be made
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
