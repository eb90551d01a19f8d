using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Curbside.Engine;

// Trigger overlaps and solid contacts found after the step, and their delivery to handlers.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Finds trigger overlaps from the side that can have changed: bodies whose pose moved this step (awake,
    /// kinematic, teleported or rebuilt) and static colliders that moved or were rebuilt; a trigger pair where
    /// neither side moved stays as it was. Two statics never meet, so the city's standing zones cost nothing while
    /// nothing drives through them. A body that only moved reads its candidates from the trigger pairs the broad
    /// phase handed our candidate set as its shapes entered or were re-fitted, so a trigger costs what lies near it and no tree search
    /// is repeated per collider; a body rebuilt or re-layered, and every body after the rules changed, still searches
    /// the tree, as its pairs in the set may not reflect what it is now.
    /// </summary>
    void FindTriggerOverlaps()
    {
        bool all = _fullTriggerPass;
        _fullTriggerPass = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            PrefetchAhead(_bodies, i, transform: false);
            var b = _bodies[i];
            var j = b.J;
            if (j == null) { b.Moved = false; b.QueryTriggers = false; continue; }
            var pos = j.Position;
            var rot = j.Orientation;
            b.QueryTriggers = all || b.TriggerRecheck;
            b.Moved = b.QueryTriggers || pos != b.TestedPosition || rot != b.TestedOrientation;
            if (b.Moved && !b.QueryTriggers && OutgrewPairs(j)) b.QueryTriggers = true;
            b.TriggerRecheck = false;
            b.TestedPosition = pos;
            b.TestedOrientation = rot;
        }
        CarryTriggerPairs();
        IndexTriggers();
        NoteCandidates();
        var noted = NotedByBody();
        int count = _notedCount;
        var candidates = _candidatePairs;
        for (int i = 0; i < count; i++)
        {
            // what the pairs a few places on will read is asked for now, a link further on at each distance
            if (i + 8 < count) Prefetch.Data(ref candidates[noted[i + 8]]);
            if (i + 4 < count)
            {
                ref var ahead = ref candidates[noted[i + 4]];
                Prefetch.Object2(ahead.A);
                Prefetch.Object2(ahead.B);
            }
            ref var c = ref candidates[noted[i]];
            // a shape taken out of the tree since it was noted pairs with nothing
            if (((IDynamicTreeProxy)c.A).NodePtr < 0 || ((IDynamicTreeProxy)c.B).NodePtr < 0) continue;
            VisitPair(ref c);
        }
        TriggerVisits += _notedCount;
        _notedCount = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.QueryTriggers) continue;
            var cs = b.Colliders;
            for (int k = 0; k < cs.Count; k++)
            {
                // A trigger on a body may meet anything; a solid one only meets triggers, so it asks the index and
                // not the whole tree (a car's box overlaps hundreds of road triangles).
                if (cs[k].IsTrigger || _bodyTriggers.Count > MaxListedBodyTriggers) TriggerQuery(cs[k]);
                else ZoneQuery(cs[k]);
            }
        }
        for (int i = 0; i < _movedStatics.Count; i++)
        {
            var c = _movedStatics[i];
            c.TriggerRecheck = false;
            if (c.World == this && c.Body == null) TriggerQuery(c);
        }
        _movedStatics.Clear();
    }

    /// <summary>
    /// The noted pairs in the order of the bodies' list, each body's in the order noted. The candidate set holds
    /// pairs in the order the tree handed them over, which jumps from car to car at every pair; walked body by body, a car's
    /// colliders, shapes and pair records are fetched once for all its pairs instead of once per pair.
    /// </summary>
    int[] NotedByBody()
    {
        int n = _notedCount, bodies = _bodies.Count;
        if (n < 2 || bodies < 2) return _noted;
        if (_notedByBody.Length < n) _notedByBody = new int[_noted.Length];   // PERF: grows with the noted list
        if (_bodyStarts.Length < bodies + 1) _bodyStarts = new int[Math.Max(bodies + 1, _bodyStarts.Length * 2)];   // PERF: grows with the body list
        var starts = _bodyStarts;
        Array.Clear(starts, 0, bodies + 1);
        var at = _notedBody;
        // a body gone since its pair was noted sorts last; its pair is skipped by the walk as before
        for (int i = 0; i < n; i++)
        {
            int b = at[i];
            if ((uint)b >= (uint)bodies) at[i] = b = bodies;
            else starts[b]++;
        }
        int sum = 0;
        for (int b = 0; b < bodies; b++) { int c = starts[b]; starts[b] = sum; sum += c; }
        starts[bodies] = sum;
        var src = _noted;
        var dst = _notedByBody;
        for (int i = 0; i < n; i++) dst[starts[at[i]]++] = src[i];
        return dst;
    }

    /// <summary>
    /// Whether a shape of the body ended the step outside the box the broad phase paired it by: integration moves
    /// bodies after the pairs are found, and a body faster than the box allowed for may already touch something
    /// the set does not hold yet.
    /// </summary>
    bool OutgrewPairs(JBody j)
    {
        var nodes = _world.DynamicTree.Nodes;
        var shapes = j.Shapes;
        for (int k = 0; k < shapes.Count; k++)
        {
            var s = shapes[k];
            int at = ((IDynamicTreeProxy)s).NodePtr;
            if ((uint)at >= (uint)nodes.Length) return true;
            var box = s.WorldBoundingBox;
            if (!nodes[at].ExpandedBox.Contains(in box)) return true;
        }
        return false;
    }

    /// <summary>One noted pair of the broad phase: tested when one side is a trigger on a body that moved.</summary>
    void VisitPair(ref TriggerCandidate c)
    {
        var sa = c.A; var sb = c.B;
        if (c.RulesFor != _rules) Decide(ref c);
        if (!c.Meets) return;
        // Bodies that search the tree this pass find their pairs there; statics that moved are searched below.
        var lo = c.LowBody; var hi = c.HighBody;
        bool fromLow = lo != null && lo.Moved && !lo.QueryTriggers;
        bool fromHigh = hi != null && hi.Moved && !hi.QueryTriggers;
        if (!fromLow && !fromHigh) return;
        // Most noted pairs stand apart (their broad-phase boxes have room to spare): the box test comes before the
        // pair's record.
        var boxA = sa.WorldBoundingBox;
        var boxB = sb.WorldBoundingBox;
        if (JBoundingBox.Disjoint(in boxA, in boxB)) return;
        // The candidate keeps where its pair stood in the list: a state there with the same key is that pair (keys of
        // live pairs are distinct), so a car's steady meetings cost no look-up and no trip to the pair record.
        ulong key = c.PairKey;
        int at = c.PairIndex;
        bool had = (uint)at < (uint)_pairs.Count && _pairStates[at].Key == key;
        if (!had)
        {
            had = _pairMap.TryGetValue(key, out var known);
            c.PairIndex = at = had ? known!.Index : -1;
        }
        if (had && _pairStates[at].SeenStep == _step) return;
        if (!Overlaps(sa, sb)) return;
        if (had) SeenTrigger(at, lo, hi);   // spares a second look-up for a pair that was touching already
        else
        {
            var a = OwnerOf(sa)!;
            var b = OwnerOf(sb)!;
            c.PairIndex = Touch(a, b, trigger: true).Index;
        }
    }

    /// <summary>What the candidate's colliders decide for it under the rules as they stand.</summary>
    void Decide(ref TriggerCandidate c)
    {
        c.RulesFor = _rules;
        var a = OwnerOf(c.A);
        var b = OwnerOf(c.B);
        c.Meets = a != null && b != null && a != b && (a.IsTrigger || b.IsTrigger)
            && a.World == this && b.World == this && MayTrigger(a, b);
        if (!c.Meets) { c.LowBody = c.HighBody = null; return; }
        c.PairKey = PairKey(a!.Id, b!.Id) | TriggerBit;
        bool aLow = a.Id < b!.Id;
        c.LowBody = aLow ? a.Body : b.Body;
        c.HighBody = aLow ? b.Body : a.Body;
    }

    /// <summary>Marks a trigger pair touching in this step from its sides' bodies (lower collider id first), without its record.</summary>
    void SeenTrigger(int at, RigidBody? ba, RigidBody? bb)
    {
        ref var s = ref _pairStates[at];
        if (s.SeenStep == _step) return;
        s.SeenStep = _step;
        if (s.BodyA != ba || s.BodyB != bb) { s.BodyA = ba; s.BodyB = bb; s.HeardFor = 0; }
    }

    /// <summary>Keeps trigger pairs touching whose two sides did not move and whose rules still let them meet.</summary>
    void CarryTriggerPairs()
    {
        int last = _step - 1;
        var states = _pairStates;
        for (int i = 0; i < _pairs.Count; i++)
        {
            ref var s = ref states[i];
            if (!s.Trigger || s.SeenStep != last) continue;
            // A pair with a body that moved is found again by the noted walk: the notes hold every pair the broad
            // phase held at the start of the step or added at its end, so they cover whatever can touch now, and
            // testing the pair here as well did the same work twice. (A side whose body changed since is not
            // carried either way, so the bodies it was last seen with answer for it.)
            var ba = s.BodyA; var bb = s.BodyB;
            if ((ba != null && ba.Moved && !ba.QueryTriggers) || (bb != null && bb.Moved && !bb.QueryTriggers)) continue;
            var p = _pairs[i];
            var a = p.A; var b = p.B;
            if (a.World != this || b.World != this || a.Body != ba || b.Body != bb) continue;
            if ((PairKey(a.Id, b.Id) | TriggerBit) != p.Key) continue;
            bool requery = (ba != null && ba.QueryTriggers) || (bb != null && bb.QueryTriggers);
            if (requery || !MayTrigger(a, b)) continue;
            // A pair whose static side moved is tested again as it stands.
            if ((Moved(a) || Moved(b)) && !StillOverlap(a, b)) continue;
            s.SeenStep = _step;
        }
    }

    bool StillOverlap(Collider a, Collider b)
    {
        var sa = a.Shapes; var sb = b.Shapes;
        for (int i = 0; i < sa.Count; i++)
        {
            var boxA = sa[i].WorldBoundingBox;
            for (int k = 0; k < sb.Count; k++)
            {
                var boxB = sb[k].WorldBoundingBox;
                if (!JBoundingBox.Disjoint(in boxA, in boxB) && Overlaps(sa[i], sb[k])) return true;
            }
        }
        return false;
    }

    bool Moved(Collider c) => c.Body != null ? c.Body.Moved : c.TriggerRecheck;

    /// <summary>Tests one collider's shapes against everything near them for trigger overlaps.</summary>
    void TriggerQuery(Collider c)
    {
        var tree = _world.DynamicTree;
        var shapes = c.Shapes;
        for (int k = 0; k < shapes.Count; k++)
        {
            var st = shapes[k];
            var box = st.WorldBoundingBox;
            _candidates.Clear();
            tree.Query(_candidates, in box);
            for (int n = 0; n < _candidates.Count; n++)
            {
                if (_candidates[n] is not RigidBodyShape so || so == st) continue;
                var o = OwnerOf(so);
                if (o == null || o == c || !MayTrigger(c, o)) continue;
                if (_pairMap.TryGetValue(PairKey(c.Id, o.Id) | TriggerBit, out var known) && _pairStates[known.Index].SeenStep == _step) continue;
                var sb = so.WorldBoundingBox;
                if (JBoundingBox.Disjoint(in box, in sb)) continue;
                if (!Overlaps(st, so)) continue;
                Touch(c, o, trigger: true);
            }
        }
    }

    /// <summary>Tests a solid body collider against the static zones in its ground cells and the triggers on bodies.</summary>
    void ZoneQuery(Collider c)
    {
        var shapes = c.Shapes;
        for (int k = 0; k < shapes.Count; k++)
        {
            var st = shapes[k];
            var box = st.WorldBoundingBox;
            int x0 = Cell(box.Min.X), x1 = Cell(box.Max.X), z0 = Cell(box.Min.Z), z1 = Cell(box.Max.Z);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    if (_zoneCells.TryGetValue(CellKey(x, z), out var list))
                        for (int n = 0; n < list.Count; n++) TryTrigger(c, st, list[n], in box);
            for (int n = 0; n < _wideZones.Count; n++) TryTrigger(c, st, _wideZones[n], in box);
            for (int n = 0; n < _bodyTriggers.Count; n++)
            {
                var t = _bodyTriggers[n];
                var ts = t.Shapes;
                for (int m = 0; m < ts.Count; m++) TryTrigger(c, st, ts[m], in box);
            }
        }
    }

    void TryTrigger(Collider c, RigidBodyShape st, RigidBodyShape so, in JBoundingBox box)
    {
        // Most zones in a cell are nowhere near: the box test comes before the owner and layer look-ups.
        var sb = so.WorldBoundingBox;
        if (JBoundingBox.Disjoint(in box, in sb)) return;
        var o = OwnerOf(so);
        if (o == null || o == c || !MayTrigger(c, o)) return;
        if (_pairMap.TryGetValue(PairKey(c.Id, o.Id) | TriggerBit, out var known) && _pairStates[known.Index].SeenStep == _step) return;
        if (!Overlaps(st, so)) return;
        Touch(c, o, trigger: true);
    }

    /// <summary>Lists the static triggers by ground cell and the triggers on bodies; redone only when one changed.</summary>
    void IndexTriggers()
    {
        if (!_zonesDirty) return;
        _zonesDirty = false;
        // PERF: cell lists are kept and reused; new ones are made only for cells that never held a zone.
        foreach (var list in _zoneCells.Values) list.Clear();
        _bodyTriggers.Clear();
        _wideZones.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.InTriggerIndex = c.IsTrigger && c.Shapes.Count > 0;
            if (!c.InTriggerIndex) continue;
            if (c.Body != null) { _bodyTriggers.Add(c); continue; }
            var shapes = c.Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                var box = shapes[k].WorldBoundingBox;
                int x0 = Cell(box.Min.X), x1 = Cell(box.Max.X), z0 = Cell(box.Min.Z), z1 = Cell(box.Max.Z);
                // A zone over a whole map (the kill plane under it) would fill a hundred thousand cells: it is
                // listed once and tried by every query instead.
                if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxZoneCells) { _wideZones.Add(shapes[k]); continue; }
                for (int x = x0; x <= x1; x++)
                    for (int z = z0; z <= z1; z++)
                    {
                        long key = CellKey(x, z);
                        if (!_zoneCells.TryGetValue(key, out var list)) _zoneCells[key] = list = new List<RigidBodyShape>();
                        list.Add(shapes[k]);
                    }
            }
        }
    }

    const float ZoneCellSize = 32f;
    const int MaxZoneCells = 64;            // a static trigger over more cells than this goes in the wide list
    const int MaxListedBodyTriggers = 16;   // past this many, solids on bodies search the tree for them instead

    static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e6f, 1e6f) / ZoneCellSize);

    static long CellKey(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>Whether two colliders can make a trigger pair: one is a trigger that may see the other.</summary>
    bool MayTrigger(Collider x, Collider y)
        => (x.IsTrigger && TriggerSees(x, y)) || (y.IsTrigger && TriggerSees(y, x));

    bool TriggerSees(Collider t, Collider o)
    {
        if (t.Body != null ? t.Body == o.Body : o.Body == null) return false;   // same body, or static with static
        if (o.IgnoredBody != null && o.IgnoredBody == t.Body) return false;
        return !Ignored(t, o);
    }

    bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        if (BoxOverlap.TryTest(a, b, _step, -_staticEpoch, out bool boxes)) return boxes;
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        var qa = ba.Orientation; var qb = bb.Orientation;
        var pa = ba.Position; var pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    void FindContacts()
    {
        var contacts = _world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            uint mask = cd.UsageMask & ContactData.MaskContactAll;
            if (mask == 0) continue;
            if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
            if (c1 == c2) continue;
            var pair = Touch(c1, c2, trigger: false);
            bool c1IsA = pair.A == c1;
            var pos1 = Jx.V(cd.Body1.Data.Position);
            var pos2 = Jx.V(cd.Body2.Data.Position);
            for (int k = 0; k < 4; k++)
            {
                if ((mask & (1u << k)) == 0 || pair.PointCount >= MaxPoints) continue;
                ref var ct = ref Slot(ref cd, k);
                var p1 = pos1 + Jx.V(ct.RelativePosition1);
                var p2 = pos2 + Jx.V(ct.RelativePosition2);
                var n = Jx.V(ct.Normal);   // from body 1 toward body 2
                pair.Points[pair.PointCount++] = new ContactPoint
                {
                    Point = (p1 + p2) * 0.5f,
                    Normal = c1IsA ? -n : n,
                    Separation = Vector3.Dot(p2 - p1, n),
                };
            }
            var va = pair.BodyA?.PreStepVelocity ?? Vector3.Zero;
            var vb = pair.BodyB?.PreStepVelocity ?? Vector3.Zero;
            pair.RelativeVelocity = va - vb;
        }
    }

    static ref ContactData.Contact Slot(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    Pair Touch(Collider x, Collider y, bool trigger)
    {
        var a = x.Id < y.Id ? x : y;
        var b = x.Id < y.Id ? y : x;
        // Trigger and solid meetings of the same two colliders are separate pairs, so a collider switched between
        // the two ends one kind with an exit and starts the other with an enter.
        ulong key = PairKey(a.Id, b.Id) | (trigger ? TriggerBit : 0);
        if (!_pairMap.TryGetValue(key, out var p))
        {
            // PERF: a pair object per new touch comes from a pool; steady contact allocates nothing.
            p = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
            p.Key = key; p.A = a; p.B = b; p.Announced = false; p.Trigger = trigger;
            p.PointCount = 0; p.RelativeVelocity = Vector3.Zero;
            p.Index = _pairs.Count;
            _pairMap[key] = p;
            _pairs.Add(p);
            if (_pairStates.Length < _pairs.Count) Array.Resize(ref _pairStates, _pairStates.Length * 2);   // PERF: grows only past the busiest city so far
            _pairStates[p.Index] = new PairState { Key = key, SeenStep = -1 };
        }
        Seen(p);
        return p;
    }

    /// <summary>Marks a pair as touching in this step; a contact's points and velocity start afresh once per step.</summary>
    void Seen(Pair p)
    {
        ref var s = ref _pairStates[p.Index];
        if (s.SeenStep == _step) return;
        s.SeenStep = _step;
        var ba = p.A.Body; var bb = p.B.Body;
        if (s.BodyA != ba || s.BodyB != bb) { s.BodyA = ba; s.BodyB = bb; s.HeardFor = 0; }
        p.BodyA = ba; p.BodyB = bb;
        if (p.Trigger) return;   // a trigger pair never holds points or a velocity
        p.PointCount = 0;
        p.RelativeVelocity = Vector3.Zero;
    }

    void BuildEvents()
    {
        _events.Clear();
        int heardNow = Entity.HandlerChanges;
        var states = _pairStates;
        for (int i = 0; i < _pairs.Count; i++)
        {
            ref var s = ref states[i];
            if (s.SeenStep == _step)
            {
                // A stay nobody listens for is not built; enters and exits always are, as they decide what is announced.
                if (s.Touching && s.HeardFor == heardNow && !s.Heard) continue;
                var p = _pairs[i];
                if (s.Touching && s.HeardFor != heardNow)
                {
                    s.Heard = Heard(p.A, s.BodyA, s.Trigger) || Heard(p.B, s.BodyB, s.Trigger);
                    s.HeardFor = heardNow;
                    if (!s.Heard) continue;
                }
                var kind = s.Touching ? EventKind.Stay : EventKind.Enter;
                s.Touching = true;
                p.BodyA = s.BodyA; p.BodyB = s.BodyB;
                _events.Add(Snapshot(p, kind));
            }
            else
            {
                var p = _pairs[i];
                p.BodyA = s.BodyA; p.BodyB = s.BodyB;
                if (s.Touching) _events.Add(Snapshot(p, EventKind.Exit));
                _pairMap.Remove(p.Key);
                int last = _pairs.Count - 1;
                var moved = _pairs[last];
                _pairs[i] = moved;
                moved.Index = i;
                s = states[last];
                states[last] = default;
                _pairs.RemoveAt(last);
                i--;
                _released.Add(p);
            }
        }
        EventsLastStep = _events.Count;
    }

    /// <summary>Whether a handler of the pair's kind sits on the collider's entity or on its body's.</summary>
    static bool Heard(Collider c, RigidBody? body, bool trigger)
    {
        var e = c.EntityRef;
        if (e != null && HasHandlers(e, trigger)) return true;
        var be = body?.EntityRef;
        return be != null && be != e && HasHandlers(be, trigger);
    }

    static bool HasHandlers(Entity e, bool trigger)
        => trigger ? e.TriggerHandlers is { Count: > 0 } : e.ContactHandlers is { Count: > 0 };

    /// <summary>Freezes what each side will see (tags and layers as they are now) before any handler runs.</summary>
    PhysicsEvent Snapshot(Pair p, EventKind kind)
    {
        var ev = new PhysicsEvent { Pair = p, Kind = kind, Trigger = p.Trigger };
        if (p.Trigger) return ev;
        // One event per pair per step, so each side's contact object can be reused from step to step.
        ev.ForA = p.ForA;
        ev.ForB = p.ForB;
        Fill(ev.ForA, p, kind, sideA: true);
        Fill(ev.ForB, p, kind, sideA: false);
        return ev;
    }

    static void Fill(Contact c, Pair p, EventKind kind, bool sideA)
    {
        var self = sideA ? p.A : p.B;
        var other = sideA ? p.B : p.A;
        c.This = self;
        c.Other = other;
        c.OtherTag = other.EntityRef?.Tag ?? "";
        c.OtherLayer = other.EntityRef?.Layer ?? 0;
        c.OtherBody = sideA ? p.BodyB : p.BodyA;
        c.RelativeVelocity = sideA ? p.RelativeVelocity : -p.RelativeVelocity;
        int n = kind == EventKind.Exit ? 0 : p.PointCount;
        if (n == 0) { c.Points = Contact.Empty; return; }
        var cache = sideA ? p.ArraysA : p.ArraysB;
        var pts = cache[n] ??= new ContactPoint[n];
        for (int i = 0; i < n; i++)
        {
            var cp = p.Points[i];
            if (!sideA) cp.Normal = -cp.Normal;
            pts[i] = cp;
        }
        c.Points = pts;
    }

    void Deliver()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var ev = _events[i];
            var p = ev.Pair;
            bool exit = ev.Kind == EventKind.Exit;
            // A handler earlier in this pass may have destroyed one side: only exits still reach the survivor,
            // and only for pairs whose enter was heard.
            if (exit && !p.Announced) continue;
            bool live = p.A.Exists && p.B.Exists;
            if (ev.Kind == EventKind.Enter) p.Announced = live;
            if (!exit && !live) continue;
            if (p.A.Exists) Notify(p.A, p.BodyA, p.B, ev, ev.ForA);
            else if (exit && p.Trigger && p.BodyA != null) BodyTouch(p.BodyA, p.B, EventKind.Exit);
            if (p.B.Exists) Notify(p.B, p.BodyB, p.A, ev, ev.ForB);
            else if (exit && p.Trigger && p.BodyB != null) BodyTouch(p.BodyB, p.A, EventKind.Exit);
        }
        _events.Clear();
        foreach (var p in _released)
        {
            p.A = null!; p.B = null!; p.BodyA = null; p.BodyB = null;
            if (_pairsOwed > 0) _pairsOwed--;
            else _pairPool.Push(p);
        }
        _released.Clear();
    }

    void Notify(Collider self, RigidBody? body, Collider other, in PhysicsEvent ev, Contact? contact)
    {
        // The body's entity hears a trigger as the body meeting it: the first of its colliders in makes the enter,
        // the last one out the exit. Per collider, a car's box and its side zones would each enter a finish zone.
        bool bodyHears = body == null || !ev.Trigger || BodyTouch(body, other, ev.Kind);
        var e = self.EntityRef;
        if (e == null) return;
        var be = body?.EntityRef;
        if (be != e || bodyHears) CallHandlers(e, other, ev, contact);
        if (be != null && be != e && bodyHears) CallHandlers(be, other, ev, contact);
    }

    /// <summary>Counts one collider of the body in or out of a trigger meeting; true when the body as a whole changed.</summary>
    bool BodyTouch(RigidBody body, Collider other, EventKind kind)
    {
        ulong key = ((ulong)(uint)body.Id << 32) | (uint)other.Id;
        ref var t = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_bodyTouches, key, out _);
        switch (kind)
        {
            case EventKind.Enter:
                t.Count++;
                if (t.Count == 1) { t.StayStep = _step; return true; }
                return false;
            case EventKind.Stay:
                if (t.StayStep == _step) return false;
                t.StayStep = _step;
                return true;
            default:
                t.Count--;
                if (t.Count > 0) return false;
                _bodyTouches.Remove(key);
                return true;
        }
    }

    void CallHandlers(Entity e, Collider other, in PhysicsEvent ev, Contact? contact)
    {
        if (ev.Trigger)
        {
            var list = e.TriggerHandlers;
            if (list == null) return;
            // Index, not foreach: a handler may add or remove components on this entity.
            for (int i = 0; i < list.Count; i++)
            {
                var (comp, th) = list[i];
                if (comp.DestroyRequested || !comp.ActiveAndEnabled) continue;
                try
                {
                    switch (ev.Kind)
                    {
                        case EventKind.Enter: th.TriggerEnter(other); break;
                        case EventKind.Stay: th.TriggerStay(other); break;
                        default: th.TriggerExit(other); break;
                    }
                }
                catch (Exception ex) { HandlerFailed(comp, e, ev, ex); }
            }
        }
        else
        {
            var list = e.ContactHandlers;
            if (list == null || contact == null) return;
            for (int i = 0; i < list.Count; i++)
            {
                var (comp, ch) = list[i];
                if (comp.DestroyRequested || !comp.ActiveAndEnabled) continue;
                try
                {
                    switch (ev.Kind)
                    {
                        case EventKind.Enter: ch.ContactEnter(contact); break;
                        case EventKind.Stay: ch.ContactStay(contact); break;
                        default: ch.ContactExit(contact); break;
                    }
                }
                catch (Exception ex) { HandlerFailed(comp, e, ev, ex); }
            }
        }
    }

    static void HandlerFailed(Component comp, Entity e, in PhysicsEvent ev, Exception ex)
        => Log.Error($"{comp.GetType().Name} on '{e.Name}' threw in its {(ev.Trigger ? "trigger" : "contact")} {ev.Kind.ToString().ToLowerInvariant()} call: {ex}");
}
