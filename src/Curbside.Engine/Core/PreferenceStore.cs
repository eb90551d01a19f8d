using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Curbside.Engine;

/// <summary>
/// Key-value store of ints, floats and strings. Reads come from memory; every set is written through to SQLite at
/// once, and a <see cref="Batch"/> writes several sets as one commit. A file is judged read-only before anything
/// touches it: one that is not a store of ours is moved aside untouched (never deleted) and the game goes on with
/// defaults; a store that can be read but not written still loads, and changes last for the run.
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

    // Batch state: depth for nesting, the value each touched key had before the batch (null = absent), and
    // whether a write inside the batch failed (the transaction is then gone and the rest stays in memory).
    int _batchDepth;
    readonly Dictionary<string, (Kind kind, string value)?> _undo = new(StringComparer.Ordinal);
    bool _inTransaction;

    /// <summary>The file backing the store, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Where an unreadable store was moved, when that happened at open.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>True when values were loaded but changes cannot be written back (read-only file or folder).</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Commits SQLite made on this store's connection (one per single set, one per batch).</summary>
    internal int Commits { get; private set; }

    PreferenceStore(string? path) { FilePath = path; }

    /// <summary>A store that keeps nothing on disk (tests, benchmarks).</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>Opens (or creates) the store file; a file that is not ours is set aside and a fresh store made.</summary>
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
        switch (store.Inspect(out var why))
        {
            case Verdict.Missing:
                break;
            case Verdict.Ours:
                break;
            case Verdict.Unavailable:
                // Busy, locked, unreadable permissions and the like: the file may be fine, so it is left alone.
                store._values.Clear();
                Log.Error($"preference store {path} cannot be opened ({why}); the file is left as it is and settings will not be kept this run");
                return store;
            case Verdict.NotOurs:
                store.SetAside(why);
                if (store.SetAsidePath == null) return store;   // could not be moved: never write over it
                break;
        }
        if (!store.TryOpenForWriting(out var why2, out bool readOnly))
        {
            store.CloseDb();
            if (readOnly && store.HasLoadedFile)
            {
                store.IsReadOnly = true;
                Log.Error($"preference store {path} can be read but not written ({why2}); settings are loaded, but changes will not be kept after this run");
            }
            else Log.Error($"preference store {path} cannot be opened ({why2}); settings will not be kept this run");
        }
        return store;
    }

    /// <summary>
    /// The store file for a profile folder (DIR/prefs.db) or the user's data folder
    /// ($XDG_DATA_HOME/curbside, else $HOME/.local/share/curbside). Throws <see cref="DataFolderException"/> when
    /// neither gives a usable absolute folder, rather than falling back to the working directory.
    /// </summary>
    public static string DefaultPath(string? profileDir = null)
    {
        var folder = ResolveDataFolder(profileDir, Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetEnvironmentVariable("HOME"), Directory.Exists, out var error);
        if (folder == null) throw new DataFolderException(error!);
        return Path.Combine(folder, "prefs.db");
    }

    /// <summary>
    /// Where settings and the log live. A relative XDG_DATA_HOME is ignored (as the desktop conventions say); a
    /// HOME that is unset, relative or missing gives null and a message saying what to set.
    /// </summary>
    public static string? ResolveDataFolder(string? profileDir, string? xdgDataHome, string? home, Func<string, bool> folderExists, out string? error)
    {
        error = null;
        if (!string.IsNullOrEmpty(profileDir)) return profileDir;
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) return Path.Combine(xdgDataHome, "curbside");
        if (string.IsNullOrEmpty(home))
            error = "HOME is not set and neither is XDG_DATA_HOME";
        else if (!Path.IsPathRooted(home))
            error = $"HOME ({home}) is not an absolute path and XDG_DATA_HOME is not set";
        else if (!folderExists(home))
            error = $"HOME ({home}) does not exist and XDG_DATA_HOME is not set";
        else return Path.Combine(home, ".local", "share", "curbside");
        error += "; give a folder for settings and saves with --profile DIR or XDG_DATA_HOME";
        return null;
    }

    /// <summary>How long a store held by another program is waited for before the game goes on without it.</summary>
    internal static int BusyTimeoutSeconds = 3;

    // SQLite's primary result codes.
    const int SqliteError = 1, SqliteBusy = 5, SqliteLocked = 6, SqliteReadOnly = 8, SqliteCantOpen = 14,
        SqliteCorrupt = 11, SqliteNotADatabase = 26, SqliteAuth = 23, SqlitePerm = 3;

    enum Verdict { Missing, Ours, NotOurs, Unavailable }

    bool HasLoadedFile { get; set; }

    static readonly byte[] SqliteMagic = "SQLite format 3\0"u8.ToArray();

    /// <summary>Looks at the file without changing a byte of it and loads its values when it is a store of ours.</summary>
    Verdict Inspect(out string why)
    {
        why = "";
        if (!File.Exists(FilePath)) return Verdict.Missing;
        var head = new byte[SqliteMagic.Length];
        int got;
        try
        {
            using var f = new FileStream(FilePath!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            got = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return Verdict.Unavailable;
        }
        if (got == 0) { HasLoadedFile = true; return Verdict.Ours; }   // SQLite's own empty database
        if (got < head.Length || !head.AsSpan().SequenceEqual(SqliteMagic)) { why = "it is not a SQLite file"; return Verdict.NotOurs; }

        try
        {
            try
            {
                using var db = OpenReadOnly(immutable: false);
                return Judge(db, out why);
            }
            catch (SqliteException e) when (((e.SqliteErrorCode & 0xFF) is SqliteCantOpen or SqliteReadOnly) && !FolderWritable())
            {
                // A WAL store in a folder we cannot write: SQLite cannot make its shared-memory file, so read it
                // as a file nobody changes. Any -wal left by a crash stays on disk for a later writable run.
            }
            _values.Clear();
            using var frozen = OpenReadOnly(immutable: true);
            return Judge(frozen, out why);
        }
        catch (SqliteException e)
        {
            why = e.Message;
            int primary = e.SqliteErrorCode & 0xFF;
            return primary is SqliteCorrupt or SqliteNotADatabase or SqliteError ? Verdict.NotOurs : Verdict.Unavailable;
        }
        finally { SqliteConnection.ClearAllPools(); }
    }

    SqliteConnection OpenReadOnly(bool immutable)
    {
        string source = immutable ? new Uri(Path.GetFullPath(FilePath!)).AbsoluteUri + "?immutable=1" : FilePath!;
        var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = BusyTimeoutSeconds,
        }.ToString());
        db.Open();
        return db;
    }

    bool FolderWritable()
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath!))!;
        var probe = Path.Combine(dir, ".write-probe-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    static readonly string[] OurColumns = { "key", "kind", "value" };

    Verdict Judge(SqliteConnection db, out string why)
    {
        why = "";
        using (var check = db.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            var r = check.ExecuteScalar() as string;
            if (r != "ok") { why = $"integrity check said '{r}'"; return Verdict.NotOurs; }
        }
        bool hasTable = false;
        using (var schema = db.CreateCommand())
        {
            schema.CommandText = "SELECT type, name FROM sqlite_master;";
            using var rd = schema.ExecuteReader();
            while (rd.Read())
            {
                string type = rd.GetString(0), name = rd.GetString(1);
                if (type == "table" && name == "prefs") hasTable = true;
                else if (type == "index" && name == "sqlite_autoindex_prefs_1") { }
                else { why = $"it holds a {type} '{name}' that is not ours"; return Verdict.NotOurs; }
            }
        }
        if (hasTable)
        {
            var columns = new List<string>();
            using (var info = db.CreateCommand())
            {
                info.CommandText = "SELECT name FROM pragma_table_info('prefs') ORDER BY cid;";
                using var rd = info.ExecuteReader();
                while (rd.Read()) columns.Add(rd.GetString(0));
            }
            if (!columns.SequenceEqual(OurColumns)) { why = $"its table has the columns ({string.Join(", ", columns)})"; return Verdict.NotOurs; }
            var loaded = new Dictionary<string, (Kind, string)>(StringComparer.Ordinal);
            using (var read = db.CreateCommand())
            {
                read.CommandText = "SELECT key, kind, value FROM prefs WHERE typeof(key) = 'text' AND typeof(kind) = 'integer';";
                using var rd = read.ExecuteReader();
                while (rd.Read())
                {
                    var kind = (Kind)rd.GetInt64(1);
                    if (kind is not (Kind.Int or Kind.Float or Kind.String) || rd.IsDBNull(2)) continue;
                    loaded[rd.GetString(0)] = (kind, Convert.ToString(rd.GetValue(2), CultureInfo.InvariantCulture) ?? "");
                }
            }
            foreach (var kv in loaded) _values[kv.Key] = kv.Value;
        }
        HasLoadedFile = true;
        return Verdict.Ours;
    }

    /// <summary>Opens the judged (or fresh) file for writing; readOnly tells that the file could not be written.</summary>
    bool TryOpenForWriting(out string why, out bool readOnly)
    {
        why = "";
        readOnly = false;
        try
        {
            _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false, DefaultTimeout = BusyTimeoutSeconds }.ToString());
            _db.Open();
            // SQLite quietly opens a write-protected file for reading only; every write would then fail.
            if (SQLitePCL.raw.sqlite3_db_readonly(_db.Handle, "main") == 1) { why = "the file is write-protected"; readOnly = true; return false; }
            Exec("PRAGMA journal_mode=WAL;");
            Exec("PRAGMA synchronous=NORMAL;");
            Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL);");
            SQLitePCL.raw.sqlite3_commit_hook(_db.Handle, _ => { Commits++; return 0; }, null);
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
            readOnly = (e.SqliteErrorCode & 0xFF) is SqliteReadOnly or SqliteCantOpen or SqlitePerm or SqliteAuth;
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
        // The set-aside copy is named for the calendar time so the player can tell copies apart; it never feeds the
        // simulation, so the wall clock is fine here.
#pragma warning disable RS0030
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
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
            Log.Error($"preference store {FilePath} could not be read ({why}) nor moved aside ({e.Message}); it is left as it is and settings will not be kept this run");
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

    /// <summary>
    /// Runs <paramref name="writes"/> as one commit: a kill or a failed write leaves either all of its sets on disk
    /// or none. When <paramref name="writes"/> throws, nothing of it is written and the values it set are put back
    /// in memory too. A batch inside a batch joins the outer one.
    /// </summary>
    public void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        if (_batchDepth > 0)
        {
            _batchDepth++;
            try { writes(); }
            finally { _batchDepth--; }
            return;
        }
        _undo.Clear();
        BeginTransaction();
        _batchDepth = 1;
        try { writes(); }
        catch
        {
            _batchDepth = 0;
            RollBack();
            foreach (var (key, old) in _undo)
            {
                if (old is { } v) _values[key] = v;
                else _values.Remove(key);
            }
            _undo.Clear();
            throw;
        }
        _batchDepth = 0;
        _undo.Clear();
        Commit();
    }

    void BeginTransaction()
    {
        if (_db == null) return;
        try { Exec("BEGIN IMMEDIATE;"); _inTransaction = true; }
        catch (SqliteException e) { WriteFailed(e); }
    }

    void Commit()
    {
        if (!_inTransaction) return;
        _inTransaction = false;
        try { Exec("COMMIT;"); }
        catch (SqliteException e) { WriteFailed(e); RollBack(); }
    }

    void RollBack()
    {
        _inTransaction = false;
        // SQLite may have rolled back by itself (a full disk does); then there is nothing left to undo.
        try { if (_db != null && !_db.Handle!.IsInvalid && SQLitePCL.raw.sqlite3_get_autocommit(_db.Handle) == 0) Exec("ROLLBACK;"); }
        catch (SqliteException) { }
    }

    // Inside a batch whose transaction was lost no write may reach the file on its own: that would commit part of it.
    bool CanWrite => _db != null && (_batchDepth == 0 || _inTransaction);

    void Remember(string key)
    {
        if (_batchDepth > 0 && !_undo.ContainsKey(key))
            _undo[key] = _values.TryGetValue(key, out var old) ? old : null;
    }

    void Set(string key, Kind kind, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.kind == kind && old.value == value) return;
        Remember(key);
        _values[key] = (kind, value);
        if (!CanWrite || _upsert == null) return;
        try
        {
            _pKey!.Value = key; _pKind!.Value = (int)kind; _pValue!.Value = value;
            _upsert.ExecuteNonQuery();
        }
        catch (SqliteException e) { WriteFailed(e); }
    }

    public void DeleteKey(string key)
    {
        if (!_values.ContainsKey(key)) return;
        Remember(key);
        _values.Remove(key);
        if (!CanWrite || _delete == null) return;
        try { _delete.Parameters[0].Value = key; _delete.ExecuteNonQuery(); }
        catch (SqliteException e) { WriteFailed(e); }
    }

    public void DeleteAll()
    {
        foreach (var key in _values.Keys) Remember(key);
        _values.Clear();
        if (!CanWrite) return;
        try { Exec("DELETE FROM prefs;"); } catch (SqliteException e) { WriteFailed(e); }
    }

    public IEnumerable<string> Keys => _values.Keys;

    void WriteFailed(SqliteException e)
    {
        // A failed write inside a batch ends its transaction: what was written of it is undone, so none lands.
        if (_batchDepth > 0 && _inTransaction) RollBack();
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
    public static void Batch(Action writes) => S.Batch(writes);
}

/// <summary>No folder can be found for settings and saves.</summary>
public sealed class DataFolderException(string message) : Exception(message);
