namespace Curbside.Engine;

/// <summary>
/// Progress, warning and error lines to the console and, once a file is set, a log file. Writing a line never
/// throws: a full or read-only disk must not stop the frame loop over a log line.
/// </summary>
public static class Log
{
    public enum Level { Info, Warning, Error }

    public readonly record struct Line(Level Level, string Text);

    /// <summary>A log file larger than this is moved to "NAME.1" when the next start opens it.</summary>
    public const long RotateAt = 1024 * 1024;

    static readonly object Gate = new();
    static TextWriter? _file;
    static string? _fileName;
    // Set once the file failed: its lines then go to standard error so nothing is lost.
    static bool _fileFailed;
    static bool _listenerFailed;
    static readonly List<Line> Recent = new();

    /// <summary>When false (tests, benchmarks) nothing is written to the console.</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Number of errors written since start or the last <see cref="ClearRecent"/>.</summary>
    public static int ErrorCount { get; private set; }
    public static int WarningCount { get; private set; }

    /// <summary>Raised for every line; the desktop host may show errors on screen.</summary>
    public static event Action<Line>? Written;

    /// <summary>
    /// Appends to the log file at <paramref name="path"/>, so a second start never wipes the first one's lines; a
    /// file past <see cref="RotateAt"/> is kept as "NAME.1" (replacing the one before) and a new one begun.
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                Rotate(path);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                OpenLocked(new StreamWriter(stream) { AutoFlush = true }, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                ConsoleError($"[warning] could not open log file {path}: {e.Message}; the log goes to the console only");
            }
        }
    }

    /// <summary>Logs into a writer of the caller's (tests give one that fails); the log disposes it when closed.</summary>
    internal static void OpenWriter(TextWriter writer, string name)
    {
        lock (Gate)
        {
            CloseFileLocked();
            OpenLocked(writer, name);
        }
    }

    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    public static void Info(string text) => Write(Level.Info, text);
    public static void Warn(string text) => Write(Level.Warning, text);
    public static void Error(string text) => Write(Level.Error, text);

    /// <summary>The last lines written (at most 500), oldest first.</summary>
    public static IReadOnlyList<Line> RecentLines { get { lock (Gate) return Recent.ToArray(); } }

    public static void ClearRecent()
    {
        lock (Gate) { Recent.Clear(); ErrorCount = 0; WarningCount = 0; }
    }

    static void Write(Level level, string text)
    {
        var line = new Line(level, text);
        Action<Line>? listeners;
        lock (Gate)
        {
            if (level == Level.Error) ErrorCount++;
            if (level == Level.Warning) WarningCount++;
            if (Recent.Count >= 500) Recent.RemoveAt(0);
            Recent.Add(line);
            string prefix = level switch { Level.Warning => "[warning] ", Level.Error => "[error] ", _ => "" };
            if (ToConsole)
            {
                if (level == Level.Info) ConsoleOut(prefix + text);
                else ConsoleError(prefix + text);
            }
            if (_file != null)
            {
                try { _file.WriteLine(prefix + text); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
                {
                    FileFailed(e);
                    if (!ToConsole) ConsoleError(prefix + text);
                }
            }
            else if (_fileFailed && !ToConsole) ConsoleError(prefix + text);
            listeners = Written;
        }
        Runtime.Current?.Logged.Add(line);
        if (listeners == null) return;
        try { listeners(line); }
        catch (Exception e)
        {
            // A listener that throws must not turn a log line into a crash; say so once.
            lock (Gate)
            {
                if (_listenerFailed) return;
                _listenerFailed = true;
            }
            ConsoleError($"[warning] a log listener failed and is ignored from now on: {e.Message}");
        }
    }

    static void OpenLocked(TextWriter writer, string name)
    {
        _file = writer;
        _fileName = name;
        _fileFailed = false;
    }

    static void FileFailed(Exception e)
    {
        var name = _fileName;
        var file = _file;
        _file = null;
        _fileName = null;
        _fileFailed = true;
        // Its buffer may still hold the line that failed: disposing may fail the same way.
        try { file?.Dispose(); } catch (Exception) { }
        ConsoleError($"[warning] could not write the log file {name}: {e.Message}; its lines go on to the console");
    }

    static void CloseFileLocked()
    {
        var file = _file;
        _file = null;
        _fileName = null;
        _fileFailed = false;
        try { file?.Dispose(); } catch (Exception) { }
    }

    static void Rotate(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length <= RotateAt) return;
        try { File.Move(path, path + ".1", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep appending to the big file rather than losing what it holds.
            ConsoleError($"[warning] could not set the log file {path} aside: {e.Message}");
        }
    }

    // The console may be a full disk or a closed pipe too.
    static void ConsoleOut(string text)
    {
        try { Console.Out.WriteLine(text); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    static void ConsoleError(string text)
    {
        try { Console.Error.WriteLine(text); } catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }
}

/// <summary>The lines logged while one runtime was current, so a world's own warnings can be read apart from another's.</summary>
public sealed class LogBook
{
    readonly List<Log.Line> _lines = new();

    /// <summary>Errors logged since the runtime started or the last <see cref="Clear"/>.</summary>
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    /// <summary>The last lines (at most 500), oldest first.</summary>
    public IReadOnlyList<Log.Line> Lines { get { lock (_lines) return _lines.ToArray(); } }

    internal void Add(Log.Line line)
    {
        lock (_lines)
        {
            if (line.Level == Log.Level.Error) ErrorCount++;
            if (line.Level == Log.Level.Warning) WarningCount++;
            if (_lines.Count >= 500) _lines.RemoveAt(0);
            _lines.Add(line);
        }
    }

    public void Clear()
    {
        lock (_lines) { _lines.Clear(); ErrorCount = 0; WarningCount = 0; }
    }
}
