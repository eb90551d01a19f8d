/*
 * Checks an object pool from its caller's side: reuse of copies, parents, spawn order, bad calls,
 * lookup by name, and that warmed-up cycles allocate no memory. xUnit makes a new instance for
 * each test, so each has its own Fixture. A test builds templates outside the scene, hands them to
 * a pool inside it, then alternates spawns, host frames and despawns. The nested behaviours count
 * their lifecycle calls or act out what a game object does on start and spawn. Log lines that are
 * not info level gather in _problems, which most tests expect to find empty.
 */
using System.Numerics;
using Curbside.Engine.Tests.Core;

namespace Curbside.Engine.Tests.Packages;

// Counts this thread's allocated bytes, which beside busy parallel tests has picked up stray bytes: runs alone.
[Collection(ProcessWide.Name)]
public sealed class PoolTests : IDisposable
{
    /// <summary>Shared by every copy of a template (plain objects are not copied), so a test sees all lives.</summary>
    sealed class Calls { public readonly List<string> Lines = new(); }

    /// <summary>
    /// Records which lifecycle calls the pool and the engine make on a copy. Its own despawn call
    /// resets Go but leaves Steps alone, so a test can tell what a reused object keeps from what
    /// its script must reset.
    /// </summary>
    sealed class Walker : Behaviour, ITick, IPoolable
    {
        /// <summary>
        /// Null switches the notes off: the null-conditional call then skips building the
        /// interpolated string too, which the allocation test depends on.
        /// </summary>
        public Calls? Log;
        /// <summary>
        /// Created_ and Begun should stay at 1 for the whole life of a copy, while Enabled_ and
        /// Spawned rise with each spawn.
        /// </summary>
        public int Created_, Enabled_, Begun, Spawned, Despawned;
        public int Steps;          // state a reused object keeps
        public bool Go;            // what a start call would reset
        protected internal override void Created() { Created_++; Log?.Lines.Add($"{Name}:created"); }
        protected internal override void Enabled() => Enabled_++;
        protected internal override void Begin() => Begun++;
        public void Tick() { if (Go) Steps++; }
        /// <summary>
        /// Writes down the position and active state as seen inside the call, which proves that the
        /// pool has placed and activated the copy before it tells its scripts.
        /// </summary>
        public void OnSpawned() { Spawned++; Log?.Lines.Add($"{Name}:spawned@{Transform.Position.X}:{Entity.ActiveInHierarchy}"); }
        /// <summary>
        /// The recorded active state shows that this call comes before the copy is switched off.
        /// </summary>
        public void OnDespawned() { Despawned++; Go = false; Log?.Lines.Add($"{Name}:despawned:{Entity.ActiveInHierarchy}"); }
    }

    /// <summary>A car's lamp switching: its tail lamp (a disabled light) and its blinker (an inactive child) come on once it is told to.</summary>
    sealed class Lamps : Behaviour, ITick, ILateTick, IPhysicsTick
    {
        public Light? tail;
        public Entity? blinker;
        public bool On;
        public int Steps;
        /// <summary>
        /// Follows On in both directions on each frame, whereas LateTick below only ever switches
        /// the blinker on. Whoever ends a life must therefore put the blinker out by hand.
        /// </summary>
        public void Tick() { if (tail != null) tail.IsEnabled = On; }
        public void LateTick() { if (On && blinker != null && !blinker.ActiveSelf) blinker.SetActive(true); }
        public void PhysicsTick() => Steps++;
    }

    /// <summary>A cyclist's rider: its ragdoll is put back, held and hidden, on every spawn and despawn.</summary>
    sealed class Rider : Behaviour, IPoolable
    {
        public Entity? ragdoll;
        public void OnSpawned() => Back();
        public void OnDespawned() => Back();
        void Back()
        {
            // A rider without a ragdoll has nothing to put back, so both pool calls do nothing.
            if (ragdoll == null) return;
            Ragdoll.SetKinematic(ragdoll, true);
            ragdoll.SetActive(false);
        }
    }

    /// <summary>A traffic car at low detail: drops its shadow the first time it starts.</summary>
    sealed class DropsShadow : Behaviour
    {
        public Entity? shadow;
        /// <summary>
        /// Clearing the field after the destroy keeps a later call from destroying the same child
        /// twice. In a copy the field must point at the copy's own shadow, not at the template's.
        /// </summary>
        protected internal override void Begin() { if (shadow != null) { Entity.Destroy(shadow); shadow = null; } }
    }

    readonly Fixture _f = new();
    readonly List<string> _problems = new();
    readonly Calls _calls = new();

    /// <summary>
    /// Field initializers run before this body, so the problem list and the thread id are ready
    /// when the first log line arrives.
    /// </summary>
    public PoolTests() => Log.Written += OnLog;

    public void Dispose()
    {
        // Log.Written is static and would keep this instance alive and listening. Unsubscribing
        // before the fixture goes also keeps teardown lines out of _problems.
        Log.Written -= OnLog;
        _f.Dispose();
    }

    // Other test classes log on their own threads meanwhile; only this test's lines count.
    readonly int _thread = Environment.CurrentManagedThreadId;
    /// <summary>
    /// Reports are collected, not thrown, so a test sees them only if it checks _problems.
    /// </summary>
    void OnLog(Log.Line l) { if (l.Level != Log.Level.Info && Environment.CurrentManagedThreadId == _thread) _problems.Add(l.Text); }

    /// <summary>
    /// Builds an entity that is in no scene, so its Walker gets no lifecycle calls; the notes in
    /// _calls come from copies. The arrow child gives the copies a hierarchy and something to draw.
    /// </summary>
    Entity Template(string name)
    {
        var t = new Entity(name);
        t.Add(new Walker { Log = _calls });
        var arrow = new Entity("arrow", t);
        arrow.Add(new MeshRenderer(Mesh.Box(Vector3.One)));
        return t;
    }

    /// <summary>
    /// Makes a pool with three templates, human1 to human3. The preload applies to each template,
    /// so 2 gives six resting copies, not two.
    /// </summary>
    ObjectPool Pool(string name = "Humans", int preload = 0)
    {
        var pool = _f.Scene.Create(name).Add<ObjectPool>();
        pool.PoolName = name;
        for (int i = 1; i <= 3; i++) pool.AddTemplate("human" + i, Template("human" + i), preload);
        return pool;
    }

    /// <summary>
    /// Follows one copy through spawn, ten frames, despawn, five frames at rest and a second spawn.
    /// The same entity and the same Walker must come back with Steps still 10.
    /// </summary>
    [Fact]
    public void A_reused_object_keeps_its_state_and_is_not_created_again()
    {
        var pool = Pool();
        var rot = Mathx.Euler(0, 90, 0);
        var a = pool.Spawn("human2", new Vector3(5, 0.2f, -3), rot)!;
        Assert.Equal("human2", a.Name);
        Assert.True(a.ActiveInHierarchy);
        Assert.Equal(new Vector3(5, 0.2f, -3), a.Transform.Position);
        // The dot product of two equal unit quaternions is 1, so this compares rotations with a
        // little room for rounding.
        Assert.True(Quaternion.Dot(rot, a.Transform.Rotation) > 0.9999f);
        var w = a.Get<Walker>()!;
        w.Go = true;
        _f.Host.Run(10);
        Assert.Equal(10, w.Steps);

        Assert.True(pool.Despawn(a));
        Assert.False(a.ActiveSelf);
        Assert.Same(pool.Transform, a.Transform.Parent);
        Assert.Empty(pool.ActiveObjects);
        _f.Host.Run(5);
        Assert.Equal(10, w.Steps);   // a resting object gets no frames

        var b = pool.Spawn("human2", new Vector3(-7, 0, 1), Quaternion.Identity)!;
        Assert.Same(a, b);
        Assert.Same(w, b.Get<Walker>());
        Assert.Equal(10, w.Steps);
        Assert.False(w.Go);                                    // reset by its own despawn call, not by the pool
        // Two spawns and one despawn so far: created once, enabled twice, spawned twice, despawned
        // once.
        Assert.Equal((1, 2, 2, 1), (w.Created_, w.Enabled_, w.Spawned, w.Despawned));
        // Begin ran during the first ten frames. This extra frame gives it the chance to run
        // again, and Begun must still be 1.
        _f.Host.Run(1);
        Assert.Equal(1, w.Begun);
        // The whole order of calls in one check: created precedes the first spawned and is absent
        // from the second life, and X reads 5 and then -7, so the new position is in place in
        // time.
        Assert.Equal(new[] { "human2:created", "human2:spawned@5:True", "human2:despawned:True", "human2:spawned@-7:True" }, _calls.Lines);
        Assert.Equal(1, pool.MadeCount("human2"));
        Assert.Empty(_problems);
    }

    /// <summary>
    /// Three templates with two copies each make six children under the pool. Taking one human1 out
    /// lowers its resting count to 1 but leaves its made count at 2, and only then does Created run
    /// on that copy.
    /// </summary>
    [Fact]
    public void Preloaded_copies_rest_unstarted_until_their_first_spawn()
    {
        var pool = Pool(preload: 2);
        Assert.Equal(2, pool.RestingCount("human1"));
        Assert.Equal(6, pool.Transform.ChildCount);
        Assert.Empty(_calls.Lines);                            // nothing of a resting copy has run
        var e = pool.Spawn("human1", Vector3.Zero, Quaternion.Identity)!;
        Assert.Equal(1, pool.RestingCount("human1"));
        Assert.Equal(2, pool.MadeCount("human1"));
        Assert.Equal(1, e.Get<Walker>()!.Created_);
    }

    /// <summary>
    /// The pose passed to Spawn is in world space even when a parent is given. The car stands at X
    /// 100 turned by 180 degrees, so a pose taken as local would land elsewhere than at 101, 1, 2.
    /// </summary>
    [Fact]
    public void Spawning_under_a_parent_and_despawning_brings_it_back_under_the_pool()
    {
        var pool = Pool();
        var car = _f.Scene.Create("car");
        car.Transform.Position = new Vector3(100, 0, 0);
        car.Transform.Rotation = Mathx.Euler(0, 180, 0);
        var p = pool.Spawn("human1", new Vector3(101, 1, 2), Mathx.Euler(0, 30, 0), car.Transform)!;
        Assert.Same(car.Transform, p.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(101, 1, 2), p.Transform.Position) < 1e-4f);
        car.Transform.Position = new Vector3(200, 0, 0);
        Assert.True(Vector3.Distance(new Vector3(201, 1, 2), p.Transform.Position) < 1e-4f);   // rides with the car
        // Despawn is called with the Transform here, not the entity. The pool must take the copy
        // away from the car, or it would be lost when the car is destroyed.
        pool.Despawn(p.Transform);
        Assert.Same(pool.Transform, p.Transform.Parent);
        Assert.Empty(car.Transform.Children);
    }

    /// <summary>
    /// Walks the active list through its changes: a, b, c after the spawns, a, c once b is back,
    /// and c alone after a is destroyed.
    /// </summary>
    [Fact]
    public void Active_objects_list_what_is_out_in_spawn_order_and_drop_destroyed_ones()
    {
        var pool = Pool();
        var a = pool.Spawn("human1", Vector3.Zero, Quaternion.Identity)!;
        var b = pool.Spawn("human3", Vector3.Zero, Quaternion.Identity)!;
        var c = pool.Spawn("human1", Vector3.Zero, Quaternion.Identity)!;
        Assert.NotSame(a, c);
        Assert.Equal(new[] { a, b, c }, pool.ActiveObjects);
        pool.Despawn(b);
        Assert.Equal(new[] { a, c }, pool.ActiveObjects);
        var walkers = new List<Walker>();
        pool.GetActiveComponents(walkers);
        // Components come out in the same order as ActiveObjects.
        Assert.Equal(new[] { a.Get<Walker>(), c.Get<Walker>() }, walkers);

        // Destroy takes effect during a frame, so one frame has to run before the list is checked.
        Entity.Destroy(a);
        _f.Host.Run(1);
        Assert.Equal(new[] { c }, pool.ActiveObjects);
        Assert.False(pool.Owns(a));
        // A destroyed resting copy is never handed out again.
        Entity.DestroyNow(b);
        // The destroyed b was the one human3 copy at rest, so the pool has to pass over it and
        // make a new one.
        var d = pool.Spawn("human3", Vector3.Zero, Quaternion.Identity)!;
        Assert.NotSame(b, d);
        Assert.True(d.Exists);
        pool.DespawnAll();
        Assert.Equal(0, pool.ActiveCount);
        Assert.False(c.ActiveSelf);
    }

    /// <summary>
    /// Each name selects a case in the switch below, and the test runs once per name, with a new
    /// fixture each time.
    /// </summary>
    public static TheoryData<string> BadCalls => new() { "unknown template", "foreign object", "second despawn", "destroyed pool" };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void Bad_calls_report_and_change_nothing(string which)
    {
        var pool = Pool();
        var out1 = pool.Spawn("human1", Vector3.Zero, Quaternion.Identity)!;
        // Drops whatever the setup logged, so the counts below cover the bad call alone.
        _problems.Clear();
        switch (which)
        {
            case "unknown template":
                Assert.Null(pool.Spawn("human9", Vector3.Zero, Quaternion.Identity));
                Assert.Contains(_problems, p => p.Contains("human9") && p.Contains("Humans"));
                break;
            // An entity that the pool did not make is refused with one report and stays as it was:
            // active and without a parent.
            case "foreign object":
                var stranger = _f.Scene.Create("stranger");
                Assert.False(pool.Despawn(stranger));
                Assert.True(stranger.ActiveSelf);
                Assert.Null(stranger.Parent);
                Assert.Single(_problems);
                break;
            // A repeated despawn returns false without a report. The case returns early because x
            // and y are both out by then, which the check after the switch would reject.
            case "second despawn":
                Assert.True(pool.Despawn(out1));
                Assert.False(pool.Despawn(out1));
                Assert.Equal(1, pool.RestingCount("human1"));   // not pushed twice, so never handed out twice
                Assert.Empty(_problems);
                var x = pool.Spawn("human1", Vector3.Zero, Quaternion.Identity);
                var y = pool.Spawn("human1", Vector3.Zero, Quaternion.Identity);
                Assert.NotSame(x, y);
                return;
            // Destroying the pool's entity also takes its name out of the registry. A spawn on the
            // dead pool returns null and reports once.
            case "destroyed pool":
                Entity.DestroyNow(pool.Entity);
                Assert.Null(ObjectPool.Find("Humans"));
                Assert.Null(pool.Spawn("human1", Vector3.Zero, Quaternion.Identity));
                Assert.Single(_problems);
                return;
        }
        // Reached by the first two cases: the copy spawned before the bad call must still be the
        // only one out.
        Assert.Equal(new[] { out1 }, pool.ActiveObjects);
    }

    /// <summary>
    /// ObjectPool.Find looks in the current runtime, while Runtime.Pools.Find asks one particular
    /// runtime. The test uses both to show that two worlds can each hold a pool of the same name.
    /// </summary>
    [Fact]
    public void Pools_belong_to_their_runtime()
    {
        var mine = Pool();
        Assert.Same(mine, ObjectPool.Find("Humans"));
        Assert.Same(mine, _f.Runtime.Pools.Find("Humans"));
        Assert.Null(ObjectPool.Find("Traffic"));

        using (var other = new Fixture())
        {
            Assert.Null(ObjectPool.Find("Humans"));              // the other world has none of ours
            var theirs = other.Scene.Create("Humans").Add<ObjectPool>();
            theirs.PoolName = "Humans";
            Assert.Same(theirs, other.Runtime.Pools.Find("Humans"));
            Assert.Same(mine, _f.Runtime.Pools.Find("Humans"));
        }
        // Creating the other fixture made its runtime the current one, so the static lookup must
        // be pointed back at this world before it is used again.
        _f.Runtime.MakeCurrent();

        // A second pool of the same name takes over; the first one going away leaves it registered.
        var second = _f.Scene.Create("Humans 2").Add<ObjectPool>();
        second.PoolName = "Humans";
        Assert.Same(second, ObjectPool.Find("Humans"));
        // Here the pool is named before its entity joins the scene, the reverse of the second
        // pool, and it must take the name over just the same.
        var third = new Entity("Humans 3");
        third.Add<ObjectPool>().PoolName = "Humans";
        _f.Scene.Add(third);
        Assert.Same(third.Get<ObjectPool>(), ObjectPool.Find("Humans"));
        // The pool going away no longer holds the name, so its removal must not clear the entry of
        // the one that does.
        Entity.DestroyNow(mine.Entity);
        Assert.Same(third.Get<ObjectPool>(), ObjectPool.Find("Humans"));
    }

    // Bytes this thread allocates doing something a number of times (the delegate itself is made before counting).
    static long AllocatedBy(int times, Action act)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < times; i++) act();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Cycles a single preloaded copy through a frame out and a frame at rest, and measures windows
    /// of 100 such cycles.
    /// </summary>
    [Fact]
    public void A_warm_spawn_and_despawn_allocates_nothing()
    {
        var pool = Pool(preload: 1);
        foreach (var e0 in pool.Transform.Children) e0.Entity.Get<Walker>()!.Log = null;   // the test's own notes would allocate
        void Cycle()
        {
            var e = pool.Spawn("human1", new Vector3(1, 0, 1), Quaternion.Identity)!;
            e.Get<Walker>()!.Go = true;
            _f.Host.Frame();
            pool.Despawn(e);
            _f.Host.Frame();
        }
        for (int i = 0; i < 20; i++) Cycle();   // warm: JIT, list capacities
        // A spawn that allocates does so in every window of cycles; a one-time growth of a shared table (the physics
        // library numbers bodies process-wide, so tests running beside this one move where its pairs hash) does not.
        var windows = new List<long>();
        // Stops at the first window with zero bytes, after three at most. Windows of 64 and then 0
        // pass, while 64, 64, 64 fail. The list grows outside the measured part.
        for (int w = 0; w < 3 && (windows.Count == 0 || windows[^1] != 0); w++)
        {
            windows.Add(AllocatedBy(100, Cycle));
        }
        Assert.True(windows[^1] == 0, "bytes per window of 100 cycles: " + string.Join(", ", windows));
        Assert.Equal(1, pool.MadeCount("human1"));
    }

    [Fact]
    public void Reserved_copies_out_for_the_first_time_with_lamps_lit_in_a_zone_allocate_nothing()
    {
        // A reserved copy's first life (its body taking its colliders, its lamps joining the light set, its zone
        // meeting) must find room made with the copy, not grow lists mid-drive. The vans go out first so the physics
        // library's own tables already hold forty bodies.
        const int Count = 40, Warm = 4;
        // A trigger covering the whole row of cars: they stand 4 m apart from X 0 to 156, and the
        // box is 170 m long around X 80, so it reaches from -5 to 165.
        var zone = _f.Scene.Create("zone");
        var box = zone.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(Count * 4f + 10f, 4, 6);
        zone.Transform.Position = new Vector3(Count * 2f, 1, 0);
        var pool = _f.Scene.Create("Cars").Add<ObjectPool>();
        pool.PoolName = "Cars";
        var t = new Entity("car");
        var rb = t.Add<RigidBody>();
        rb.IsKinematic = true;
        t.Add<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4f);
        var tail = t.Add<Light>();
        tail.IsEnabled = false;
        var blinker = new Entity("blinker", t);
        blinker.Add<Light>();
        blinker.SetActive(false);
        var lamps = t.Add<Lamps>();
        lamps.tail = tail;
        lamps.blinker = blinker;
        // One template entity serves under two names, so the vans are the same build as the cars
        // but have their own reserve and counts.
        pool.AddTemplate("car", t);
        pool.AddTemplate("van", t);
        Assert.True(pool.Reserve("car", Count));
        Assert.True(pool.Reserve("van", Count));

        var cars = new List<Entity>();
        void Out(string name, int n)
        {
            for (int i = 0; i < n; i++)
            {
                var e = pool.Spawn(name, new Vector3(i * 4f, 1, 0), Quaternion.Identity)!;
                // Set after the spawn, so the lamps come on during the frames that follow: the
                // tail lamp in Tick, the blinker in LateTick.
                e.Get<Lamps>()!.On = true;
                cars.Add(e);
            }
            for (int i = 0; i < 5; i++) _f.Host.Frame();
            // Lamps go out before the despawn, so that the next life starts dark and has to light
            // them again.
            foreach (var e in cars) { e.Get<Lamps>()!.On = false; e.Child("blinker")!.SetActive(false); pool.Despawn(e); }
            cars.Clear();
            for (int i = 0; i < 2; i++) _f.Host.Frame();
        }
        for (int i = 0; i < 10; i++) Out("car", Warm);   // warm: the runtime's compiler, with a few copies only
        // Also grows the cars list to forty entries. Clear keeps that capacity, so the measured
        // run does not grow it.
        Out("van", Count);
        long bytes = AllocatedBy(1, () => Out("car", Count));
        Assert.Equal(0, bytes);
        // No copy was made beyond the reserve, so the zero above covers spawns from it alone.
        Assert.Equal(Count, pool.MadeCount("car"));
        Assert.Empty(_problems);
    }

    [Fact]
    public void A_warm_spawn_of_a_copy_with_a_body_and_colliders_allocates_nothing_and_reuses_its_body()
    {
        var pool = _f.Scene.Create("Bodies").Add<ObjectPool>();
        pool.PoolName = "Bodies";
        var t = new Entity("walker");
        var rb = t.Add<RigidBody>();
        rb.IsKinematic = true;
        t.Add<CapsuleCollider>().Center = new Vector3(0, 1, 0);
        var zone = new Entity("zone", t);
        var trig = zone.Add<BoxCollider>();
        trig.IsTrigger = true;
        trig.Size = new Vector3(3, 2, 3);
        pool.AddTemplate("walker", t, 1);
        // The Jitter body seen in the first cycle, against which later cycles are compared. It has
        // to be read while the copy is out, because a resting body gives its J up.
        Jitter2.Dynamics.RigidBody? first = null;
        void Cycle()
        {
            var e = pool.Spawn("walker", new Vector3(2, 0, 2), Quaternion.Identity)!;
            _f.Host.Frame();
            first ??= e.Get<RigidBody>()!.J;
            Assert.Same(first, e.Get<RigidBody>()!.J);
            pool.Despawn(e);
            _f.Host.Frame();
        }
        for (int i = 0; i < 20; i++) Cycle();
        long bytes = AllocatedBy(100, Cycle);
        Assert.Equal(0, bytes);
        Assert.Empty(_problems);
    }

    [Fact]
    public void A_warm_spawn_and_despawn_of_a_copy_that_puts_its_ragdoll_back_allocates_nothing()
    {
        var pool = _f.Scene.Create("Traffic").Add<ObjectPool>();
        pool.PoolName = "Traffic";
        var t = new Entity("bike");
        t.Add<RigidBody>().IsKinematic = true;
        t.Add<BoxCollider>().Size = new Vector3(0.6f, 1.2f, 1.8f);
        var ragdoll = new Entity("ragdoll", t);
        ragdoll.Add<RigidBody>();
        ragdoll.Add<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        var leg = new Entity("leg", ragdoll);
        leg.Add<RigidBody>();
        leg.Add<CapsuleCollider>();
        t.Add<Rider>().ragdoll = ragdoll;
        pool.AddTemplate("bike", t, 1);
        void Cycle()
        {
            var e = pool.Spawn("bike", new Vector3(3, 0, 3), Quaternion.Identity)!;
            _f.Host.Frame();
            pool.Despawn(e);
            _f.Host.Frame();
        }
        for (int i = 0; i < 20; i++) Cycle();
        long bytes = AllocatedBy(100, Cycle);
        Assert.Equal(0, bytes);
        // The preloaded copy is the pool's sole child and is at rest with its ragdoll hidden, so
        // inactive objects must be included. The three bodies are the bike, the ragdoll and its
        // leg, and being kinematic shows that Rider reached the copy's own ragdoll.
        var copy = pool.Transform.GetChild(0).Entity;
        var bodies = copy.GetAllInChildren<RigidBody>(includeInactive: true);
        Assert.Equal(3, bodies.Count);
        Assert.All(bodies, b => Assert.True(b.IsKinematic));
        Assert.Empty(_problems);
    }

    [Fact]
    public void Reserved_copies_that_destroy_a_child_on_their_first_start_allocate_nothing()
    {
        // each copy's shadow (a child with a renderer) is destroyed the first time the copy runs: the destroy itself
        // must not copy the child and component lists it walks
        const int Count = 12;
        var pool = _f.Scene.Create("Cars").Add<ObjectPool>();
        pool.PoolName = "Cars";
        var t = new Entity("car");
        var shadow = new Entity("shadow", t);
        shadow.Add(new MeshRenderer(Mesh.Box(Vector3.One)));
        new Entity("blob", shadow).Add(new MeshRenderer(Mesh.Box(Vector3.One)));
        t.Add<DropsShadow>().shadow = shadow;
        pool.AddTemplate("car", t);
        pool.AddTemplate("van", t);
        Assert.True(pool.Reserve("car", Count));
        Assert.True(pool.Reserve("van", Count));
        // Sized up front, so adding twelve entries in the measured run allocates nothing.
        var out_ = new List<Entity>(Count);
        void Out(string name)
        {
            // A frame after each spawn lets that copy start, and drop its shadow, before the next
            // one goes out.
            for (int i = 0; i < Count; i++) { out_.Add(pool.Spawn(name, new Vector3(i * 3f, 0, 0), Quaternion.Identity)!); _f.Host.Frame(); }
            for (int i = 0; i < 3; i++) _f.Host.Frame();
            foreach (var e in out_) pool.Despawn(e);
            out_.Clear();
            _f.Host.Frame();
        }
        // A copy can lose its shadow just once, so warming up on the cars would use up the very
        // starts to be measured.
        Out("van");   // warm: the runtime's compiler and the destroy queue, on the other template's copies
        int drawn = _f.Runtime.Render.Renderers.Count;
        long bytes = AllocatedBy(1, () => Out("car"));
        Assert.Equal(0, bytes);
        // Covers the cars and the vans, 24 resting copies in all.
        for (int i = 0; i < pool.Transform.ChildCount; i++)
            Assert.Null(pool.Transform.GetChild(i).Entity.Child("shadow"));
        // The renderers of the shadow and its blob must have left the draw list, so the count ends
        // where it was before the cars went out.
        Assert.Equal(drawn, _f.Runtime.Render.Renderers.Count);
        Assert.Empty(_problems);
    }
}
