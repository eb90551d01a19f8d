namespace Curbside.Engine;

/// <summary>
/// Names made of a prefix and a small index ("wp12"), one string per name for the whole process: a city gives its
/// thousands of lane points and lamp heads the same few hundred names over and over. The strings never change, so
/// sharing them shares no state between worlds.
/// </summary>
public static class IndexedNames
{
    // Above this an index is rare enough to get a string of its own.
    const int MaxShared = 4096;
    static readonly Dictionary<string, string[]> ByPrefix = new(StringComparer.Ordinal);

    public static string Get(string prefix, int index)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        if (index < 0 || index >= MaxShared) return prefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        lock (ByPrefix)
        {
            if (!ByPrefix.TryGetValue(prefix, out var names) || names.Length <= index)
            {
                var grown = new string[Math.Min(MaxShared, Math.Max(16, (index + 1) * 2))];
                names?.CopyTo(grown, 0);
                ByPrefix[prefix] = names = grown;
            }
            return names[index] ??= prefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
