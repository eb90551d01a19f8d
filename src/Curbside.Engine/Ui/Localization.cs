namespace Curbside.Engine.Ui;

/// <summary>
/// The game's texts by key in each language. <see cref="Get"/> answers in the current language, falling back to
/// English and then to the key itself. The current language is kept in the preference store under "Language".
/// Tables come from code (<see cref="Register(string, string, string)"/>) or from a text resource of comma-separated
/// rows: a header "KEY,English,Italian,..." and one row per key; fields may be quoted ("a, b" with "" for a quote),
/// \n in a field is a line break, and an empty field means "not translated" (English is used).
/// Each runtime owns one (<see cref="Runtime.Localization"/>); <see cref="Localization"/> reaches the current one.
/// </summary>
public sealed class LocalizationTable
{
    const string English = Localization.English;
    const string PrefKey = "Language";

    readonly Runtime _rt;
    readonly Dictionary<string, Dictionary<string, string>> Tables = new(StringComparer.Ordinal);
    readonly HashSet<string> Missing = new(StringComparer.Ordinal);

    internal LocalizationTable(Runtime rt) => _rt = rt;

    /// <summary>Bumped whenever a text or the language changes, so labels showing a key know to look it up again.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after the current language changed, so labels can refresh.</summary>
    public event Action? LanguageChanged;

    /// <summary>The language texts are given in; empty until one is chosen reads as English.</summary>
    public string CurrentLanguage
    {
        get => _rt.Prefs.GetString(PrefKey, English);
        set
        {
            var v = value ?? "";
            if (v == CurrentLanguage && _rt.Prefs.HasKey(PrefKey)) return;
            _rt.Prefs.SetString(PrefKey, v);
            Version++;
            LanguageChanged?.Invoke();
        }
    }

    public void Register(string language, string key, string text)
    {
        ArgumentNullException.ThrowIfNull(language);
        ArgumentNullException.ThrowIfNull(key);
        if (!Tables.TryGetValue(language, out var t)) Tables[language] = t = new Dictionary<string, string>(StringComparer.Ordinal);
        t[key] = text ?? "";
        Version++;
    }

    public void Register(string language, IEnumerable<KeyValuePair<string, string>> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        foreach (var kv in table) Register(language, kv.Key, kv.Value);
    }

    /// <summary>The text of a key in the current language, else in English, else the key.</summary>
    public string Get(string key)
    {
        if (string.IsNullOrEmpty(key)) return key ?? "";
        var lang = CurrentLanguage;
        if (lang.Length > 0 && Tables.TryGetValue(lang, out var t) && t.TryGetValue(key, out var s)) return s;
        if (Tables.TryGetValue(English, out var en) && en.TryGetValue(key, out s)) return s;
        if (Missing.Add(key)) Log.Warn($"localisation: no text for '{key}'");
        return key;
    }

    public bool Has(string key, string? language = null)
        => Tables.TryGetValue(language ?? CurrentLanguage, out var t) && t.ContainsKey(key);

    /// <summary>Loads a table in the comma-separated form; returns the number of keys read. Bad rows are skipped with a warning.</summary>
    public int LoadTable(string text, string source = "table")
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var rows = ParseRows(text);
        if (rows.Count == 0) return 0;
        var header = rows[0];
        if (header.Count < 2) { Log.Warn($"localisation {source}: the header names no language"); return 0; }
        int keys = 0;
        for (int r = 1; r < rows.Count; r++)
        {
            var row = rows[r];
            if (row.Count == 0 || (row.Count == 1 && row[0].Length == 0)) continue;
            if (row[0].Length == 0) { Log.Warn($"localisation {source}: row {r + 1} has no key"); continue; }
            if (row.Count > header.Count) Log.Warn($"localisation {source}: row {r + 1} ('{row[0]}') has more fields than languages");
            for (int c = 1; c < header.Count && c < row.Count; c++)
                if (header[c].Length > 0 && row[c].Length > 0) Register(header[c], row[0], row[c].Replace("\\n", "\n"));
            keys++;
        }
        return keys;
    }

    /// <summary>Loads a table from a text resource; false (with a warning) when it is missing.</summary>
    public bool LoadResource(string path)
    {
        var text = _rt.Resources.Text(path);
        if (text == null) { Log.Warn($"localisation: no text resource '{path}'"); return false; }
        return LoadTable(text, path) > 0;
    }

    /// <summary>Forgets every table (tests).</summary>
    public void Clear()
    {
        Tables.Clear();
        Missing.Clear();
        Version++;
    }

    static List<List<string>> ParseRows(string text)
    {
        var rows = new List<List<string>>();
        var row = new List<string>();
        var field = new System.Text.StringBuilder();
        bool quoted = false, any = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                if (c == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"') { field.Append('"'); i++; }
                    else quoted = false;
                }
                else field.Append(c);
                continue;
            }
            switch (c)
            {
                case '"' when field.Length == 0: quoted = true; any = true; break;
                case ',': row.Add(field.ToString()); field.Clear(); any = true; break;
                case '\r': break;
                case '\n':
                    row.Add(field.ToString()); field.Clear();
                    rows.Add(row); row = new List<string>(); any = false;
                    break;
                default: field.Append(c); any = true; break;
            }
        }
        if (any || field.Length > 0) { row.Add(field.ToString()); rows.Add(row); }
        return rows;
    }
}

/// <summary>The current runtime's texts by key, for game code.</summary>
public static class Localization
{
    public const string English = "English";
    public static readonly string[] Languages = { "English", "Italian", "German", "French", "Spanish" };

    static LocalizationTable T => Runtime.Current?.Localization ?? throw new InvalidOperationException("no runtime: texts belong to a running world");

    /// <summary>Bumped whenever a text or the language changes, so labels showing a key know to look it up again.</summary>
    public static int Version => Runtime.Current?.Localization.Version ?? 0;
    /// <summary>The language texts are given in; empty until one is chosen reads as English.</summary>
    public static string CurrentLanguage { get => T.CurrentLanguage; set => T.CurrentLanguage = value; }
    public static void Register(string language, string key, string text) => T.Register(language, key, text);
    public static void Register(string language, IEnumerable<KeyValuePair<string, string>> table) => T.Register(language, table);
    /// <summary>The text of a key in the current language, else in English, else the key.</summary>
    public static string Get(string key) => T.Get(key);
    public static bool Has(string key, string? language = null) => T.Has(key, language);
    /// <summary>Loads a table in the comma-separated form; returns the number of keys read.</summary>
    public static int LoadTable(string text, string source = "table") => T.LoadTable(text, source);
    /// <summary>Loads a table from a text resource; false (with a warning) when it is missing.</summary>
    public static bool LoadResource(string path) => T.LoadResource(path);
}
