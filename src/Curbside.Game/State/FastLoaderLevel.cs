using System.Collections;
using Curbside.Engine;

namespace Curbside.Game.State;

/// <summary>Swaps the placeholders below it for their templates once the scene's <see cref="MainLoader"/> is done.</summary>
public sealed class FastLoaderLevel : Behaviour, ILateTick
{
    public MainLoader? mainLoader;
    /// <summary>The swap has been started.</summary>
    public bool doneOnce = false;

    protected override void Created()
    {
        mainLoader = Entity.Find("MainLoader")?.Get<MainLoader>();
        if (mainLoader == null) Log.Warn($"FastLoaderLevel on '{Entity.Name}': no MainLoader in the scene; placeholders stay as they are");
    }

    public void LateTick()
    {
        if (doneOnce || mainLoader == null || !mainLoader.done) return;
        doneOnce = true;
        StartRoutine(Load());
    }

    public IEnumerator Load()
    {
        if (mainLoader != null) PlaceholderSwap.Swap(Entity, mainLoader.prefabs, destroyAtOnce: true);
        yield return null;
    }

    public bool IsAPrefab(string name) => mainLoader != null && MainLoader.HasTemplateNamed(mainLoader.prefabs, name);

    /// <summary>Index of the last template of that name, 0 when there is none.</summary>
    public int GetIndexByName(string name)
        => mainLoader == null ? 0 : Math.Max(0, PlaceholderSwap.LastIndexOfName(mainLoader.prefabs, name));

    public Transform[] GetAllChildren(Transform t)
    {
        var children = new Transform[t.Children.Count];
        for (int i = 0; i < children.Length; i++) children[i] = t.Children[i];
        return children;
    }
}
