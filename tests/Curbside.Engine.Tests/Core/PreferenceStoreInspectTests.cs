/*
 * Checks what PreferenceStore.Open makes of the file it finds. A file that is not its store is
 * moved aside unchanged and replaced, an empty one is taken over in place, a store copied with its
 * write-ahead log is read in full, and one that cannot be written is loaded while its changes stay
 * in memory. MakeForeign builds the unwelcome files, through Sql or as raw bytes. The tests then
 * look at SetAsidePath, IsReadOnly, the log and the bytes on disk, and several open the path a
 * second time to see what lasted.
 */
using System.Runtime.InteropServices;
using Curbside.Engine;
using Microsoft.Data.Sqlite;

namespace Curbside.Engine.Tests.Core;

/// <summary>
/// Tells the platform analyzer that the Unix file modes and libc calls used here are not for
/// Windows.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
[Collection(ProcessWide.Name)]
public sealed class PreferenceStoreInspectTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-inspect-" + Guid.NewGuid().ToString("N"));
    string DbPath => Path.Combine(_dir, "prefs.db");

    public PreferenceStoreInspectTests() { Log.ToConsole = false; Directory.CreateDirectory(_dir); }

    public void Dispose()
    {
        // The read-only folder case takes write permission off the folder, and entries cannot be
        // removed from such a folder by an ordinary user, so the mode is restored before the
        // delete.
        try { File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); } catch (IOException) { }
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Creates the database when the path is missing, runs every statement in the string, and
    /// closes the file before returning because the connection is not pooled.
    /// </summary>
    static void Sql(string path, string sql)
    {
        using var db = new SqliteConnection($"Data Source={path};Pooling=False");
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    // Files named like the store that are not ours to change.
    public static TheoryData<string> Foreign => new()
    {
        "another program's database",
        "another program's database in WAL mode",
        "a table named like ours with other columns",
        "our table and one more",
        "random bytes",
        "a SQLite header over damaged pages",
    };

    /// <summary>
    /// The case labels must match the strings in Foreign; a kind without a case would write no
    /// file, and the test's first ReadAllBytes would throw.
    /// </summary>
    void MakeForeign(string kind)
    {
        switch (kind)
        {
            case "another program's database":
                Sql(DbPath, "CREATE TABLE photos (id INTEGER PRIMARY KEY, name TEXT); INSERT INTO photos (name) VALUES ('beach');");
                break;
            case "another program's database in WAL mode":
                // WAL mode is recorded in the database file itself, so it is still in force when
                // the store opens the file later. Closing this last connection moves the row from
                // the log into the main file.
                Sql(DbPath, "PRAGMA journal_mode=WAL; CREATE TABLE notes (t TEXT); INSERT INTO notes VALUES ('keep me');");
                break;
            case "a table named like ours with other columns":
                // The table name matches but the columns do not, so a check by name alone would
                // wrongly accept this file.
                Sql(DbPath, "CREATE TABLE prefs (name TEXT, setting BLOB); INSERT INTO prefs VALUES ('x', x'00');");
                break;
            case "our table and one more":
                // prefs has the same columns as in the damaged-store case below; the extra
                // accounts table is what marks the file as foreign.
                Sql(DbPath, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL); CREATE TABLE accounts (who TEXT);");
                break;
            case "random bytes":
                var bytes = new byte[10000];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(DbPath, bytes);
                break;
            case "a SQLite header over damaged pages":
                Sql(DbPath, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value TEXT NOT NULL); INSERT INTO prefs VALUES ('money', 1, '5');");
                var db = File.ReadAllBytes(DbPath);
                // The first 100 bytes are the SQLite header and stay intact, so the file still
                // looks like a database until a page is read. The cast keeps the low eight bits:
                // at i = 100, 3100 becomes 28, which is no valid page type.
                for (int i = 100; i < db.Length; i++) db[i] = (byte)(i * 31);
                File.WriteAllBytes(DbPath, db);
                break;
        }
        SqliteConnection.ClearAllPools();
    }

    [Theory]
    [MemberData(nameof(Foreign))]
    public void A_file_that_is_not_our_store_is_set_aside_byte_for_byte_and_a_fresh_store_made(string kind)
    {
        MakeForeign(kind);
        // Read before Open touches the file, so the comparison covers the move as well as anything
        // Open did while inspecting.
        var original = File.ReadAllBytes(DbPath);
        Log.ClearRecent();
        using (var s = PreferenceStore.Open(DbPath))
        {
            Assert.NotNull(s.SetAsidePath);
            Assert.Equal(original, File.ReadAllBytes(s.SetAsidePath!));
            Assert.Empty(s.Keys);
            Assert.Contains(Log.RecentLines, l => l.Level == Log.Level.Error && l.Text.Contains("moved to"));
            s.SetInt("money", 12);
        }
        // The replacement must be recognised as the store's own; setting it aside again would lose
        // the 12 just saved.
        using var again = PreferenceStore.Open(DbPath);
        Assert.Null(again.SetAsidePath);
        Assert.Equal(12, again.GetInt("money"));
    }

    [Fact]
    public void A_foreign_database_keeps_its_own_rows_after_being_set_aside()
    {
        MakeForeign("another program's database in WAL mode");
        string aside;
        // The store is disposed before the moved file is opened, and only the path is carried out
        // of the block.
        using (var s = PreferenceStore.Open(DbPath)) aside = s.SetAsidePath!;
        using var db = new SqliteConnection($"Data Source={aside};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = "SELECT t FROM notes;";
        Assert.Equal("keep me", c.ExecuteScalar());
        // Finding no prefs table shows that the store did not create its schema in the foreign
        // database before moving it. SQLite integers arrive as long, hence 0L.
        c.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'prefs';";
        Assert.Equal(0L, c.ExecuteScalar());
    }

    [Fact]
    public void Values_a_killed_game_left_in_the_write_ahead_log_are_read()
    {
        var copy = Path.Combine(_dir, "copy");
        Directory.CreateDirectory(copy);
        // The copying happens inside this block because a clean close would fold the log into
        // prefs.db and remove it. GetFiles lists files and not folders, so the copy folder is not
        // picked up.
        using (var s = PreferenceStore.Open(DbPath))
        {
            s.SetInt("money", 777);
            s.SetFloat("fuel_left_0", 12f);
            // The files as a kill leaves them: the store still open, its commits in the -wal beside it.
            foreach (var f in Directory.GetFiles(_dir)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        }
        // Guards the test itself: without a log in the copy, the values could have come from the
        // main file and the reopen would prove nothing about recovery.
        Assert.True(File.Exists(Path.Combine(copy, "prefs.db-wal")));
        using var again = PreferenceStore.Open(Path.Combine(copy, "prefs.db"));
        Assert.Null(again.SetAsidePath);
        Assert.Equal((777, 12f), (again.GetInt("money"), again.GetFloat("fuel_left_0")));
    }

    [Theory]
    [InlineData("an empty file")]
    [InlineData("an empty database")]
    public void An_empty_file_or_database_becomes_our_store_in_place(string kind)
    {
        // Two different kinds of empty: a file of zero length, and a database made through SQLite
        // in which no table was created.
        if (kind == "an empty file") File.WriteAllBytes(DbPath, Array.Empty<byte>());
        else Sql(DbPath, "PRAGMA user_version = 0; VACUUM;");
        using (var s = PreferenceStore.Open(DbPath))
        {
            Assert.Null(s.SetAsidePath);
            s.SetInt("money", 3);
        }
        using var again = PreferenceStore.Open(DbPath);
        Assert.Equal(3, again.GetInt("money"));
        // Set-aside files carry ".unreadable-" in their names, so an empty result means nothing
        // was moved.
        Assert.Empty(Directory.GetFiles(_dir, "*.unreadable-*"));
    }

    /// <summary>
    /// Changes the user id that Linux checks for file access, for the calling thread alone; other
    /// threads keep their rights.
    /// </summary>
    [DllImport("libc", SetLastError = true)] static extern int setfsuid(int uid);
    [DllImport("libc")] static extern uint geteuid();

    /// <summary>
    /// Runs <paramref name="body"/> with the file permissions of an ordinary user: as root every file is writable,
    /// so the thread's file-system user is switched to "nobody" for the while (the store works on this thread).
    /// </summary>
    static void AsOrdinaryUser(Action body)
    {
        bool root = geteuid() == 0;
        if (root) setfsuid(65534);
        // body must finish on this thread, since work handed to another thread would run with
        // root's rights. The finally restores root even when an assertion throws, so later tests
        // on the thread are not left as "nobody".
        try { body(); }
        finally { if (root) setfsuid(0); }
    }

    /// <summary>
    /// Mode 0555. The rights for others matter when the tests run as root, because "nobody" is not
    /// the owner and must still enter the folder and read from it.
    /// </summary>
    const UnixFileMode ReadExecute = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
        | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
    const UnixFileMode ReadOnlyFile = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    [Theory]
    [InlineData("read-only folder")]
    [InlineData("read-only file")]
    public void A_readable_store_that_cannot_be_written_still_loads_and_says_once_that_changes_are_not_kept(string what)
    {
        using (var s = PreferenceStore.Open(DbPath)) { s.SetInt("money", 4321); s.SetFloat("volume", 0.3f); }
        // Closes idle pooled connections, which could otherwise keep the database and its -wal
        // file open past the dispose.
        SqliteConnection.ClearAllPools();
        Assert.False(File.Exists(DbPath + "-wal"));   // a clean close leaves the WAL store as one file
        // The file is read-only in both cases; the folder case also prevents SQLite from creating
        // -wal and -shm files beside it.
        File.SetUnixFileMode(DbPath, ReadOnlyFile);
        if (what == "read-only folder") File.SetUnixFileMode(_dir, ReadExecute);
        var original = File.ReadAllBytes(DbPath);
        Log.ClearRecent();

        AsOrdinaryUser(() =>
        {
            using var s = PreferenceStore.Open(DbPath);
            // The recent log lines serve as the failure message, since they may say why the store
            // did not end up read-only.
            Assert.True(s.IsReadOnly, string.Join(" / ", Log.RecentLines.Select(l => l.Text)));
            Assert.Null(s.SetAsidePath);
            Assert.Equal(4321, s.GetInt("money"));
            Assert.Equal(0.3f, s.GetFloat("volume"));
            // A plain set and a batch are both tried, so the single log line checked below shows
            // that a second change does not repeat the warning.
            s.SetInt("money", 5);
            Assert.Equal(5, s.GetInt("money"));
            s.Batch(() => s.SetInt("gold", 2));
        });

        // Counts warnings and errors together, so an extra complaint at either level fails the
        // test.
        var errors = Log.RecentLines.Where(l => l.Level >= Log.Level.Warning).ToList();
        Assert.Single(errors);
        Assert.Contains("will not be kept", errors[0].Text);
        Assert.Equal(original, File.ReadAllBytes(DbPath));
        Assert.Empty(Directory.GetFiles(_dir, "*.unreadable-*"));
    }
}
