using Curbside.Engine;

namespace Curbside.Game.State;

/// <summary>
/// Replaces light placeholders with copies of the templates they are named after. Shared by the placeholder
/// loaders and the vegetation swap.
/// </summary>
public static class PlaceholderSwap
{
    /// <summary>
    /// Swaps <paramref name="root"/> and its active descendants whose names match a template. Everything is
    /// collected first, so copies are never swapped again and children of a swapped placeholder go with it.
    /// </summary>
    public static void Swap(Entity root, List<Entity> templates, bool destroyAtOnce)
    {
        var collected = new List<Entity>();
        Collect(root, collected);
        // A map has thousands of placeholders and hundreds of templates: look each name up once, not by a walk.
        var byName = LastIndexByName(templates);
        foreach (var placeholder in collected)
        {
            if (!placeholder.Exists) continue;
            if (!byName.TryGetValue(placeholder.Name, out int index)) continue;
            var t = placeholder.Transform;
            var parent = placeholder.Parent;
            var copy = Entity.Instantiate(templates[index], t.Position, t.Rotation, parent);
            if (parent == null && placeholder.Scene != null && copy.Scene != placeholder.Scene) placeholder.Scene.Add(copy);
            copy.Transform.LocalScale = t.LocalScale;
            copy.Name = placeholder.Name;
            if (destroyAtOnce) Entity.DestroyNow(placeholder);
            else Entity.Destroy(placeholder);
        }
    }

    /// <summary>Index of the last template bearing the name, or -1.</summary>
    public static int LastIndexOfName(List<Entity> templates, string name)
    {
        for (int i = templates.Count - 1; i >= 0; i--)
            if (templates[i] != null && templates[i].Name == name) return i;
        return -1;
    }

    /// <summary>Each template name with the index of the last template bearing it.</summary>
    static Dictionary<string, int> LastIndexByName(List<Entity> templates)
    {
        var byName = new Dictionary<string, int>(templates.Count, StringComparer.Ordinal);
        for (int i = 0; i < templates.Count; i++)
            if (templates[i] != null) byName[templates[i].Name] = i;
        return byName;
    }

    static void Collect(Entity e, List<Entity> into)
    {
        if (!e.ActiveSelf) return;
        into.Add(e);
        foreach (var child in e.Transform.Children) Collect(child.Entity, into);
    }
}
