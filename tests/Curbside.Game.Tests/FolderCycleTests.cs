/*
 * Guards the layering of the game's source folders by reading the source as text.
 * FolderGraph.Edges turns a folder tree into a graph of which folder names which, Cycles finds the
 * groups that reach each other, and Describe writes them out for the failure message. One test
 * runs this over the real game source and is skipped when that is not found; the other runs it
 * over small trees written to a temporary folder.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Curbside.Game.Tests;

/// <summary>
/// The game's top folders reference each other one way only. A reference is a <c>using Curbside.Game.X</c> or a
/// qualified <c>Curbside.Game.X.</c> name in a .cs file of another folder; Content builds the scenes from every
/// folder and is left out.
/// </summary>
public static partial class FolderGraph
{
    /// <summary>
    /// Captures the letters right after the prefix, so Curbside.Game.A.Thing yields A. Using lines
    /// and qualified names match alike.
    /// </summary>
    [GeneratedRegex(@"\bCurbside\.Game\.([A-Za-z]+)")]
    private static partial Regex Reference();

    /// <summary>
    /// The dot stops at the line end, so this cuts from the first double slash to the end of that
    /// line only.
    /// </summary>
    [GeneratedRegex(@"//.*")]
    private static partial Regex LineComment();

    static readonly string[] LeftOut = { "bin", "obj", "Content" };

    /// <summary>Each folder's references to the other folders, with the files that make each one.</summary>
    public static Dictionary<string, Dictionary<string, SortedSet<string>>> Edges(string root)
    {
        // This set also decides which names count: a captured word that is not a folder here, such
        // as a type directly in Curbside.Game, makes no edge.
        var folders = Directory.GetDirectories(root).Select(Path.GetFileName).OfType<string>()
            .Where(f => !LeftOut.Contains(f)).ToHashSet();
        var edges = new Dictionary<string, Dictionary<string, SortedSet<string>>>();
        foreach (var own in folders)
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, own), "*.cs", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(root, file);
                // LeftOut covers the top level only, so build folders deeper down are dropped
                // here.
                if (rel.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj")) continue;
                var text = LineComment().Replace(File.ReadAllText(file), "");
                foreach (Match m in Reference().Matches(text))
                {
                    var other = m.Groups[1].Value;
                    if (other == own || !folders.Contains(other)) continue;
                    // Entries appear with the first reference, so a folder that references nothing
                    // has no key, and readers must use TryGetValue.
                    if (!edges.TryGetValue(own, out var outs)) edges[own] = outs = new();
                    if (!outs.TryGetValue(other, out var files)) outs[other] = files = new(StringComparer.Ordinal);
                    // Forward slashes keep the messages the same on every platform.
                    files.Add(rel.Replace('\\', '/'));
                }
            }
        }
        return edges;
    }

    /// <summary>The groups of two or more folders that reach each other, each sorted by name.</summary>
    public static List<List<string>> Cycles(Dictionary<string, Dictionary<string, SortedSet<string>>> edges)
    {
        // Tarjan's strongly connected components.
        var index = new Dictionary<string, int>();
        // The lowest index known to be reachable from a folder; a folder whose low equals its own
        // index is the first visited of its group.
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var found = new List<List<string>>();
        int next = 0;
        // With A and B naming each other, A gets index 0 and B gets 1. B sees A on the stack, so
        // its low becomes 0 and it returns without popping. A then has low 0 equal to its index
        // and pops both as one group.
        void Strong(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            if (edges.TryGetValue(v, out var outs))
                foreach (var w in outs.Keys)
                {
                    if (!index.ContainsKey(w)) { Strong(w); low[v] = Math.Min(low[v], low[w]); }
                    else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
                }
            // Not the first of its group: it stays on the stack for the one that is to pop.
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); group.Add(x); } while (x != v);
            // A folder alone is no cycle, and Edges records no reference from a folder to itself.
            if (group.Count > 1) { group.Sort(StringComparer.Ordinal); found.Add(group); }
        }
        // Starting in name order makes the result independent of dictionary order.
        foreach (var v in edges.Keys.OrderBy(k => k, StringComparer.Ordinal))
            if (!index.ContainsKey(v)) Strong(v);
        return found;
    }

    /// <summary>Each cycle with the references inside it and the files that make them.</summary>
    public static string Describe(List<List<string>> cycles, Dictionary<string, Dictionary<string, SortedSet<string>>> edges)
    {
        var sb = new StringBuilder();
        foreach (var group in cycles)
        {
            sb.AppendLine("cycle: " + string.Join(" <-> ", group));
            // Lists only references that stay inside the group, as the others are no part of the
            // cycle.
            foreach (var from in group)
                if (edges.TryGetValue(from, out var outs))
                    foreach (var (to, files) in outs.Where(e => group.Contains(e.Key)).OrderBy(e => e.Key, StringComparer.Ordinal))
                        sb.AppendLine($"  {from} -> {to}: {string.Join(", ", files)}");
        }
        return sb.ToString();
    }
}

public sealed class FolderCycleTests
{
    /// <summary>
    /// Climbs from the test binaries until a folder holds the solution file. Null means that no
    /// such folder, or no game source under it, was found.
    /// </summary>
    static string? GameSource()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Curbside.sln"))) dir = dir.Parent;
        var src = dir == null ? null : Path.Combine(dir.FullName, "src", "Curbside.Game");
        return src != null && Directory.Exists(src) ? src : null;
    }

    [SkippableFact]
    public void The_game_folders_reference_each_other_one_way_only()
    {
        var root = GameSource();
        // A build run away from its source has nothing to check, so it skips instead of failing.
        Skip.If(root == null, "the game's source folder is not next to this build");
        var edges = FolderGraph.Edges(root!);
        var cycles = FolderGraph.Cycles(edges);
        Assert.True(cycles.Count == 0, FolderGraph.Describe(cycles, edges));
    }

    // Each case: files as "Folder/File.cs=contents" separated by '|', and the cycles expected ("" for none).
    [Theory]
    [InlineData("A/X.cs=using Curbside.Game.B;|B/Y.cs=using Curbside.Game.C;", "")]
    [InlineData("A/X.cs=using Curbside.Game.B;|B/Y.cs=var m = Curbside.Game.A.Thing.Make();", "A,B")]
    [InlineData("A/X.cs=using Curbside.Game.B;|B/Y.cs=using Curbside.Game.C;|C/Z.cs=using Curbside.Game.A;", "A,B,C")]
    [InlineData("A/X.cs=using Curbside.Game.B;|B/Deep/Y.cs=using Curbside.Game.A;", "A,B")]
    [InlineData("A/X.cs=using Curbside.Game.B;|B/Y.cs=// once used Curbside.Game.A here", "")]
    [InlineData("A/X.cs=using Curbside.Game.Content;|Content/Y.cs=using Curbside.Game.A;", "")]
    [InlineData("A/X.cs=using Curbside.Game.B;|B/obj/Y.cs=using Curbside.Game.A;", "")]
    [InlineData("A/X.cs=using Curbside.Game.B;|B/Y.txt=using Curbside.Game.A;", "")]
    [InlineData("A/X.cs=using Curbside.Game.B;|B/Y.cs=using Curbside.Game.A;|C/Z.cs=using Curbside.Game.D;|D/W.cs=using Curbside.Game.C;", "A,B;C,D")]
    public void The_checker_finds_the_cycles_of_a_small_tree(string files, string expected)
    {
        // The random name keeps runs from meeting in the same folder.
        var root = Path.Combine(Path.GetTempPath(), "curbside-folders-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var entry in files.Split('|'))
            {
                // Splits at the first equals sign only, because the contents may hold more, as in
                // "var m = ...".
                var (path, text) = (entry[..entry.IndexOf('=')], entry[(entry.IndexOf('=') + 1)..]);
                var full = Path.Combine(root, path);
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, text);
            }
            var edges = FolderGraph.Edges(root);
            // Folders in a cycle are joined by commas and cycles by semicolons, sorted so that two
            // separate cycles always read "A,B;C,D".
            var got = string.Join(";", FolderGraph.Cycles(edges).Select(c => string.Join(",", c)).OrderBy(s => s, StringComparer.Ordinal));
            Assert.Equal(expected, got);
            var told = FolderGraph.Describe(FolderGraph.Cycles(edges), edges);
            // Empty entries are removed, so a case that expects no cycle checks no text here.
            foreach (var group in expected.Split(';', StringSplitOptions.RemoveEmptyEntries))
                Assert.Contains("cycle: " + string.Join(" <-> ", group.Split(',')), told);
        }
        finally
        {
            // Runs after a failed assertion too, so no tree is left behind.
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
