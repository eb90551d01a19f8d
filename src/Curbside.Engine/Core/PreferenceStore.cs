using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Curbside.Engine;

/// <summary>
/// Key-value store of ints, floats and strings. Reads come from memory; every set is written through to SQLite at
/// once. A store file that cannot be read is moved aside (never deleted) and the game goes on with defaults.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    enum Kind { Int = 1, Float = 2, String = 3 }

    readonly Dictionary<string, (Kind kind, string value)> _values = new(StringComparer.Ordinal);
    SqliteConnection? _db;
    SqliteCommand? _upsert;
    SqliteParameter? _pKey, _pKind, _pValue;
    SqliteCommand? _delete;
    bool _writeFailedLogged;

    /// <summary>The file backing the store, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Where an unreadable store was moved, when that happened at open.</summary>
    public string? SetAsidePath { get; private set; }

    PreferenceStore(string? path) { FilePath = path; }

    /// <summary>A store that keeps nothing on disk (tests, benchmarks).</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>Opens (or creates) the store file; an unreadable file is set aside and a fresh store made.</summary>
    public static PreferenceStore Open(string path)
    {
        var store = new PreferenceStore(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        }
        catch (Exception e)
        {
            Log.Error($"preference folder for {path} cannot be made ({e.Message}); settings will not be kept this run");
            return store;
        }
        if (!store.TryOpen(out var why, out bool corrupt))
        {
            store.CloseDb();
            if (!corrupt)
            {
                // Busy, locked, unreadable permissions and the like: the file may be fine, so it is left alone.
                store._values.Clear();
                Log.Error($"preference store {path} cannot be opened ({why}); the file is left as it is and settings will not be kept this run");
                return store;
            }
            store.SetAside(why);
            if (!store.TryOpen(out var why2, out _))
            {
                store.CloseDb();
                Log.Error($"preference store {path} cannot be opened ({why2}); settings will not be kept this run");
            }
        }
        return store;
    }

    /// <summary>Default file: $XDG_DATA_HOME/curbside/prefs.db (or ~/.local/share), or DIR/prefs.db for a profile.</summary>
    public static string DefaultPath(string? profileDir = null)
    {
        if (!string.IsNullOrEmpty(profileDir)) return Path.Combine(profileDir, "prefs.db");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "curbside", "prefs.db");
    }

    /// <summary>How long a store held by another program is waited for before the game goes on without it.</summary>
    internal static int BusyTimeoutSeconds = 3;

    // SQLite's primary result codes that mean the file itself is damaged or is not a store.
    const int SqliteCorrupt = 11, SqliteNotADatabase = 26;

    bool TryOpen(out string why, out bool corrupt)
    {
        why = "";
        corrupt = false;
        try
        {
            _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false, DefaultTimeout = BusyTimeoutSeconds }.ToString());
            _db.Open();
            Exec("PRAGMA journal_mode=WAL;");
            Exec("PRAGMA synchronous=NORMAL;");
            using (var check = _db.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check;";
                var r = check.ExecuteScalar() as string;
                if (r != "ok") { why = $"integrity check said '{r}'"; corrupt = true; return false; }
            }
            Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL);");
            var loaded = new Dictionary<string, (Kind, string)>(StringComparer.Ordinal);
            using (var read = _db.CreateCommand())
            {
                read.CommandText = "SELECT key, kind, value FROM prefs;";
                using var rd = read.ExecuteReader();
                while (rd.Read())
                {
                    var kind = (Kind)rd.GetInt32(1);
                    if (kind is not (Kind.Int or Kind.Float or Kind.String)) continue;
                    loaded[rd.GetString(0)] = (kind, rd.GetString(2));
                }
            }
            foreach (var kv in loaded) _values[kv.Key] = kv.Value;
            _upsert = _db.CreateCommand();
            _upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
            _pKey = _upsert.Parameters.Add("$k", SqliteType.Text);
            _pKind = _upsert.Parameters.Add("$t", SqliteType.Integer);
            _pValue = _upsert.Parameters.Add("$v", SqliteType.Text);
            _upsert.Prepare();
            _delete = _db.CreateCommand();
            _delete.CommandText = "DELETE FROM prefs WHERE key = $k;";
            _delete.Parameters.Add("$k", SqliteType.Text);
            return true;
        }
        catch (SqliteException e)
        {
            why = e.Message;
            int primary = e.SqliteErrorCode & 0xFF;
            // A table of another shape (SQLITE_ERROR on our statements) is as unusable as a damaged file.
            corrupt = primary is SqliteCorrupt or SqliteNotADatabase or 1;
            return false;
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or InvalidOperationException)
        {
            why = e.Message;
            corrupt = true;   // rows of an unexpected shape
            return false;
        }
    }

    void Exec(string sql)
    {
        using var c = _db!.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    void CloseDb()
    {
        _upsert?.Dispose(); _upsert = null;
        _delete?.Dispose(); _delete = null;
        _db?.Dispose(); _db = null;
        SqliteConnection.ClearAllPools();
    }

    void SetAside(string why)
    {
        _values.Clear();
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = FilePath + ".unreadable-" + stamp;
        try
        {
            File.Move(FilePath!, aside);
            foreach (var extra in new[] { "-wal", "-shm" })
                if (File.Exists(FilePath + extra)) File.Move(FilePath + extra, aside + extra);
            SetAsidePath = aside;
            Log.Error($"preference store {FilePath} could not be read ({why}); it was moved to {aside} and the game starts with default settings");
        }
        catch (Exception e)
        {
            Log.Error($"preference store {FilePath} could not be read ({why}) nor moved aside ({e.Message})");
        }
    }

    // ----- reads (memory) -----

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var v) && v.kind == Kind.Int && int.TryParse(v.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => _values.TryGetValue(key, out var v) && v.kind == Kind.Float && float.TryParse(v.value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var v) && v.kind == Kind.String ? v.value : defaultValue;

    // ----- writes (through to disk at once) -----

    public void SetInt(string key, int value) => Set(key, Kind.Int, value.ToString(CultureInfo.InvariantCulture));
    public void SetFloat(string key, float value) => Set(key, Kind.Float, value.ToString("R", CultureInfo.InvariantCulture));
    public void SetString(string key, string value) => Set(key, Kind.String, value ?? "");

    void Set(string key, Kind kind, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.kind == kind && old.value == value) return;
        _values[key] = (kind, value);
        if (_upsert == null) return;
        try
        {
            _pKey!.Value = key; _pKind!.Value = (int)kind; _pValue!.Value = value;
            _upsert.ExecuteNonQuery();
        }
        catch (SqliteException e) { WriteFailed(e); }
    }

    public void DeleteKey(string key)
    {
        if (!_values.Remove(key) || _delete == null) return;
        try { _delete.Parameters[0].Value = key; _delete.ExecuteNonQuery(); }
        catch (SqliteException e) { WriteFailed(e); }
    }

    public void DeleteAll()
    {
        _values.Clear();
        if (_db == null) return;
        try { Exec("DELETE FROM prefs;"); } catch (SqliteException e) { WriteFailed(e); }
    }

    public IEnumerable<string> Keys => _values.Keys;

    void WriteFailed(SqliteException e)
    {
        if (_writeFailedLogged) return;
        _writeFailedLogged = true;
        Log.Error($"preference store {FilePath} could not be written ({e.Message}); changes are kept for this run only");
    }

    public void Dispose() => CloseDb();
}

/// <summary>The current runtime's preference store (<see cref="Runtime.Prefs"/>), for game code.</summary>
public static class Prefs
{
    static PreferenceStore S => Runtime.Current?.Prefs ?? throw new InvalidOperationException("no runtime: preferences belong to a running world");

    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
}
