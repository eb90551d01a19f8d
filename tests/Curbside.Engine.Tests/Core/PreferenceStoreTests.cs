/*
 * Tests PreferenceStore over temporary files: values by type across a reopen, a corrupt file, a
 * location that cannot be created, and a database locked by another connection. It also tests the
 * rules that choose the data folder, which DataFolderTests checks without touching the disk by
 * passing in its own existence test. The usual path is to open, change, dispose and open again, so
 * that the second store shows what reached the file. XDG_DATA_HOME and BusyTimeoutSeconds are
 * process-wide, so the tests that change them restore them in a finally.
 */
using Curbside.Engine;

namespace Curbside.Engine.Tests.Core;

/// <summary>
/// Shares one collection with the other classes that use the static Log, so xUnit does not run them
/// at the same time.
/// </summary>
[Collection(ProcessWide.Name)]
public class PreferenceStoreTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferenceStoreTests() { Log.ToConsole = false; Directory.CreateDirectory(_dir); }
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    string DbPath => Path.Combine(_dir, "prefs.db");

    [Fact]
    public void Values_survive_a_restart_with_types_kept_apart()
    {
        using (var s = PreferenceStore.Open(DbPath))
        {
            s.SetInt("money", 1500);
            s.SetFloat("volume", 0.25f);
            // Letters outside ASCII check that text comes back from the file unchanged.
            s.SetString("plate", "ÄBC-123 ü");
            s.SetInt("tmp", 1);
            s.DeleteKey("tmp");
            s.SetInt("money", 1750);   // overwrite
        }
        // A separate process would open the file afresh; a new store object over the same file is the same thing.
        using var again = PreferenceStore.Open(DbPath);
        Assert.Equal(1750, again.GetInt("money"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("ÄBC-123 ü", again.GetString("plate"));
        Assert.False(again.HasKey("tmp"));
        Assert.Equal(-1, again.GetInt("missing", -1));
        // A type mismatch is treated like a missing key: 0.25 is not rounded to 0, and the
        // caller's 42 comes back.
        Assert.Equal(42, again.GetInt("volume", 42));   // a float key read as int gives the default
        Assert.Equal("x", again.GetString("money", "x"));
    }

    [Fact]
    public void A_corrupt_store_is_set_aside_and_the_game_goes_on_with_defaults()
    {
        File.WriteAllText(DbPath, "this is not a database at all, just some bytes that look nothing like one");
        Log.ClearRecent();
        // This store stays open while the second one reads the same file, so the 10 must be
        // committed by SetInt itself and not at dispose.
        using var s = PreferenceStore.Open(DbPath);
        Assert.Equal(5, s.GetInt("anything", 5));
        Assert.NotNull(s.SetAsidePath);
        Assert.True(File.Exists(s.SetAsidePath));       // kept, not deleted
        Assert.Contains(Log.RecentLines, l => l.Level == Log.Level.Error && l.Text.Contains("moved to"));
        s.SetInt("money", 10);
        using var again = PreferenceStore.Open(DbPath);
        Assert.Equal(10, again.GetInt("money"));
    }

    [Fact]
    public void An_unwritable_location_keeps_values_for_the_run()
    {
        // A regular file stands where the parent folder should be, so creating the folder fails
        // even for root, which permissions alone would not ensure.
        var blocker = Path.Combine(_dir, "file-not-dir");
        File.WriteAllText(blocker, "x");
        using var s = PreferenceStore.Open(Path.Combine(blocker, "prefs.db"));
        s.SetInt("money", 3);
        Assert.Equal(3, s.GetInt("money"));
    }

    [Fact]
    public void Default_path_honours_profile_and_xdg()
    {
        // An explicit profile folder is used as it is, with no "curbside" folder added, unlike the
        // path under XDG_DATA_HOME below.
        Assert.Equal(Path.Combine("/tmp/p1", "prefs.db"), PreferenceStore.DefaultPath("/tmp/p1"));
        // May be null; passing null back to SetEnvironmentVariable removes the variable again.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg");
            Assert.Equal("/tmp/xdg/curbside/prefs.db", PreferenceStore.DefaultPath());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }
}

public class DataFolderTests
{
    /// <summary>
    /// Stands in for the disk: Existing.Contains is handed over as the "does this folder exist"
    /// test. "/not/yet/made" is missing from it on purpose, since a data home need not exist while
    /// a home folder must.
    /// </summary>
    static readonly HashSet<string> Existing = new() { "/home/ann", "/tmp/xdg" };

    [Theory]
    [InlineData("/tmp/p1", null, null, "/tmp/p1")]                              // a profile wins over everything
    [InlineData(null, "/tmp/xdg", "/home/ann", "/tmp/xdg/curbside")]
    [InlineData(null, "/not/yet/made", null, "/not/yet/made/curbside")]        // the data home is made when missing
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/curbside")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/curbside")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/curbside")]   // ignored, as the desktop conventions say
    public void The_data_folder_comes_from_the_profile_then_the_data_home_then_home(string? profile, string? xdg, string? home, string expected)
    {
        // For example, "relative/xdg" is skipped because it is not absolute, and "/home/ann" then
        // gives "/home/ann/.local/share/curbside". Skipping it is not an error, so error stays
        // null.
        Assert.Equal(expected, PreferenceStore.ResolveDataFolder(profile, xdg, home, Existing.Contains, out var error));
        Assert.Null(error);
    }

    [Theory]
    [InlineData(null, "is not set")]
    [InlineData("/home/gone", "does not exist")]
    [InlineData("", "is not set")]
    [InlineData("home/ann", "not an absolute path")]
    public void Without_a_usable_home_or_data_home_there_is_no_folder_never_the_working_directory(string? home, string why)
    {
        // An empty home counts as unset, "/home/gone" is absolute but not in Existing, and
        // "home/ann" is relative. All of them give null plus a reason that also points the player
        // to --profile.
        Assert.Null(PreferenceStore.ResolveDataFolder(null, null, home, Existing.Contains, out var error));
        Assert.Contains(why, error);
        Assert.Contains("--profile", error);
    }
}

[Collection(ProcessWide.Name)]
public class PreferenceStoreBusyTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-prefs-busy-" + Guid.NewGuid().ToString("N"));

    public PreferenceStoreBusyTests() { Log.ToConsole = false; Directory.CreateDirectory(_dir); }
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void A_store_held_by_another_program_is_left_alone_not_set_aside()
    {
        var path = Path.Combine(_dir, "prefs.db");
        using (var s = PreferenceStore.Open(path)) s.SetInt("money", 777);

        int old = PreferenceStore.BusyTimeoutSeconds;
        // One second is enough, because the holder does not let go during the test and a longer
        // wait would just slow it down.
        PreferenceStore.BusyTimeoutSeconds = 1;
        try
        {
            using (var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
            {
                holder.Open();
                using (var c = holder.CreateCommand())
                {
                    // The update changes no value but makes the connection write inside its
                    // exclusive transaction. The transaction is left open, so the lock lasts until
                    // holder is disposed, which then rolls it back.
                    c.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET value = value;";
                    c.ExecuteNonQuery();
                }
                Log.ClearRecent();
                // Declared after holder, so it is disposed first: the file is still locked for the
                // whole life of this store, its closing included.
                using var blocked = PreferenceStore.Open(path);
                Assert.Contains(Log.RecentLines, l => l.Level == Log.Level.Error && l.Text.Contains("left as it is"));
                Assert.Null(blocked.SetAsidePath);
                Assert.Empty(Directory.GetFiles(_dir, "*.unreadable-*"));
                blocked.SetInt("money", 5);           // kept for the run only
                Assert.Equal(5, blocked.GetInt("money"));
            }
            // Opened once the lock is gone. Reading 777 and not 5 shows that the blocked store did
            // not write its value later.
            using var again = PreferenceStore.Open(path);
            Assert.Equal(777, again.GetInt("money"));  // nothing was lost
        }
        finally { PreferenceStore.BusyTimeoutSeconds = old; }
    }
}
