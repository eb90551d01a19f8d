using Curbside.Engine;

namespace Curbside.Game.State;

/// <summary>
/// Loads the templates a map scene's placeholders stand for, after comma-separated name lists, and holds them
/// for the placeholder loaders (which find it on the object "MainLoader").
/// </summary>
public sealed class MainLoader : Behaviour
{
    /// <summary>Loaded level templates; the scene may bring some, loads append.</summary>
    public List<Entity> prefabs = new();
    /// <summary>Loaded vegetation templates, read by the vegetation swap.</summary>
    public List<Entity> vegPrefabs = new();
    /// <summary>True when <see cref="prefabs"/> is complete.</summary>
    public bool done = false;
    /// <summary>Pieces of the list read last.</summary>
    public string[] pf = Array.Empty<string>();

    protected override void Created()
    {
        pf = ReadList("Texts/prefabs_levels");
        for (int i = 0; i < pf.Length - 1; i++) Append(prefabs, "PrefabsLevels/" + pf[i]);
        done = true;
    }

    /// <summary>Swaps the level templates for those of the current map's list, keeping the ones it still names.</summary>
    public void Reload()
    {
        done = false;
        pf = ReadList("MapsTXT/map" + Level.map);
        prefabs.RemoveAll(t => t == null || !IsInList(t.Name));
        Resources.UnloadUnused();
        GC.Collect();
        for (int i = 0; i < pf.Length - 1; i++)
            if (!IsAPrefab(pf[i])) Append(prefabs, "Prefabs/" + pf[i]);
        done = true;
    }

    public void LoadVegetation()
    {
        pf = ReadList("Texts/forest");
        for (int i = 0; i < pf.Length - 1; i++) Append(vegPrefabs, "Vegetation/" + pf[i]);
    }

    /// <summary>True when a piece of the last list (its last piece too) is exactly this name.</summary>
    public bool IsInList(string name)
    {
        foreach (var piece in pf) if (piece == name) return true;
        return false;
    }

    public bool IsAPrefab(string name) => HasTemplateNamed(prefabs, name);

    // ----- helpers -----

    internal static bool HasTemplateNamed(List<Entity> templates, string name)
    {
        foreach (var t in templates) if (t != null && t.Name == name) return true;
        return false;
    }

    // Lists end in a comma, so the last piece is whatever follows it (nothing, or a line break) and is never
    // loaded. Nothing is trimmed: a name with a stray space is a different resource.
    static string[] ReadList(string path)
    {
        var text = Resources.Text(path);
        if (text == null)
        {
            Log.Error($"MainLoader: template list '{path}' is missing; nothing loaded from it");
            return Array.Empty<string>();
        }
        return text.Split(',');
    }

    static void Append(List<Entity> into, string path)
    {
        var t = Resources.Template(path);
        if (t == null) { Log.Error($"MainLoader: template '{path}' named in a list does not exist"); return; }
        into.Add(t);
    }
}
