using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Curbside.Engine;

/// <summary>
/// The rigid-body world of a runtime, over a single-threaded Jitter world. Before each step it pushes poses that
/// game code changed into Jitter; after the step it writes the dynamic bodies back to their transforms, finds
/// trigger overlaps and solid contacts, and delivers enter/stay/exit events on the main thread.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    const int MaxPoints = 8;

    readonly Runtime _rt;
    readonly World _world;
    readonly List<RigidBody> _bodies = new();
    readonly List<RigidBody> _writeOrder = new();       // parents before children
    readonly List<Collider> _colliders = new();
    readonly List<CharacterJoint> _joints = new();
    readonly List<Collider> _dirtyColliders = new();
    readonly List<Collider> _colliderScratch = new();
    readonly List<ArbiterKey> _dropScratch = new();
    readonly Dictionary<ulong, Collider> _shapeOwners = new();
    readonly uint[] _ignore = new uint[32];             // bit b of _ignore[a]: layers a and b do not meet
    readonly HashSet<ulong> _jointedPairs = new();      // bodies held by a joint do not collide
    bool _structureDirty;
    bool _writeOrderDirty;
    int _nextId = 1;
    // transforms that moved since the last pose sync; the first sync looks at everything
    readonly List<Transform> _moved = new(256);   // presized: a busy street moves many at once, and this must not grow mid-drive
    bool _fullSync = true;
    float _dampingStep = -1f;
    int _step;
    bool _disposed;
    bool _warnedMeshOnBody;

    // Events.
    // Sized for a city full of traffic, so touches that come and go never grow these during a drive.
    const int PairCapacity = 2048;
    readonly Dictionary<ulong, Pair> _pairMap = new(PairCapacity);
    readonly List<Pair> _pairs = new(PairCapacity);
    PairState[] _pairStates = new PairState[PairCapacity];   // by place in the pair list
    readonly Stack<Pair> _pairPool = new(PairCapacity);
    readonly List<PhysicsEvent> _events = new(PairCapacity);
    readonly List<Pair> _released = new(256);
    // Trigger meetings heard on a body's own entity, by body and other collider: how many of the body's colliders
    // touch that collider, and the last step a stay went out. A body with several colliders meets a zone once.
    readonly Dictionary<ulong, (int Count, int StayStep)> _bodyTouches = new();
    readonly List<Collider> _movedStatics = new();     // static colliders whose trigger pairs are tested again
    bool _fullTriggerPass = true;                      // every body tests its trigger pairs (the rules changed)
    readonly Dictionary<long, List<RigidBodyShape>> _zoneCells = new();   // static trigger shapes by ground cell
    readonly List<RigidBodyShape> _wideZones = new();  // static trigger shapes too wide for the cells
    readonly List<Collider> _bodyTriggers = new();     // triggers that ride on a body
    int[] _noted = new int[4096];                      // the candidates to test this pass, by place in the candidate set
    int[] _notedBody = new int[4096];                  // the list place of a body of each noted pair, to walk them body by body
    // Trigger pairs of the broad phase, kept by us and not in the library's pair set, by the two tree nodes.
    TriggerCandidate[] _candidatePairs = new TriggerCandidate[4096];
    int _candidateCount;
    readonly Dictionary<long, int> _candidateIndex = new(4096);
    int[] _notedByBody = new int[4096];
    int[] _bodyStarts = new int[256];
    int _notedCount;
    int _staticEpoch = 1;                              // moves of static colliders so far, for the kept box poses
    bool _zonesDirty = true;
    // Counts changes to what colliders may meet: colliders and bodies coming, going or rebuilt, layers and the layer
    // rules. The trigger candidates keep their colliders' answers until it moves on.
    int _rules = 1;

    // Queries.
    readonly List<IDynamicTreeProxy> _candidates = new();
    readonly List<IDynamicTreeProxy> _wakeScratch = new();
    readonly List<RigidBodyShape> _shapeScratch = new();
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    readonly DynamicTree.SweepCastFilterPre _sweepPre;
    readonly SphereShape _querySphere = new(1f);
    int _rayMask;
    bool _rayTriggers;
    int _queryStamp;
    static readonly RayHitByDistance ByDistance = new();

    internal PhysicsWorld(Runtime rt)
    {
        _rt = rt;
        _world = new World();
        _world.BroadPhaseFilter = new PairFilter(this);
        _world.DynamicTree.Filter = TreeFilter;   // set while the tree is empty, so nothing is re-paired
        _world.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();   // cars should not snag on road-mesh seams
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = SweepPre;
    }

    // ----- settings -----

    public Vector3 Gravity
    {
        get => Jx.V(_world.Gravity);
        set => _world.Gravity = Jx.J(value);
    }

    /// <summary>Jitter substeps per fixed step (more is stiffer and slower).</summary>
    public int Substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Solver and relaxation iterations per substep.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = value;
    }

    /// <summary>Whether resting bodies may fall asleep (they wake when touched, pushed or moved).</summary>
    public bool AllowSleep
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;
    /// <summary>Pairs of colliders touching or overlapping after the last step.</summary>
    public int TouchingPairs => _pairs.Count;
    /// <summary>Enter, stay and exit events the last step built for delivery.</summary>
    internal int EventsLastStep { get; private set; }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a); CheckLayer(b);
        if (ignore) { _ignore[a] |= 1u << b; _ignore[b] |= 1u << a; }
        else { _ignore[a] &= ~(1u << b); _ignore[b] &= ~(1u << a); }
        if (ignore) DropContacts(a, b, null, null);
        else
        {
            // pairs of the two layers were kept out of the trigger candidates: offer them again
            uint layers = 1u << a | 1u << b;
            foreach (var body in _bodies)
                foreach (var c in body.Colliders)
                    if (c.EntityRef != null && (layers & (1u << c.EntityRef.Layer)) != 0) OfferPairsAgain(c);
        }
        _fullTriggerPass = true;
        _rules++;
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a); CheckLayer(b);
        return (_ignore[a] & (1u << b)) != 0;
    }

    // ----- the step -----

    /// <summary>Told as each stage of a step ends, for the benchmark that times them; nobody listens in the game.</summary>
    internal Action<int>? StageDone;
    internal const int StagePoses = 0, StageSweep = 1, StageLibrary = 2, StageWriteBack = 3, StageTriggers = 4, StageEvents = 5;
    /// <summary>The library's own split of its last step, in milliseconds, by its stage numbers.</summary>
    internal ReadOnlySpan<double> LibraryTimings => _world.DebugTimings;
    /// <summary>Noted broad-phase pairs the trigger pass has tested so far; with the library's pair and contact counts it tells the work a step did from the time it took.</summary>
    internal long TriggerVisits;
    internal int LibraryPairs => _world.DynamicTree.HashSetInfo.Count;
    internal int LibraryContacts => _world.RawData.ActiveContacts.Length;

    internal void Step(float dt)
    {
        if (_disposed || !(dt > 0)) return;
        if (dt != _dampingStep)
        {
            _dampingStep = dt;
            for (int i = 0; i < _bodies.Count; i++) ApplyDamping(_bodies[i]);
        }
        var done = StageDone;
        ResolveStructure();
        SyncPoses();
        done?.Invoke(StagePoses);

        // One walk over the bodies: each takes its pending pushes, keeps its velocity from before the step and is
        // swept if fast (the sweep looks at static geometry only, so no body waits on another's). It walks the list
        // from its end: game code runs over the cars in the list's order, so the last cars it ran are still in the
        // processor's cache, and taken first they are read from there before this walk pushes them out.
        float minSpeed = SweepMinTravel / dt;
        for (int i = _bodies.Count - 1; i >= 0; i--)
        {
            PrefetchSweep(i);
            var b = _bodies[i];
            b.ApplyPending(dt);
            if (b.SweepCarry > 0) { b.PreStepVelocity = b.SweptVelocity; b.SweepCarry--; }
            else b.PreStepVelocity = b.J != null ? Jx.V(b.J.Velocity) : Vector3.Zero;
            LimitFastBodies(b, minSpeed, dt);
        }
        done?.Invoke(StageSweep);

        _world.Step(dt, multiThread: false);
        done?.Invoke(StageLibrary);
        WriteBack();
        done?.Invoke(StageWriteBack);

        _step++;
        FindTriggerOverlaps();
        done?.Invoke(StageTriggers);
        FindContacts();
        BuildEvents();
        Deliver();
        done?.Invoke(StageEvents);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }

    // ----- helpers -----

    // Our own two shape classes are sealed, so testing for them first is one compare each; a test for a shape
    // class of the library walks its base classes, and the broad phase asks about every pair it holds every step.
    internal static Collider? OwnerOf(IDynamicTreeProxy? proxy)
        => proxy is ColliderShape cs ? cs.Owner
            : proxy is PosedBoxShape pb ? pb.Owner
            : (proxy as RigidBodyShape)?.RigidBody?.Tag as Collider;

    static RigidBodyShape? AsShape(IDynamicTreeProxy proxy)
        => proxy is ColliderShape cs ? cs : proxy is PosedBoxShape pb ? pb : proxy as RigidBodyShape;

    /// <summary>Jitter bodies in the world, kept ones of disabled bodies included.</summary>
    internal int JitterBodyCount => _world.RigidBodies.Count;
    /// <summary>Pair records resting on the spare stack (for tests).</summary>
    internal int SparePairs => _pairPool.Count;

    bool Ignored(Collider a, Collider b) => (_ignore[a.EntityRef!.Layer] & (1u << b.EntityRef!.Layer)) != 0;

    const ulong TriggerBit = 1UL << 63;

    static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    static Matrix4x4 FrameInverse(Vector3 pos, Quaternion rot)
        => Matrix4x4.CreateTranslation(-pos) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rot));

    /// <summary>How far apart two placements may be and still count as the same: float noise grows with the
    /// distance from the origin (the city is several hundred metres across).</summary>
    static float Tolerance(Vector3 worldPos)
        => 1e-4f + 4e-6f * MathF.Max(MathF.Abs(worldPos.X), MathF.Max(MathF.Abs(worldPos.Y), MathF.Abs(worldPos.Z)));

    static bool Near(in Matrix4x4 a, in Matrix4x4 b, float translationTolerance)
    {
        const float e = 1e-4f;
        float t = translationTolerance;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M13 - b.M13) < e
            && MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M23 - b.M23) < e
            && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e && MathF.Abs(a.M33 - b.M33) < e
            && MathF.Abs(a.M41 - b.M41) < t && MathF.Abs(a.M42 - b.M42) < t && MathF.Abs(a.M43 - b.M43) < t;
    }

    /// <summary>True when a placement is only a scale along the frame's own axes (no turn, shear or offset).</summary>
    static bool IsAxisScale(in Matrix4x4 m, float translationTolerance)
    {
        const float e = 1e-5f;
        float t = translationTolerance;
        return MathF.Abs(m.M12) < e && MathF.Abs(m.M13) < e && MathF.Abs(m.M21) < e && MathF.Abs(m.M23) < e
            && MathF.Abs(m.M31) < e && MathF.Abs(m.M32) < e && MathF.Abs(m.M41) < t && MathF.Abs(m.M42) < t && MathF.Abs(m.M43) < t;
    }

    static Vector3 SafeNormal(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-6f ? v / l : fallback;
    }

    static Vector3 AnyPerpendicular(Vector3 axis)
    {
        var other = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(axis, other));
    }

    /// <summary>
    /// Asks for the bodies a few places on in a walk forward through a body list: the body eight on, its library
    /// body four on (and its transform, for the write-back), that one's pose and velocities two on.
    /// </summary>
    static void PrefetchAhead(List<RigidBody> list, int i, bool transform)
    {
        int n = list.Count;
        if (i + 8 < n) Prefetch.Object2(list[i + 8]);
        if (i + 4 < n)
        {
            var a = list[i + 4];
            Prefetch.Object(a.J);
            if (transform) Prefetch.Object2(a.Transform);
        }
        if (i + 2 < n && list[i + 2].J is { } ahead) Prefetch.Data(ref ahead.Data);
    }

    /// <summary>
    /// Asks for what the sweep reads of the bodies a few places on (it walks the list backwards): the body eight on,
    /// its library body and solid list four on, that one's pose, velocities and first solid shape two on, and the
    /// shape's box in the tree one on.
    /// </summary>
    void PrefetchSweep(int i)
    {
        var list = _bodies;
        if (i >= 8) Prefetch.Object2(list[i - 8]);
        if (i >= 4) { var a = list[i - 4]; Prefetch.Object(a.J); Prefetch.Object(a.Solids); }
        if (i >= 2)
        {
            var a = list[i - 2];
            if (a.J is { } j) Prefetch.Data(ref j.Data);
            if (a.SolidCount > 0) Prefetch.Object2(a.Solids[0]);
        }
        if (i >= 1 && list[i - 1] is { SolidCount: > 0 } next)
        {
            int node = ((IDynamicTreeProxy)next.Solids[0]).NodePtr;
            var nodes = _world.DynamicTree.Nodes;
            if ((uint)node < (uint)nodes.Length) Prefetch.Data(ref System.Runtime.CompilerServices.Unsafe.AsRef(in nodes[node]));
        }
    }

    static void CheckLayer(int l)
    {
        if ((uint)l > 31) throw new ArgumentOutOfRangeException(nameof(l), "layer must be 0-31");
    }

    static void SwapRemove<T>(List<T> list, T item, int index) where T : class
    {
        if (index < 0 || index >= list.Count || !ReferenceEquals(list[index], item)) index = list.IndexOf(item);
        if (index < 0) return;
        int last = list.Count - 1;
        var moved = list[last];
        list[index] = moved;
        list.RemoveAt(last);
        if (index < list.Count) SetIndex(moved, index);
    }

    static void SetIndex<T>(T item, int index)
    {
        if (item is RigidBody b) b.ListIndex = index;
        else if (item is Collider c) c.ListIndex = index;
    }

    enum EventKind : byte { Enter, Stay, Exit }

    struct PhysicsEvent
    {
        public Pair Pair;
        public EventKind Kind;
        public bool Trigger;
        public Contact? ForA;
        public Contact? ForB;
    }

    /// <summary>Two colliders that touch or overlap; A has the lower id. What every step reads of a pair lives in
    /// its <see cref="PairState"/>; this holds what events need.</summary>
    sealed class Pair
    {
        public ulong Key;
        public int Index;                                                      // its place in the pair list and the state array
        public Collider A = null!;
        public Collider B = null!;
        public RigidBody? BodyA;                                               // as of its last event (contacts: its last step)
        public RigidBody? BodyB;
        public bool Trigger;
        public bool Announced;                                                 // its enter reached handlers
        public int PointCount;
        public readonly ContactPoint[] Points = new ContactPoint[MaxPoints];   // as A sees them
        public Vector3 RelativeVelocity;                                       // A minus B
        public readonly Contact ForA = new();
        public readonly Contact ForB = new();
        public readonly ContactPoint[]?[] ArraysA = new ContactPoint[MaxPoints + 1][];
        public readonly ContactPoint[]?[] ArraysB = new ContactPoint[MaxPoints + 1][];
    }

    /// <summary>
    /// The part of a pair each step reads, side by side with the others' in one array in the pair list's order. The
    /// passes over every pair (carrying still ones, building events) read these and not the pair records, which lie
    /// scattered over the heap with their point and contact arrays: with 200 cars in zones that was thousands of
    /// trips to memory per step for pairs with nothing to do.
    /// </summary>
    struct PairState
    {
        public ulong Key;
        public RigidBody? BodyA;   // the sides' bodies when last seen
        public RigidBody? BodyB;
        public int SeenStep;
        public int HeardFor;       // the handler count change the Heard answer was taken at; 0 when not taken
        public bool Touching;
        public bool Heard;         // a handler of its kind sits on a side's entity or body
        public readonly bool Trigger => (Key & TriggerBit) != 0;
    }

    /// <summary>Keeps triggers out of the solver and applies the layer matrix and joint exclusions.</summary>
    sealed class PairFilter : IBroadPhaseFilter
    {
        readonly PhysicsWorld _w;
        public PairFilter(PhysicsWorld w) { _w = w; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = OwnerOf(proxyA);
            var b = OwnerOf(proxyB);
            if (a == null || b == null) return true;
            if (a.IsTrigger || b.IsTrigger) return false;
            if (_w.Ignored(a, b)) return false;
            if ((a.IgnoredBody != null && a.IgnoredBody == b.Body) || (b.IgnoredBody != null && b.IgnoredBody == a.Body)) return false;
            if (_w._jointedPairs.Count > 0 && a.Body != null && b.Body != null && _w._jointedPairs.Contains(PairKey(a.Body.Id, b.Body.Id)))
                return false;
            return true;
        }
    }

    /// <summary>
    /// The broad phase's own pair rule (shapes of one body never pair), which also keeps the pairs with a trigger
    /// out of the library's pair set, and marks bodies it pairs with solid static geometry (for the sweep). A trigger
    /// never collides, yet in the set each such pair cost the step's narrow phase a visit and two filter calls; in a
    /// dense street most pairs are a car's boarding zones against its neighbours. The tree asks about a pair whenever
    /// one of its shapes enters the tree or is re-fitted out of its grown box, so a trigger pair with a body on one
    /// side is put in our own candidate set then, and the set drops a pair once the two grown boxes part (the tree
    /// asks again when they meet). The step runs single-threaded, so the set needs no lock.
    /// </summary>
    bool TreeFilter(IDynamicTreeProxy pa, IDynamicTreeProxy pb)
    {
        if (AsShape(pa) is not { } sa || AsShape(pb) is not { } sb) return true;
        if (sa.RigidBody == sb.RigidBody) return false;
        var a = OwnerOf(sa);
        var b = OwnerOf(sb);
        if (a == null || b == null) return true;
        if (!a.IsTrigger && !b.IsTrigger)
        {
            // solid on a body against solid static geometry: the fast-body sweep has something to look at
            if (a.Body == null) { if (b.Body != null) { b.Body.NearStatic = true; NoteStaticReach(sb, pb.NodePtr, pa.NodePtr); } }
            else if (b.Body == null) { a.Body.NearStatic = true; NoteStaticReach(sa, pa.NodePtr, pb.NodePtr); }
            return true;
        }
        // layers that never meet, and two statics, are never candidates
        if (Ignored(a, b)) return false;
        if (a.Body != null || b.Body != null) AddCandidate(sa, pa.NodePtr, sb, pb.NodePtr, (a.Body ?? b.Body)!);
        return false;
    }

    /// <summary>
    /// Merges a static solid's tree box into what a body's shape was paired with. When the shape's own box in the
    /// tree is no longer the one the merge was made for, the shape was re-inserted, and the tree hands over every box
    /// it meets then: the merge starts afresh from this one.
    /// </summary>
    void NoteStaticReach(RigidBodyShape bodyShape, int bodyNode, int staticNode)
    {
        if (bodyShape is not ColliderShape cs) return;
        var nodes = _world.DynamicTree.Nodes;
        if ((uint)bodyNode >= (uint)nodes.Length || (uint)staticNode >= (uint)nodes.Length) { cs.HasReach = false; return; }
        ref readonly var own = ref nodes[bodyNode].ExpandedBox;
        ref readonly var other = ref nodes[staticNode].ExpandedBox;
        if (!cs.HasReach || !SameBox(in cs.ReachFor, in own))
        {
            cs.ReachFor = own;
            cs.StaticReach = other;
            cs.HasReach = true;
            return;
        }
        ref var r = ref cs.StaticReach;
        r.Min = JVector.Min(r.Min, other.Min);
        r.Max = JVector.Max(r.Max, other.Max);
    }

    static bool SameBox(in TreeBox a, in TreeBox b) => a.Min == b.Min && a.Max == b.Max;

    void AddCandidate(RigidBodyShape sa, int na, RigidBodyShape sb, int nb, RigidBody body)
    {
        if (na < 0 || nb < 0) return;
        long key = na < nb ? ((long)na << 32) | (uint)nb : ((long)nb << 32) | (uint)na;
        ref int at = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_candidateIndex, key, out bool known);
        if (known)
        {
            // the nodes may hold other shapes by now (a shape left the tree and another took its node)
            ref var k = ref _candidatePairs[at];
            if (k.A != sa || k.B != sb) k.RulesFor = 0;   // other shapes took the nodes: their colliders decide afresh
            k.A = sa; k.B = sb; k.NodeA = na; k.NodeB = nb; k.Body = body;
            return;
        }
        if (_candidateCount == _candidatePairs.Length)
            Array.Resize(ref _candidatePairs, _candidatePairs.Length * 2);   // PERF: grows only past the busiest street so far
        at = _candidateCount++;
        _candidatePairs[at] = new TriggerCandidate { Key = key, A = sa, B = sb, NodeA = na, NodeB = nb, Body = body };
    }

    /// <summary>
    /// Copies the candidate trigger pairs into the noted list for this pass, dropping those whose shapes left their
    /// nodes or whose grown boxes in the tree no longer meet: the library's own set forgets such pairs too.
    /// </summary>
    void NoteCandidates()
    {
        var nodes = _world.DynamicTree.Nodes;
        if (_noted.Length < _candidateCount)
        {
            // PERF: grows only past the busiest street so far
            int size = Math.Max(_candidateCount, _noted.Length * 2);
            Array.Resize(ref _noted, size);
            Array.Resize(ref _notedBody, size);
        }
        int n = 0;
        for (int i = 0; i < _candidateCount; i++)
        {
            ref var c = ref _candidatePairs[i];
            int na = c.NodeA, nb = c.NodeB;
            if ((uint)na >= (uint)nodes.Length || (uint)nb >= (uint)nodes.Length
                || nodes[na].Proxy != c.A || nodes[nb].Proxy != c.B
                || TreeBox.Disjoint(in nodes[na].ExpandedBox, in nodes[nb].ExpandedBox))
            {
                _candidateIndex.Remove(c.Key);
                int last = --_candidateCount;
                if (i < last)
                {
                    c = _candidatePairs[last];
                    _candidateIndex[c.Key] = i;
                }
                _candidatePairs[last] = default;
                i--;
                continue;
            }
            _notedBody[n] = c.Body.ListIndex;
            _noted[n++] = i;
        }
        _notedCount = n;
    }

    struct TriggerCandidate
    {
        public long Key;
        public RigidBodyShape A, B;
        public int NodeA, NodeB;
        public RigidBody Body;   // the body of one side, for the walk's order
        public int PairIndex;    // where the trigger pair it last met stood in the pair list; checked by key before use
        // What the colliders behind the two shapes decide, taken while the rules stood at RulesFor (see _rules): with
        // many cars their colliders and entities are no longer in cache, and each pair read four of them every step.
        public int RulesFor;
        public bool Meets;       // the two may make a trigger pair
        public ulong PairKey;
        public RigidBody? LowBody, HighBody;   // the bodies of the collider with the lower id and of the other
    }

    sealed class RayHitByDistance : IComparer<RayHit>
    {
        public int Compare(RayHit x, RayHit y) => x.Distance.CompareTo(y.Distance);
    }
}
