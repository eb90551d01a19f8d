namespace Curbside.Engine;

/// <summary>
/// One running world: clock, scenes, hook lists, routines and the subsystems. The host creates it, feeds input and
/// calls <see cref="Step"/>, then draws, then <see cref="DrawGui"/> and <see cref="EndFrame"/> (or <see cref="Frame"/>
/// for all three when nothing is drawn).
/// </summary>
public sealed class Runtime
{
    // One current runtime per thread: tests run worlds side by side on parallel threads, and a thread switches
    // between its own worlds by stepping them (or MakeCurrent).
    [ThreadStatic] static Runtime? _current;

    /// <summary>The runtime game code talks to on this thread.</summary>
    public static Runtime? Current { get => _current; private set => _current = value; }

    public Clock Clock { get; } = new();
    public SceneSet Scenes { get; }
    public InputState Input { get; } = new();
    public PhysicsWorld Physics { get; }
    public Ui.UiSystem Ui { get; }
    internal RoutineScheduler Routines { get; } = new();
    /// <summary>The named object pools of this world.</summary>
    public PoolSet Pools { get; } = new();
    /// <summary>Rooms, achievements and leaderboards of this world; room events arrive at the start of each frame.</summary>
    public Services.GameServices GameServices { get; }
    /// <summary>Ads, toasts, links and downloads of this world; their callbacks arrive at the start of each frame.</summary>
    public Services.Publisher.PublisherServices Publisher { get; }

    /// <summary>What the host draws: renderers, lights, cameras, effects, light and fog, render targets, captures.</summary>
    public RenderWorld Render { get; } = new();
    /// <summary>What the host plays: sources, one-shots, listener, master volume, pause.</summary>
    public AudioWorld Audio { get; } = new();
    /// <summary>The world's one random source, seeded at creation.</summary>
    public RandomSource Random { get; }
    /// <summary>Templates, texts and textures by path.</summary>
    public ResourceStore Resources { get; } = new();
    /// <summary>The build list of scenes by name and index.</summary>
    public SceneRegistry SceneRegistry { get; } = new();
    /// <summary>The game's texts by key and the current language.</summary>
    public Ui.LocalizationTable Localization { get; }
    /// <summary>Screen settings the game asks of the host.</summary>
    public ScreenSettings Screen { get; } = new();
    /// <summary>Calls the host plugs in (drawing now, reading pixels, measuring text); empty headless.</summary>
    public HostServices Host { get; } = new();
    /// <summary>Lines logged while this runtime was current.</summary>
    public LogBook Logged { get; } = new();

    /// <summary>Navigation surfaces alive in this world.</summary>
    internal List<NavigationSurface> NavigationSurfaces { get; } = new();

    PreferenceStore _prefs;

    /// <summary>The preference store; the host hands one in at creation (an in-memory one otherwise).</summary>
    public PreferenceStore Prefs
    {
        get => _prefs;
        set => _prefs = value ?? throw new ArgumentNullException(nameof(value));
    }

    readonly HookList<ITick> _ticks = new();
    readonly HookList<ILateTick> _lateTicks = new();
    readonly HookList<IPhysicsTick> _physicsTicks = new();
    readonly HookList<IGuiDraw> _guis = new();
    readonly HookList<IQuitHandler> _quits = new();
    readonly List<Behaviour> _pendingBegin = new();
    readonly List<Behaviour> _beginScratch = new();
    readonly List<(Entity e, float due)> _pendingDestroy = new();
    readonly List<Component> _pendingComponentDestroy = new();
    readonly FaultLog _faults = new();
    float _physicsAccumulator;
    volatile bool _quitRequested;
    bool _quitDone;

    /// <summary>Most physics steps taken in one frame; a slow frame slows the world rather than spiralling.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>Optional per-frame hooks for engine subsystems added by hosts (audio, UI).</summary>
    public event Action? BeforeLateTick;
    public event Action? AfterStep;

    public Runtime(int seed = 1, PreferenceStore? prefs = null)
    {
        _prefs = prefs ?? PreferenceStore.InMemory();
        Random = new RandomSource(seed);
        Localization = new Ui.LocalizationTable(this);
        Scenes = new SceneSet(this);
        Physics = new PhysicsWorld(this);
        Ui = new Ui.UiSystem(this);
        GameServices = new Services.GameServices(this);
        Publisher = new Services.Publisher.PublisherServices(this);
        Current = this;
    }

    /// <summary>Makes this runtime current again (tests create several in turn).</summary>
    public void MakeCurrent() => Current = this;

    /// <summary>Tears down: destroys every scene, unplugs the host and clears the current runtime.</summary>
    public void Shutdown()
    {
        var previous = Current;
        Current = this;   // the scenes' destroyed calls talk to this world, whichever was current
        try
        {
            foreach (var s in Scenes.Loaded.ToArray()) Scenes.Unload(s);
            foreach (var r in Scenes.Persistent.RootList.ToArray()) r.DestroyNowInternal();
            Routines.Clear();
            Physics.Dispose();
            GameServices.Dispose();
            Publisher.Dispose();
            _faults.FlushAll(Clock.RealNow);
            Host.Clear();
        }
        finally { Current = previous == this ? null : previous; }
    }

    // ----- quitting -----

    /// <summary>Set by <see cref="RequestQuit"/>; the host ends its loop at the next frame boundary.</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>Asks the host for an orderly end. Safe from any thread (a signal handler calls it).</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>
    /// Gives every enabled quit handler its call, once; the host calls it between frames before it tears down.
    /// A handler that throws does not keep the others from keeping their state.
    /// </summary>
    public void Quit()
    {
        if (_quitDone) return;
        _quitDone = true;
        Current = this;
        _quits.BeginPass();
        for (int i = 0; i < _quits.Count; i++)
        {
            var q = _quits[i];
            if (q == null) continue;
            try { q.Quitting(); } catch (Exception e) { Fail(q, "quit", e); }
        }
        _quits.EndPass();
    }

    // ----- the frame -----

    /// <summary>Input is already filled. Runs begin calls, each-frame calls, routines, physics steps and late calls.</summary>
    public void Step(float realDelta)
    {
        Current = this;
        var c = Clock;
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        realDelta = MathF.Min(realDelta, c.MaxDelta);
        c.FrameCount++;
        c.RealDelta = realDelta;
        c.RealNow += realDelta;
        c.FrameDelta = realDelta * c.Scale;
        c.Now += c.FrameDelta;

        Scenes.AdvanceBackground();
        GameServices.Poll();
        Publisher.Poll(realDelta);
        RunBegins();
        try { Ui.RouteInput(); } catch (Exception e) { Log.Error($"UI input routing failed: {e}"); }

        _ticks.BeginPass();
        for (int i = 0; i < _ticks.Count; i++)
        {
            var t = _ticks[i];
            if (t == null) continue;
            try { t.Tick(); } catch (Exception e) { Fail(t, "each-frame", e); }
        }
        _ticks.EndPass();

        Routines.Pass(c, endOfFrame: false);

        if (c.Scale > 0)
        {
            _physicsAccumulator += c.FrameDelta;
            int steps = 0;
            while (_physicsAccumulator >= c.FixedStep && steps < MaxStepsPerFrame)
            {
                _physicsAccumulator -= c.FixedStep;
                steps++;
                PhysicsStepOnce();
            }
            if (steps == MaxStepsPerFrame && _physicsAccumulator > c.FixedStep) _physicsAccumulator = 0;
        }

        BeforeLateTick?.Invoke();
        _lateTicks.BeginPass();
        for (int i = 0; i < _lateTicks.Count; i++)
        {
            var t = _lateTicks[i];
            if (t == null) continue;
            try { t.LateTick(); } catch (Exception e) { Fail(t, "late-frame", e); }
        }
        _lateTicks.EndPass();
        AfterStep?.Invoke();
    }

    /// <summary>One fixed physics step: physics-step calls, then the world, then contact events.</summary>
    internal void PhysicsStepOnce()
    {
        var c = Clock;
        c.InPhysicsStep = true;
        RunBegins();
        _physicsTicks.BeginPass();
        for (int i = 0; i < _physicsTicks.Count; i++)
        {
            var t = _physicsTicks[i];
            if (t == null) continue;
            try { t.PhysicsTick(); } catch (Exception e) { Fail(t, "physics-step", e); }
        }
        _physicsTicks.EndPass();
        try { Physics.Step(c.FixedStep); }
        catch (Exception e) { Log.Error($"physics step failed: {e}"); }
        c.InPhysicsStep = false;
    }

    /// <summary>Immediate-mode GUI calls, after the world is drawn.</summary>
    public void DrawGui()
    {
        try { Ui.BuildDrawList(); } catch (Exception e) { Log.Error($"UI layout failed: {e}"); }
        _guis.BeginPass();
        for (int i = 0; i < _guis.Count; i++)
        {
            var g = _guis[i];
            if (g == null) continue;
            try { g.DrawGui(); } catch (Exception e) { Fail(g, "GUI", e); }
        }
        _guis.EndPass();
    }

    /// <summary>End-of-frame waits, then queued destroys, then scene activations.</summary>
    public void EndFrame()
    {
        Routines.Pass(Clock, endOfFrame: true);
        _faults.Flush(Clock.RealNow);
        ApplyDestroys();
        Scenes.ApplyPending();
    }

    /// <summary>Static access to this frame's input for game code.</summary>
    public static InputState? CurrentInput => Current?.Input;

    /// <summary>A whole frame with nothing drawn (headless).</summary>
    public void Frame(float realDelta)
    {
        Step(realDelta);
        DrawGui();
        EndFrame();
    }

    void Fail(object who, string call, Exception e) => _faults.Report(who, call, e, Clock.RealNow);

    // ----- lifecycle -----

    void RunBegins()
    {
        if (_pendingBegin.Count == 0) return;
        _beginScratch.Clear();
        _beginScratch.AddRange(_pendingBegin);
        _pendingBegin.Clear();
        foreach (var b in _beginScratch)
        {
            if (b.BeginCalled || !b.Exists) continue;
            if (!b.ActiveAndEnabled) continue;   // begins when next enabled
            b.BeginCalled = true;
            try { b.Begin(); } catch (Exception e) { Fail(b, "before-first-frame", e); }
        }
    }

    internal void ComponentAdded(Component c)
    {
        var e = c.EntityRef!;
        if (!e.IsLive) return;
        Create(c);
        if (c.IsEnabled && e.IsLive && c.Exists) Enable(c);
    }

    internal void EnabledChanged(Component c)
    {
        if (c.EntityRef == null || !c.EntityRef.IsLive || !c.CreatedCalled) return;
        if (c.IsEnabled) Enable(c); else Disable(c);
    }

    internal void ActiveChanged(Entity e, bool nowLive)
    {
        if (nowLive) { MakeLive(e, true); MakeLive(e, false); }
        else MakeDormant(e);
    }

    /// <summary>Brings a subtree alive: first every created call, then every enabled call.</summary>
    internal void MakeLive(Entity e, bool createdPass)
    {
        if (!e.ActiveSelf || !e.Exists) return;
        var list = e.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.DestroyRequested) continue;
            if (createdPass) Create(c);
            else if (c.IsEnabled && c.CreatedCalled) Enable(c);
        }
        var children = e.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) MakeLive(children[i].Entity, createdPass);
    }

    void MakeDormant(Entity e)
    {
        foreach (var c in e.ComponentList) Disable(c);
        foreach (var b in e.ComponentList) if (b is Behaviour beh) beh.StopAllRoutines();
        foreach (var ch in e.Transform.ChildList) if (ch.Entity.ActiveSelf) MakeDormant(ch.Entity);
    }

    void Create(Component c)
    {
        if (c.CreatedCalled) return;
        c.CreatedCalled = true;
        c.Owner = this;
        try { c.Created(); } catch (Exception ex) { Fail(c, "created", ex); }
    }

    void Enable(Component c)
    {
        if (c.EnabledCalled || !c.Exists) return;
        c.EnabledCalled = true;
        c.Owner = this;
        Register(c);
        try { c.Enabled(); } catch (Exception ex) { Fail(c, "enabled", ex); }
        if (c is Behaviour b && !b.BeginCalled) _pendingBegin.Add(b);
    }

    void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Unregister(c);
        try { c.Disabled(); } catch (Exception ex) { Fail(c, "disabled", ex); }
    }

    void Register(Component c)
    {
        if (c.Registered) return;
        c.Registered = true;
        if (c is ITick t) _ticks.Add(t);
        if (c is ILateTick l) _lateTicks.Add(l);
        if (c is IPhysicsTick p) _physicsTicks.Add(p);
        if (c is IGuiDraw g) _guis.Add(g);
        if (c is IQuitHandler q) _quits.Add(q);
    }

    void Unregister(Component c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        if (c is ITick t) _ticks.Remove(t);
        if (c is ILateTick l) _lateTicks.Remove(l);
        if (c is IPhysicsTick p) _physicsTicks.Remove(p);
        if (c is IGuiDraw g) _guis.Remove(g);
        if (c is IQuitHandler q) _quits.Remove(q);
    }

    internal void ComponentRemoved(Component c, bool entityDying)
    {
        Disable(c);
        if (c is Behaviour b) { b.StopAllRoutines(); b.CancelCalls(); }
        if (c.CreatedCalled)
        {
            c.CreatedCalled = false;
            try { c.Destroyed(); } catch (Exception ex) { Fail(c, "destroyed", ex); }
        }
        // a pool's copy that never came out has a body kept ready in the physics world but no destroyed call to drop it
        else if (c is RigidBody { ParkedIn: { } parkedIn } body) parkedIn.DropParked(body);
        c.DestroyRequested = true;
        if (!entityDying) c.EntityRef?.DetachComponent(c);
    }

    internal void RequestDestroy(Entity e, float delay)
    {
        if (e.DestroyRequested && delay > 0) return;
        if (delay <= 0) e.DestroyRequested = true;
        _pendingDestroy.Add((e, Clock.Now + delay));
    }

    internal void RequestDestroy(Component c) => _pendingComponentDestroy.Add(c);

    readonly List<Component> _destroyScratch = new();

    void ApplyDestroys()
    {
        if (_pendingComponentDestroy.Count > 0)
        {
            // a kept scratch list, not a copied array: a component destroyed now and then must not allocate. One asked
            // for while these go waits for the next frame instead of being dropped.
            _destroyScratch.Clear();
            _destroyScratch.AddRange(_pendingComponentDestroy);
            _pendingComponentDestroy.Clear();
            foreach (var c in _destroyScratch)
                if (c.EntityRef != null) ComponentRemoved(c, entityDying: false);
            _destroyScratch.Clear();
        }
        if (_pendingDestroy.Count == 0) return;
        float now = Clock.Now;
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            var (e, due) = _pendingDestroy[i];
            if (due > now) continue;
            _pendingDestroy.RemoveAt(i--);
            e.DestroyNowInternal();
        }
    }

    /// <summary>
    /// Makes room in the hook lists, the drawn sets and the physics pair records for every component of a pool's copy,
    /// so its spawns and the lamps it switches during the drive grow no list. The pool hands the tally back through
    /// <see cref="GiveBackRoom"/> when it goes, so drive after drive reserves the same room, not more.
    /// </summary>
    internal KeptRoom ReserveFor(Entity copy)
    {
        _reserveScratch.Clear();
        copy.GetAllInChildren(_reserveScratch, includeInactive: true);
        var r = new KeptRoom();
        foreach (var c in _reserveScratch)
        {
            if (c is Behaviour) r.Begins++;
            if (c is ITick) r.Ticks++;
            if (c is ILateTick) r.Lates++;
            if (c is IPhysicsTick) r.Steps++;
            if (c is IGuiDraw) r.Guis++;
            if (c is IQuitHandler) r.Quits++;
            if (c is MeshRenderer) r.Renderers++;
            else if (c is Light l) { if (!l.RoomKept) r.Lights++; l.RoomKept = true; }
            else if (c is ParticleEmitter) r.Particles++;
            else if (c is Collider) r.Colliders++;
        }
        _reserveScratch.Clear();
        if (r.Colliders > 0) r.Pairs = PhysicsWorld.PairsPerCopy;
        _beginRoom += r.Begins;
        _ticks.Reserve(r.Ticks); _lateTicks.Reserve(r.Lates); _physicsTicks.Reserve(r.Steps); _guis.Reserve(r.Guis); _quits.Reserve(r.Quits);
        Render.Renderers.Reserve(r.Renderers); Render.Lights.Reserve(r.Lights); Render.Particles.Reserve(r.Particles);
        Physics.ReservePairs(r.Pairs);
        // a crowd of copies out for the first time in one frame all wait for their begin call together
        _pendingBegin.EnsureCapacity(_beginRoom);
        _beginScratch.EnsureCapacity(_beginRoom);
        return r;
    }

    /// <summary>Takes back room made by <see cref="ReserveFor"/> (and the physics room of the same copies).</summary>
    internal void GiveBackRoom(in KeptRoom r)
    {
        _beginRoom = Math.Max(0, _beginRoom - r.Begins);
        _ticks.Release(r.Ticks); _lateTicks.Release(r.Lates); _physicsTicks.Release(r.Steps); _guis.Release(r.Guis); _quits.Release(r.Quits);
        Render.Renderers.Release(r.Renderers); Render.Lights.Release(r.Lights); Render.Particles.Release(r.Particles);
        Physics.GiveBackRoom(r.Pairs, r.Bodies, r.Shapes);
    }

    readonly List<Component> _reserveScratch = new();
    int _beginRoom;

    /// <summary>Room kept for reserved hooks, drawn items, begin calls and physics records beyond what is in (for tests).</summary>
    internal (int Hooks, int Drawn, int Begins) ReservedRoom
        => (_ticks.Reserved + _lateTicks.Reserved + _physicsTicks.Reserved + _guis.Reserved + _quits.Reserved,
            Render.Renderers.Reserved + Render.Lights.Reserved + Render.Particles.Reserved, _beginRoom);

    /// <summary>Number of each-frame hooks registered (for diagnostics and tests).</summary>
    public int TickCount => _ticks.Live;
}

/// <summary>
/// A hook list that tolerates adds and removes while it is walked: adds wait for the end of the pass,
/// removes leave a hole that is swept afterwards.
/// </summary>
internal sealed class HookList<T> where T : class
{
    readonly List<T?> _items = new();
    readonly List<T?> _adds = new();
    bool _walking;
    bool _holes;

    public int Count => _items.Count;
    public T? this[int i] => _items[i];
    public int Live { get; private set; }

    public void Add(T item)
    {
        Live++;
        if (_walking) _adds.Add(item); else _items.Add(item);
    }

    public void Remove(T item)
    {
        int i = IndexOf(_items, item);
        if (i >= 0) { _items[i] = null; _holes = true; Live--; return; }
        i = IndexOf(_adds, item);
        if (i >= 0) { _adds.RemoveAt(i); Live--; }
    }

    // by reference, not List.IndexOf: its default comparer for each hook type is made on first use, so the first
    // traffic car to leave mid-drive paid for it
    static int IndexOf(List<T?> list, T item)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    public void BeginPass() => _walking = true;

    // Room for this many more hooks beyond what is registered, in the list and in the adds of a pass alike.
    int _reserved;
    public int Reserved => _reserved;
    public void Reserve(int more)
    {
        if (more <= 0) return;
        _reserved += more;
        _items.EnsureCapacity(Live + _reserved);
        _adds.EnsureCapacity(_reserved);
    }

    // The lists keep their size; the next reserve just finds the room already there.
    public void Release(int fewer) => _reserved = Math.Max(0, _reserved - Math.Max(0, fewer));

    public void EndPass()
    {
        _walking = false;
        if (_holes) { Sweep(); _holes = false; }
        if (_adds.Count > 0) { _items.AddRange(_adds); _adds.Clear(); }
    }

    // by hand, not RemoveAll: its predicate is a delegate made the first time each list type sweeps, mid-drive
    void Sweep()
    {
        int kept = 0;
        for (int i = 0; i < _items.Count; i++)
            if (_items[i] != null) _items[kept++] = _items[i];
        _items.RemoveRange(kept, _items.Count - kept);
    }
}

/// <summary>What one pool copy reserved when it was made, summed per pool so it can be given back.</summary>
internal struct KeptRoom
{
    public int Begins, Ticks, Lates, Steps, Guis, Quits, Renderers, Lights, Particles, Colliders, Pairs, Bodies, Shapes;

    public void Add(in KeptRoom o)
    {
        Begins += o.Begins; Ticks += o.Ticks; Lates += o.Lates; Steps += o.Steps; Guis += o.Guis; Quits += o.Quits;
        Renderers += o.Renderers; Lights += o.Lights; Particles += o.Particles; Colliders += o.Colliders;
        Pairs += o.Pairs; Bodies += o.Bodies; Shapes += o.Shapes;
    }
}
