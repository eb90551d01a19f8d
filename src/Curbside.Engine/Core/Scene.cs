namespace Curbside.Engine;

/// <summary>A loaded scene: a name, a build index and its root entities.</summary>
public sealed class Scene
{
    internal readonly List<Entity> RootList = new();

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<Entity> Roots => RootList;

    internal Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }

    /// <summary>Adds a root entity (and its subtree) to this scene.</summary>
    public Entity Add(Entity e)
    {
        if (Runtime.Current == null) throw new InvalidOperationException("no runtime");
        if (e.Parent != null) e.Transform.SetParent(null, true);
        Runtime.Current.Scenes.Adopt(e, this);
        return e;
    }

    /// <summary>Creates an empty root entity in this scene.</summary>
    public Entity Create(string name) => Add(new Entity(name));

    public override string ToString() => $"Scene({Name}, {BuildIndex})";
}

/// <summary>How a scene is built: the game registers one builder per scene name and build index.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<Scene> Build);

/// <summary>A background scene load: progress, completion and held activation.</summary>
public sealed class SceneLoad : IAwaitable
{
    internal SceneLoad(SceneDefinition def, bool additive) { Definition = def; Additive = additive; }
    internal SceneDefinition Definition { get; }
    internal bool Additive { get; }
    internal bool Immediate { get; init; }

    public string SceneName => Definition.Name;
    /// <summary>0.1 once started, 0.9 when built (held there until activation is allowed), 1 when done.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false the load stops at 0.9 and the scene is not activated.</summary>
    public bool AllowActivation { get; set; } = true;
    public Scene? Scene { get; internal set; }
    /// <summary>The scene built ahead of activation by a background load.</summary>
    internal Scene? Built { get; set; }
}
