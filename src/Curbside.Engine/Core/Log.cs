namespace Curbside.Engine;

/// <summary>Progress, warning and error lines to the console and, once a file is set, a log file.</summary>
public static class Log
{
    public enum Level { Info, Warning, Error }

    public readonly record struct Line(Level Level, string Text);

    static readonly object Gate = new();
    static StreamWriter? _file;
    static readonly List<Line> Recent = new();

    /// <summary>When false (tests, benchmarks) nothing is written to the console.</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Number of errors written since start or the last <see cref="ClearRecent"/>.</summary>
    public static int ErrorCount { get; private set; }
    public static int WarningCount { get; private set; }

    /// <summary>Raised for every line; the desktop host may show errors on screen.</summary>
    public static event Action<Line>? Written;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file?.Dispose();
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                _file = null;
                Console.Error.WriteLine($"[warning] could not open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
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
        lock (Gate)
        {
            if (level == Level.Error) ErrorCount++;
            if (level == Level.Warning) WarningCount++;
            if (Recent.Count >= 500) Recent.RemoveAt(0);
            Recent.Add(line);
            string prefix = level switch { Level.Warning => "[warning] ", Level.Error => "[error] ", _ => "" };
            if (ToConsole)
            {
                if (level == Level.Info) Console.Out.WriteLine(prefix + text);
                else Console.Error.WriteLine(prefix + text);
            }
            _file?.WriteLine(prefix + text);
        }
        Runtime.Current?.Logged.Add(line);
        Written?.Invoke(line);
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
