namespace Curbside.Engine;

/// <summary>A world's build list (<see cref="Runtime.SceneRegistry"/>): scene builders by name and build index, registered by the game at start.</summary>
public sealed class SceneRegistry
{
    readonly Dictionary<string, SceneDefinition> ByNameMap = new();
    readonly SortedDictionary<int, SceneDefinition> ByIndexMap = new();

    public void Register(string name, int buildIndex, Action<Scene> build)
    {
        if (ByNameMap.TryGetValue(name, out var old)) ByIndexMap.Remove(old.BuildIndex);
        if (ByIndexMap.TryGetValue(buildIndex, out var other)) ByNameMap.Remove(other.Name);
        var def = new SceneDefinition(name, buildIndex, build);
        ByNameMap[name] = def;
        ByIndexMap[buildIndex] = def;
    }

    public SceneDefinition? ByName(string name) => ByNameMap.GetValueOrDefault(name);
    public SceneDefinition? ByIndex(int index) => ByIndexMap.GetValueOrDefault(index);
    public int Count => ByIndexMap.Count;
    public IEnumerable<SceneDefinition> All => ByIndexMap.Values;
    public void Clear() { ByNameMap.Clear(); ByIndexMap.Clear(); }
}

/// <summary>The loaded scenes of a runtime, with loading, finds and the scene kept across loads.</summary>
public sealed class SceneSet
{
    readonly Runtime _rt;
    readonly List<Scene> _loaded = new();
    readonly List<SceneLoad> _pending = new();
    readonly List<Entity> _rootsScratch = new();

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene Persistent { get; }
    public Scene? Active { get; private set; }

    /// <summary>How many scenes have been loaded and brought alive so far (additive ones too).</summary>
    public int Activations { get; private set; }
    public IReadOnlyList<Scene> Loaded => _loaded;

    internal SceneSet(Runtime rt)
    {
        _rt = rt;
        Persistent = new Scene("KeptAcrossLoads", -1) { IsLoaded = true };
    }

    /// <summary>An empty scene, loaded at once (used by tests and tools).</summary>
    public Scene CreateEmpty(string name, bool makeActive = true)
    {
        var s = new Scene(name, -1) { IsLoaded = true };
        _loaded.Add(s);
        if (makeActive || Active == null) Active = s;
        return s;
    }

    public void SetActive(Scene s) { if (_loaded.Contains(s)) Active = s; }

    public Scene? GetLoaded(string name)
    {
        foreach (var s in _loaded) if (s.Name == name) return s;
        return null;
    }

    // ----- loading -----

    /// <summary>Loads a scene by name at the end of this frame.</summary>
    public SceneLoad Load(string name, bool additive = false) => Queue(Def(name), additive, immediate: true);
    public SceneLoad Load(int buildIndex, bool additive = false) => Queue(Def(buildIndex), additive, immediate: true);

    /// <summary>Loads over a few frames with progress; activation may be held with AllowActivation.</summary>
    public SceneLoad LoadInBackground(string name, bool additive = false) => Queue(Def(name), additive, immediate: false);
    public SceneLoad LoadInBackground(int buildIndex, bool additive = false) => Queue(Def(buildIndex), additive, immediate: false);

    /// <summary>Builds and activates a scene right now (start-up and tests).</summary>
    public Scene LoadNow(string name, bool additive = false) => Activate(new SceneLoad(Def(name), additive));

    SceneDefinition Def(string name) => _rt.SceneRegistry.ByName(name)
        ?? throw new ArgumentException($"scene '{name}' is not in the build list");
    SceneDefinition Def(int index) => _rt.SceneRegistry.ByIndex(index)
        ?? throw new ArgumentException($"no scene at build index {index}");

    SceneLoad Queue(SceneDefinition def, bool additive, bool immediate)
    {
        var op = new SceneLoad(def, additive) { Immediate = immediate };
        _pending.Add(op);
        return op;
    }

    internal bool HasPending => _pending.Count > 0;

    /// <summary>
    /// Advances background loads (start of frame). A background load builds its scene on its first frame, dormant and
    /// out of every find, so activation later only has to bring the objects alive.
    /// </summary>
    internal void AdvanceBackground()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.Immediate || op.Built != null) continue;
            if (op.Progress < 0.1f) { op.Progress = 0.1f; continue; }   // one frame of "started" for progress bars
            op.Built = Build(op.Definition);
            _rt.Host.CollectLoadGarbage?.Invoke();
            op.Progress = 0.9f;
        }
    }

    /// <summary>Activates what is ready (end of frame): immediate loads and background loads allowed to finish.</summary>
    internal void ApplyPending()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            bool ready = op.Immediate || (op.Progress >= 0.9f && op.AllowActivation);
            if (!ready) continue;
            _pending.RemoveAt(i--);
            Activate(op);
        }
    }

    Scene Activate(SceneLoad op)
    {
        bool builtNow = op.Built == null;
        var scene = op.Built ?? Build(op.Definition);
        var previousActive = Active;
        bool replaced = false;
        if (!op.Additive)
        {
            replaced = _loaded.Count > 0;
            foreach (var s in _loaded.ToArray()) Unload(s);
            previousActive = null;
        }
        // one collection covers both the build's garbage and the last scenes, before the new scene comes alive
        if (builtNow || replaced) _rt.Host.CollectLoadGarbage?.Invoke();
        _loaded.Add(scene);
        Active = op.Additive && previousActive != null ? previousActive : scene;
        scene.IsLoaded = true;
        _rootsScratch.Clear();
        _rootsScratch.AddRange(scene.RootList);
        foreach (var root in _rootsScratch) _rt.MakeLive(root, createdPass: true);
        foreach (var root in _rootsScratch) _rt.MakeLive(root, createdPass: false);
        op.Progress = 1f;
        op.IsDone = true;
        op.Scene = scene;
        Activations++;
        Log.Info($"scene '{scene.Name}' ({scene.BuildIndex}) loaded{(op.Additive ? " additively" : "")}");
        return scene;
    }

    /// <summary>Runs a scene's builder. Objects made meanwhile land in the new scene and stay dormant until activation.</summary>
    Scene Build(SceneDefinition def)
    {
        var scene = new Scene(def.Name, def.BuildIndex);
        var outer = Active;
        Active = scene;
        try { def.Build(scene); }
        catch (Exception e) { Log.Error($"building scene '{scene.Name}' failed: {e}"); }
        finally { Active = outer; }
        // The scene's lists are as long as they will be for most of its life: keep no spare room in them.
        foreach (var root in scene.RootList) root.TrimTree();
        scene.RootList.TrimExcess();
        return scene;
    }

    public void Unload(Scene s)
    {
        if (!_loaded.Remove(s)) return;
        foreach (var root in s.RootList.ToArray()) root.DestroyNowInternal();
        s.IsLoaded = false;
        if (Active == s) Active = _loaded.Count > 0 ? _loaded[^1] : null;
    }

    public void Unload(string name) { var s = GetLoaded(name); if (s != null) Unload(s); }

    // ----- membership -----

    internal void AddToActive(Entity e)
    {
        var scene = Active;
        if (scene == null) scene = CreateEmpty("Untitled");
        Adopt(e, scene);
    }

    internal void MoveToPersistent(Entity e) => Adopt(e, Persistent);

    /// <summary>Puts an entity's subtree into a scene and brings it alive if the scene is loaded.</summary>
    internal void Adopt(Entity e, Scene scene)
    {
        bool wasLive = e.IsLive;
        var old = e.SceneRef;
        if (e.Parent == null)
        {
            old?.RootList.Remove(e);
            if (!scene.RootList.Contains(e)) scene.RootList.Add(e);
        }
        SetSceneDeep(e, scene);
        if (!wasLive && e.IsLive)
        {
            _rt.MakeLive(e, createdPass: true);
            _rt.MakeLive(e, createdPass: false);
        }
    }

    internal void Detach(Entity e)
    {
        if (e.IsLive) _rt.ActiveChanged(e, false);
        e.SceneRef?.RootList.Remove(e);
        SetSceneDeep(e, null);
    }

    static void SetSceneDeep(Entity e, Scene? s)
    {
        e.SceneRef = s;
        foreach (var c in e.Transform.ChildList) SetSceneDeep(c.Entity, s);
    }

    IEnumerable<Scene> AllScenes()
    {
        foreach (var s in _loaded) yield return s;
        yield return Persistent;
    }

    // ----- finds -----

    public Entity? Find(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/');
            int slash = parts.IndexOf('/');
            string rootName = parts[..slash], rest = parts[(slash + 1)..];
            foreach (var s in AllScenes())
                foreach (var r in s.RootList)
                    if (r.Name == rootName && r.ActiveInHierarchy)
                    {
                        var t = r.Transform.FindPath(rest);
                        if (t != null && t.Entity.ActiveInHierarchy) return t.Entity;
                    }
            return null;
        }
        foreach (var s in AllScenes())
            foreach (var r in s.RootList)
            {
                var f = FindActive(r, name);
                if (f != null) return f;
            }
        return null;
    }

    static Entity? FindActive(Entity e, string name)
    {
        if (!e.ActiveSelf || !e.Exists) return null;
        if (e.Name == name) return e;
        foreach (var c in e.Transform.ChildList)
        {
            var f = FindActive(c.Entity, name);
            if (f != null) return f;
        }
        return null;
    }

    public Entity? FindWithTag(string tag)
    {
        foreach (var s in AllScenes())
            foreach (var r in s.RootList)
            {
                var f = FindTag(r, tag);
                if (f != null) return f;
            }
        return null;
    }

    static Entity? FindTag(Entity e, string tag)
    {
        if (!e.ActiveSelf || !e.Exists) return null;
        if (e.Tag == tag) return e;
        foreach (var c in e.Transform.ChildList)
        {
            var f = FindTag(c.Entity, tag);
            if (f != null) return f;
        }
        return null;
    }

    public List<Entity> FindAllWithTag(string tag)
    {
        var list = new List<Entity>();
        foreach (var s in AllScenes()) foreach (var r in s.RootList) CollectTag(r, tag, list);
        return list;
    }

    static void CollectTag(Entity e, string tag, List<Entity> into)
    {
        if (!e.ActiveSelf || !e.Exists) return;
        if (e.Tag == tag) into.Add(e);
        foreach (var c in e.Transform.ChildList) CollectTag(c.Entity, tag, into);
    }

    public T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var s in AllScenes())
            foreach (var r in s.RootList)
            {
                var f = r.GetInChildren<T>(includeInactive);
                if (f != null) return f;
            }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var s in AllScenes()) foreach (var r in s.RootList) r.GetAllInChildren(list, includeInactive);
        return list;
    }
}

/// <summary>Static access to scene loading for game code.</summary>
public static class Scenes
{
    static SceneSet S => Runtime.Current?.Scenes ?? throw new InvalidOperationException("no runtime");
    public static SceneLoad Load(string name, bool additive = false) => S.Load(name, additive);
    public static SceneLoad Load(int buildIndex, bool additive = false) => S.Load(buildIndex, additive);
    public static SceneLoad LoadInBackground(string name, bool additive = false) => S.LoadInBackground(name, additive);
    public static SceneLoad LoadInBackground(int buildIndex, bool additive = false) => S.LoadInBackground(buildIndex, additive);
    public static Scene? Active => Runtime.Current?.Scenes.Active;
    public static int BuildIndexOf(string name) => Runtime.Current?.SceneRegistry.ByName(name)?.BuildIndex ?? -1;
    public static string? NameAt(int index) => Runtime.Current?.SceneRegistry.ByIndex(index)?.Name;
}
