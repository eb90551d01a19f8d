using System.Collections;
using Curbside.Engine;

namespace Curbside.Game.State;

/// <summary>
/// What the two placeholder loaders share: the scene's <see cref="MainLoader"/>, the swap of the placeholders below
/// the object for their templates, and the template-list lookups. Which of them starts the swap is their own affair.
/// </summary>
public abstract class PlaceholderLoader : Behaviour
{
    public MainLoader? mainLoader;
    /// <summary>The swap has been started.</summary>
    public bool doneOnce = false;

    protected override void Created()
    {
        mainLoader = Entity.Find("MainLoader")?.Get<MainLoader>();
        if (mainLoader == null) Log.Warn($"{GetType().Name} on '{Entity.Name}': no MainLoader in the scene; placeholders stay as they are");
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
