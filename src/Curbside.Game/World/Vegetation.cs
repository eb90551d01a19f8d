using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.World;

/// <summary>Swaps the named placeholders under its object for the vegetation templates the loader brought
/// (the "Texts/forest" list), once when enabled and once more when the loader reports it is done.</summary>
public class Vegetation : Behaviour, ILateTick
{
    public MainLoader? mainLoader;
    public bool doneOnce;

    protected override void Enabled()
    {
        mainLoader = Entity.Find("MainLoader")?.Get<MainLoader>();
        Replace();
    }

    public void LateTick()
    {
        if (doneOnce || mainLoader == null || !mainLoader.done) return;
        doneOnce = true;
        Replace();
    }

    /// <summary>One pass over the object's subtree as it stands now; placeholders named like a template are replaced.</summary>
    public void Replace()
    {
        if (mainLoader == null) return;
        var list = new List<Transform>();
        Collect(Transform, list);
        foreach (var t in list)
        {
            if (!t.Entity.Exists) continue;
            var template = LastNamed(mainLoader.vegPrefabs, t.Entity.Name);
            if (template == null) continue;
            var copy = Entity.Instantiate(template, t.Position, t.Rotation, t.Entity.Parent);
            copy.Transform.LocalScale = t.LocalScale;
            copy.Name = t.Entity.Name;
            Entity.Destroy(t.Entity);
        }
    }

    static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        foreach (var c in t.Children) Collect(c, into);
    }

    static Entity? LastNamed(List<Entity> templates, string name)
    {
        for (int i = templates.Count - 1; i >= 0; i--)
            if (templates[i] != null && templates[i].Name == name) return templates[i];
        return null;
    }
}
