using System.Collections;
using Curbside.Engine;

namespace Curbside.Game.State;

/// <summary>Twin of <see cref="FastLoaderLevel"/> that nothing starts: placeholders below it stay as they are.</summary>
public sealed class FastLoader : Behaviour
{
    public MainLoader? mainLoader;
    /// <summary>The swap has been started.</summary>
    public bool doneOnce = false;

    protected override void Created()
    {
        mainLoader = Entity.Find("MainLoader")?.Get<MainLoader>();
        if (mainLoader == null) Log.Warn($"FastLoader on '{Entity.Name}': no MainLoader in the scene");
    }

    // No late-frame step: nothing starts the swap, so placeholders below a FastLoader stay.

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
