namespace Curbside.Engine;

/// <summary>
/// Screen pictures of one world (<see cref="RenderWorld.Capture"/>). <see cref="Request"/> asks the host to write the
/// next finished frame as a PNG file. Headless nothing is drawn: requests stay pending.
/// </summary>
public sealed class ScreenCapture
{
    readonly List<string> PendingPaths = new();

    /// <summary>True while a requested capture has not been written.</summary>
    public bool Pending { get { lock (PendingPaths) return PendingPaths.Count > 0; } }
    /// <summary>
    /// The picture of the last fulfilled capture (rows top to bottom) while anything still holds it: a full-screen
    /// shot is megabytes, and kept here for good it would hold them for the rest of the session.
    /// </summary>
    public TextureData? LastCapture => _last.TryGetTarget(out var t) ? t : null;
    readonly WeakReference<TextureData> _last = new(null!);
    /// <summary>Raised with the file path once a capture is written.</summary>
    public event Action<string>? Saved;
    /// <summary>Raised with the file path when a capture could not be written.</summary>
    public event Action<string>? Failed;

    public void Request(string pngPath)
    {
        if (string.IsNullOrWhiteSpace(pngPath)) throw new ArgumentException("a capture needs a file path");
        lock (PendingPaths) PendingPaths.Add(pngPath);
    }

    /// <summary>The host takes the waiting requests after a frame is drawn.</summary>
    public bool TakePending(List<string> into)
    {
        lock (PendingPaths)
        {
            if (PendingPaths.Count == 0) return false;
            into.AddRange(PendingPaths);
            PendingPaths.Clear();
            return true;
        }
    }

    /// <summary>The host writes a frame for the taken requests; errors are reported, never thrown.</summary>
    public void Fulfil(TextureData frame, IReadOnlyList<string> paths)
    {
        _last.SetTarget(frame);
        foreach (var p in paths)
        {
            try
            {
                Png.Save(frame, p);
                Log.Info($"screenshot saved to {p}");
                Saved?.Invoke(p);
            }
            catch (Exception e)
            {
                Log.Error($"could not save screenshot {p}: {e.Message}");
                Failed?.Invoke(p);
            }
        }
    }

    /// <summary>Drops waiting requests (tests).</summary>
    public void Reset() { lock (PendingPaths) PendingPaths.Clear(); _last.SetTarget(null!); }
}

