/*
 * Checks unlocking, ranking, cleaning of input and screen requests of a ScoreBook over a
 * preference store. Tests about restarts open a store on a temporary file, close it and open the
 * same file again with a new book; the others use a store in memory. Open gives every book the
 * same two achievements, since definitions are made anew for each book and only progress is read
 * back.
 */
using Curbside.Engine.Services.Scores;

namespace Curbside.Engine.Tests.Services;

/// <summary>Achievements and leaderboards live in the store and read back after a restart.</summary>
public sealed class ScoreBookTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance, so tests running side by side don't share a store.
    /// </summary>
    readonly string _path = Path.Combine(Path.GetTempPath(), "curbside-scores-" + Guid.NewGuid().ToString("N") + ".db");

    public ScoreBookTests() => Log.ToConsole = false;

    public void Dispose()
    {
        // The trailing wildcard also removes any side files that were created next to the store
        // under the same name.
        foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(_path) + "*")) File.Delete(f);
    }

    ScoreBook Open(PreferenceStore store)
    {
        var book = new ScoreBook { Store = store };
        book.Define("rides_1", "First fare", "Complete a ride");
        book.Define("rides_10", "10 fares", "Complete 10 rides");
        return book;
    }

    [Fact]
    public void Unlocks_are_kept_across_a_restart_and_reported_once()
    {
        var heard = new List<string>();
        // The block ends before the file is opened again, so the second book can read only what
        // was really stored.
        using (var store = PreferenceStore.Open(_path))
        {
            var book = Open(store);
            book.Unlocked += a => heard.Add(a.Id);
            Assert.True(book.Unlock("rides_1"));
            Assert.False(book.Unlock("rides_1"));
        }
        using (var store = PreferenceStore.Open(_path))
        {
            var book = Open(store);
            // The second book reports to the same list, so a repeated report after the restart
            // would show up in the final comparison.
            book.Unlocked += a => heard.Add(a.Id);
            Assert.False(book.Unlock("rides_1"));
            Assert.Equal(new[] { ("rides_1", true), ("rides_10", false) }, book.Achievements.Select(a => (a.Id, a.Unlocked)));
        }
        Assert.Equal(new[] { "rides_1" }, heard);
    }

    [Fact]
    public void Leaderboard_keeps_the_best_ten_best_first_and_survives_a_restart()
    {
        using (var store = PreferenceStore.Open(_path))
        {
            var book = Open(store);
            // Scores run from 100 to 1200. With "Late" there are 13 entries, and the best ten are
            // P12, Late and P11 down to P4, so P1 to P3 drop off.
            for (int i = 1; i <= 12; i++) book.Submit("xp", i * 100, "P" + i);
            book.Submit("xp", 1200, "Late");   // ties stay below the earlier score
        }
        using (var store = PreferenceStore.Open(_path))
        {
            var board = Open(store).Leaderboard("xp");
            Assert.Equal(ScoreBook.BoardSize, board.Count);
            Assert.Equal(new ScoreEntry("P12", 1200), board[0]);
            Assert.Equal(new ScoreEntry("Late", 1200), board[1]);
            Assert.Equal(new ScoreEntry("P4", 400), board[^1]);
        }
    }

    [Fact]
    public void Bad_ids_and_names_are_refused_or_cleaned_and_nothing_is_lost()
    {
        var book = Open(PreferenceStore.InMemory());
        Assert.False(book.Unlock("no spaces"));
        Assert.False(book.Unlock(""));
        Assert.Throws<ArgumentException>(() => book.Submit("a;b", 1, "x"));
        // The control character is removed and the 40 letters are cut to 24.
        book.Submit("xp", 5, "\u0007" + new string('N', 40));
        Assert.Equal(new string('N', 24), book.Leaderboard("xp")[0].Name);
        // Asking for a board without scores gives an empty list, not an error.
        Assert.Empty(book.Leaderboard("other"));
    }

    [Fact]
    public void Show_calls_tell_the_window_which_screen()
    {
        var book = Open(PreferenceStore.InMemory());
        var asked = new List<(ScoreScreen, string?)>();
        book.ShowRequested += (s, b) => asked.Add((s, b));
        book.ShowAchievements();
        book.ShowLeaderboard("xp");
        // The achievements screen has no board to name, so its second value is null.
        Assert.Equal(new[] { (ScoreScreen.Achievements, (string?)null), (ScoreScreen.Leaderboard, "xp") }, asked);
    }
}
