using System.Globalization;

namespace Curbside.Engine.Services.Scores;

/// <summary>
/// Achievements and leaderboards kept in the preference store, so they outlive the process and need no account.
/// The game defines its achievements, unlocks them and submits scores; the window reads the lists back.
/// </summary>
public sealed class ScoreBook
{
    /// <summary>Lines kept per leaderboard, best first.</summary>
    public const int BoardSize = 10;
    const int MaxNameLength = 24;

    readonly List<Achievement> _achievements = new();
    readonly Runtime? _runtime;
    PreferenceStore? _store;

    /// <summary>A book over its runtime's preference store.</summary>
    public ScoreBook(Runtime? runtime = null) => _runtime = runtime;

    /// <summary>The store written to: the runtime's own unless one is given.</summary>
    public PreferenceStore Store
    {
        get => _store ?? _runtime?.Prefs ?? throw new InvalidOperationException("a score book needs a runtime or a store");
        set => _store = value;
    }

    /// <summary>The defined achievements in the order they were defined, each with its stored unlock state.</summary>
    public IReadOnlyList<Achievement> Achievements
    {
        get
        {
            foreach (var a in _achievements) a.Unlocked = IsUnlocked(a.Id);
            return _achievements;
        }
    }

    /// <summary>An achievement unlocked for the first time (a toast may show it).</summary>
    public event Action<Achievement>? Unlocked;
    /// <summary>The game asked for the achievements screen or a leaderboard.</summary>
    public event Action<ScoreScreen, string?>? ShowRequested;

    /// <summary>Adds an achievement to the list (again with the same id replaces its words).</summary>
    public void Define(string id, string title, string description)
    {
        CheckKey(id, nameof(id));
        _achievements.RemoveAll(a => a.Id == id);
        _achievements.Add(new Achievement(id, title, description));
    }

    public bool IsUnlocked(string id) => IsKey(id) && Store.GetInt(AchievementKey(id)) == 1;

    /// <summary>Unlocks <paramref name="id"/>; true the first time. Unlocking again is harmless, as the menu does it at every start.</summary>
    public bool Unlock(string id)
    {
        if (!IsKey(id)) { Log.Warn($"achievement \"{id}\" cannot be stored: ids are letters, digits, '_', '-' and '.'"); return false; }
        if (IsUnlocked(id)) return false;
        Store.SetInt(AchievementKey(id), 1);
        var a = _achievements.Find(x => x.Id == id);
        if (a == null) Log.Warn($"achievement \"{id}\" was unlocked but never defined");
        else
        {
            a.Unlocked = true;
            Unlocked?.Invoke(a);
        }
        return true;
    }

    /// <summary>Enters a score in <paramref name="board"/>; kept when it is among the best <see cref="BoardSize"/>.</summary>
    public void Submit(string board, int score, string name)
    {
        CheckKey(board, nameof(board));
        var lines = new List<ScoreEntry>(Leaderboard(board)) { new(CleanName(name), score) };
        // Stable: an equal score submitted later stays below the earlier one.
        var sorted = lines.Select((e, i) => (e, i)).OrderByDescending(x => x.e.Score).ThenBy(x => x.i).Select(x => x.e).Take(BoardSize).ToList();
        var store = Store;
        store.Batch(() =>
        {
            for (int i = 0; i < sorted.Count; i++)
            {
                store.SetInt(BoardKey(board, i, "score"), sorted[i].Score);
                store.SetString(BoardKey(board, i, "name"), sorted[i].Name);
            }
            store.SetInt(BoardKey(board), sorted.Count);
        });
    }

    /// <summary>The board's lines, best first; empty when nothing was submitted.</summary>
    public IReadOnlyList<ScoreEntry> Leaderboard(string board)
    {
        CheckKey(board, nameof(board));
        var store = Store;
        int count = Math.Clamp(store.GetInt(BoardKey(board)), 0, BoardSize);
        var lines = new List<ScoreEntry>(count);
        for (int i = 0; i < count; i++)
            lines.Add(new ScoreEntry(store.GetString(BoardKey(board, i, "name"), "PLAYER"), store.GetInt(BoardKey(board, i, "score"))));
        return lines;
    }

    public void ShowAchievements() => ShowRequested?.Invoke(ScoreScreen.Achievements, null);

    public void ShowLeaderboard(string board)
    {
        CheckKey(board, nameof(board));
        ShowRequested?.Invoke(ScoreScreen.Leaderboard, board);
    }

    static string AchievementKey(string id) => "achievement_" + id;
    static string BoardKey(string board) => "leaderboard_" + board + "_count";
    static string BoardKey(string board, int i, string part) =>
        "leaderboard_" + board + "_" + i.ToString(CultureInfo.InvariantCulture) + "_" + part;

    static bool IsKey(string? s) =>
        !string.IsNullOrEmpty(s) && s.Length <= 64 && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');

    static void CheckKey(string s, string what)
    {
        if (!IsKey(s)) throw new ArgumentException($"\"{s}\" is not a usable {what}: letters, digits, '_', '-' and '.', at most 64", what);
    }

    static string CleanName(string? name)
    {
        var s = new string((name ?? "").Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (s.Length > MaxNameLength) s = s[..MaxNameLength];
        return s.Length == 0 ? "PLAYER" : s;
    }
}
