/*
 * Exercises PreferenceStore.Batch, mostly against a real SQLite file in a temporary folder made
 * for the running test. A test stores starting values, runs a batch that finishes, throws or has a
 * write refused, then compares what the store's getters return with what the file holds. OnDisk
 * supplies the second view through a connection of its own, so it sees committed rows and nothing
 * of a transaction still open. The last test repeats the finished and thrown cases on a store
 * without a file.
 */
using Curbside.Engine;
using Microsoft.Data.Sqlite;

namespace Curbside.Engine.Tests.Core;

/// <summary>
/// Log is static, so its settings and recent lines are shared by the whole process; xUnit runs
/// classes of one collection one after another, which keeps their log lines apart.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class PreferenceStoreBatchTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-batch-" + Guid.NewGuid().ToString("N"));
    string DbPath => Path.Combine(_dir, "prefs.db");

    public PreferenceStoreBatchTests() { Log.ToConsole = false; Directory.CreateDirectory(_dir); }
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>What another process would find in the file right now.</summary>
    Dictionary<string, string> OnDisk()
    {
        var found = new Dictionary<string, string>();
        // Unpooled, so disposing the connection really closes the file and Dispose can delete the
        // folder.
        using var db = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = "SELECT key, value FROM prefs;";
        using var rd = c.ExecuteReader();
        while (rd.Read()) found[rd.GetString(0)] = rd.GetString(1);
        return found;
    }

    [Fact]
    public void A_batch_is_one_commit_that_no_reader_sees_half_of()
    {
        using var s = PreferenceStore.Open(DbPath);
        s.SetInt("money", 100);
        // Taken after the first SetInt, so the difference checked below belongs to the batch
        // alone.
        int before = s.Commits;
        Dictionary<string, string>? midway = null;
        s.Batch(() =>
        {
            s.SetInt("money", 40);
            s.SetFloat("fuel", 12.5f);
            s.Batch(() => s.SetInt("totaltime", 90));   // joins the outer batch
            midway = OnDisk();
            Assert.Equal(40, s.GetInt("money"));          // reads inside the batch see its own sets
        });
        // midway was read after the inner batch had ended, so an inner batch that committed by
        // itself would show up here as 40 and a totaltime row.
        Assert.Equal("100", midway!["money"]);
        Assert.False(midway.ContainsKey("fuel"));
        Assert.False(midway.ContainsKey("totaltime"));
        Assert.Equal(before + 1, s.Commits);
        var after = OnDisk();
        Assert.Equal(("40", "12.5", "90"), (after["money"], after["fuel"], after["totaltime"]));
    }

    [Fact]
    public void A_batch_that_throws_leaves_none_of_it_on_disk_or_in_memory()
    {
        using (var s = PreferenceStore.Open(DbPath))
        {
            s.SetInt("money", 100);
            s.SetString("plate", "OLD");
            // The exception must come out of Batch to the caller. money is set twice, so the undo
            // has to return to 100, the value before the batch, and not to 40, the value before
            // the last set.
            Assert.Throws<InvalidOperationException>(() => s.Batch(() =>
            {
                s.SetInt("money", 40);
                s.SetInt("fresh", 1);
                s.DeleteKey("plate");
                s.SetInt("money", 30);
                throw new InvalidOperationException("the save went wrong half way");
            }));
            Assert.Equal(100, s.GetInt("money"));
            Assert.False(s.HasKey("fresh"));
            Assert.Equal("OLD", s.GetString("plate"));
            s.SetInt("later", 7);   // the store goes on writing after a failed batch
        }
        using var again = PreferenceStore.Open(DbPath);
        Assert.Equal(100, again.GetInt("money"));
        Assert.False(again.HasKey("fresh"));
        Assert.Equal("OLD", again.GetString("plate"));
        Assert.Equal(7, again.GetInt("later"));
    }

    [Fact]
    public void A_write_that_fails_inside_a_batch_takes_the_whole_batch_back_off_the_disk()
    {
        using var s = PreferenceStore.Open(DbPath);
        s.SetInt("money", 100);
        // Another writer makes one key refuse to be stored, as a full disk would refuse a page.
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var c = other.CreateCommand();
            // ABORT undoes the failing statement but leaves the transaction open, so the row for
            // money would still be committed unless the store rolls back the whole batch.
            c.CommandText = "CREATE TRIGGER refuse BEFORE INSERT ON prefs WHEN NEW.key = 'fuel' BEGIN SELECT RAISE(ABORT, 'disk says no'); END;";
            c.ExecuteNonQuery();
        }
        Log.ClearRecent();
        // No exception is expected here: unlike a throw from the body, a refused write stays
        // inside the store.
        s.Batch(() =>
        {
            s.SetInt("money", 40);
            s.SetFloat("fuel", 3f);
            s.SetInt("totaltime", 90);
        });
        var disk = OnDisk();
        Assert.Equal("100", disk["money"]);
        Assert.False(disk.ContainsKey("totaltime"));
        // The run goes on with what the player did, and says once that it is not kept.
        Assert.Equal((40, 3f, 90), (s.GetInt("money"), s.GetFloat("fuel"), s.GetInt("totaltime")));
        Assert.Single(Log.RecentLines, l => l.Level == Log.Level.Error && l.Text.Contains("could not be written"));
    }

    [Fact]
    public void An_in_memory_store_runs_batches_and_undoes_a_thrown_one()
    {
        var s = PreferenceStore.InMemory();
        s.Batch(() => { s.SetInt("a", 1); s.SetInt("b", 2); });
        // DeleteAll follows a set of one key, so the undo must bring back both the overwritten a
        // and the untouched b.
        Assert.ThrowsAny<Exception>(() => s.Batch(() => { s.SetInt("a", 5); s.DeleteAll(); throw new IOException(); }));
        Assert.Equal((1, 2), (s.GetInt("a"), s.GetInt("b")));
    }
}
