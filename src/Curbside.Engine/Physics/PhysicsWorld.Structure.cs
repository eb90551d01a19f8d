/*
 * Brings Jitter's bodies, shapes and constraints into line with colliders, bodies and joints
 * marked dirty. ResolveStructure, run before steps and queries, works in a fixed order: colliders
 * are given to a body or built as static geometry, then dirty bodies are rebuilt from their
 * colliders, then joints are made between the finished bodies. Earlier stages mark work for later
 * ones, so the order matters. The _shapeOwners table ties shape ids to colliders and has to change
 * together with the shapes, because DropContacts finds the sides of a contact through it.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Curbside.Engine;

// Turning our bodies, colliders and joints into Jitter bodies, shapes and constraints.
public sealed partial class PhysicsWorld
{
    void ResolveStructure()
    {
        if (!_structureDirty || _disposed) return;
        _structureDirty = false;
        // Makes the trigger candidates discard the answers they cached about which colliders may
        // meet.
        _rules++;

        for (int i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            // A collider listed twice is handled once, since the first visit clears Dirty.
            if (c.World != this || !c.Dirty) continue;
            var want = c.FindBody();
            c.IgnoredBody = null;
            if (want != null && c is MeshCollider)
            {
                if (!_warnedMeshOnBody) { _warnedMeshOnBody = true; Log.Warn($"mesh collider on '{c.Name}' is under a body; meshes are static geometry only"); }
                c.IgnoredBody = want;   // it follows the body as moved geometry but must not collide with it
                want = null;
            }
            // Detaching comes before attaching, even when the body stays the same, so the collider
            // is never in a body's list twice. A body left behind is marked dirty and is rebuilt
            // in the loop below.
            Detach(c);
            c.Dirty = false;
            if (want != null)
            {
                c.Body = want;
                want.Colliders.Add(c);
                want.Dirty = true;
            }
            else BuildStatic(c);
        }
        _dirtyColliders.Clear();

        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].Dirty) RebuildBody(_bodies[i]);

        for (int i = 0; i < _joints.Count; i++)
        {
            var jt = _joints[i];
            // A joint that had to wait for a body has Dirty cleared but no Socket, and the second
            // test is what tries it again on a later pass.
            if (jt.Dirty || jt.Socket == null) RebuildJoint(jt);
        }
        // Detach and RebuildBody raise the flag again during the pass, but the bodies and joints
        // they marked were picked up by the later loops, so it is lowered once more.
        _structureDirty = false;
    }

    void Detach(Collider c)
    {
        if (c.IsTrigger || c.InTriggerIndex) _zonesDirty = true;
        if (c.Body != null)
        {
            var b = c.Body;
            // Must run while c.Body is still set: ForgetShapes compares against that body to
            // decide whether to take the shape off it.
            ForgetShapes(c);
            b.Colliders.Remove(c);
            b.Dirty = true;
            _structureDirty = true;
            c.Body = null;
        }
        if (c.StaticBody != null)
        {
            // With c.Body null, this clears the owner entries but leaves the shapes on the static
            // body, which is then removed whole.
            ForgetShapes(c);
            if (!_disposed) _world.Remove(c.StaticBody);
            c.StaticBody.Tag = null;   // like its shapes, the body may linger in the library's lists
            c.StaticBody = null;
        }
        c.Shapes.Clear();
    }

    /// <summary>Takes a collider's shapes off their Jitter body and out of the owner table; they let go of the collider.</summary>
    void ForgetShapes(Collider c)
    {
        foreach (var s in c.Shapes)
        {
            // Entry and owner go together, so neither a contact key nor a tree proxy can lead back
            // to a collider that has dropped the shape.
            _shapeOwners.Remove(s.ShapeId);
            if (s is ColliderShape owned) owned.Release();
            else if (s is PosedBoxShape posed) posed.Owner = null;
            if (!_disposed && s.RigidBody != null && s.RigidBody == c.Body?.J)
            {
                // Preserve leaves the body's mass alone; RebuildBody sets it explicitly through
                // ApplyMass once the new shapes are on.
                s.RigidBody.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                // kept for the next build on a body: rebuilding or re-enabling it makes no new shape
                if (c.Shapes.Count == 1 && s is ColliderShape cs) c.Spare = cs;
            }
        }
        c.Shapes.Clear();
    }

    /// <summary>
    /// Works in passes because the centre of mass must be known before shapes can be shifted to it:
    /// place the shapes and sum their mass, shift them and sum the inertia, then hand them to
    /// Jitter. The body must already have its Jitter body J.
    /// </summary>
    void RebuildBody(RigidBody b)
    {
        b.Dirty = false;
        b.TriggerRecheck = true;
        var j = b.J!;
        foreach (var c in b.Colliders) ForgetShapes(c);

        var t = b.Transform;
        var frameInv = FrameInverse(t.Position, t.Rotation);

        // Shapes placed in the entity's unscaled frame first; the centre of mass comes from the solid ones.
        float mass = 0;
        var weighted = Vector3.Zero;
        foreach (var c in b.Colliders)
        {
            if (c is MeshCollider) continue;
            // The collider's placement relative to the body's position and rotation, with scale
            // left in. For an unrotated body at x = 10 and a collider at x = 12, the offset is 2.
            c.BuiltLocal = c.Transform.LocalToWorld * frameInv;
            ColliderShape shape;
            // A spare is reused when it is on no body. Adopt gives it its owner again, and its
            // placement is worked out anew from the stored primitive offset.
            if (c.Spare is { RigidBody: null } spare)
            {
                var rel = c.SparePrimitiveLocal * c.BuiltLocal;
                shape = spare;
                spare.Adopt(c);
                shape.Translation = new JVector(rel.M41, rel.M42, rel.M43);
                shape.Transformation = Jx.Linear(rel);
            }
            else
            {
                var prim = c.CreatePrimitive(out var primLocal);
                if (prim == null) continue;
                var rel = primLocal * c.BuiltLocal;
                shape = new ColliderShape(c, prim, new JVector(rel.M41, rel.M42, rel.M43), Jx.Linear(rel));
                c.SparePrimitiveLocal = primLocal;
            }
            c.Spare = null;
            c.Shapes.Add(shape);
            c.SyncedVersion = c.Transform.Version;
            // Colliders that are not solid still get a shape, but add nothing to mass, centre or
            // inertia.
            if (!c.Solid) continue;
            shape.CalculateMassInertia(out _, out var com, out float m);
            mass += m;
            weighted += Jx.V(com) * m;
        }
        // A mass-weighted mean: masses 1 at x = 0 and 3 at x = 2 give 6 / 4 = 1.5. With no solid
        // shape it falls back to the entity's origin.
        var centroid = mass > 0 ? weighted / mass : Vector3.Zero;
        var oldCom = b.ComFrame;
        // A centre set by hand is in local units, while the shapes sit in an unscaled frame, so
        // the scale is multiplied in: -0.5 at scale 2 becomes -1.
        b.ComFrame = b.CenterOfMassSet ? b.CenterOfMassLocal * t.LossyScale : centroid;

        // Shift so the centre of mass is the Jitter body's origin, then sum the inertia about the centroid.
        var shift = Jx.J(b.ComFrame);
        var inertia = JSymmetricMatrix.Zero;
        foreach (var c in b.Colliders)
            foreach (var s in c.Shapes)
            {
                var cs = (ColliderShape)s;
                cs.Translation -= shift;
                if (!c.Solid) continue;
                // Measured after the shift, so the sum is taken about the new body origin.
                cs.CalculateMassInertia(out var si, out _, out _);
                inertia = JSymmetricMatrix.Add(in inertia, in si);
            }
        if (mass > 0)
        {
            // Parallel axis: from the body origin to the true centroid (they differ when the centre is set by hand).
            var d = centroid - b.ComFrame;
            float dd = d.LengthSquared();
            // Mass 4 with d = (0, 0.5, 0) gives 1 on the X and Z diagonals and 0 on Y. When the
            // centre was not set by hand, d is zero and nothing is subtracted.
            var shiftI = new JSymmetricMatrix(
                mass * (dd - d.X * d.X), -mass * d.X * d.Y, -mass * d.X * d.Z,
                mass * (dd - d.Y * d.Y), -mass * d.Y * d.Z,
                mass * (dd - d.Z * d.Z));
            inertia = JSymmetricMatrix.Subtract(in inertia, in shiftI);
        }
        // Kept with the shapes' own mass, so ApplyMass can scale to the wanted mass without
        // measuring the shapes again.
        b.UnitInertia = inertia;
        b.UnitMass = mass;

        // Friction and restitution belong to the whole Jitter body, so the first solid collider
        // with a shape decides them and the others' values are not used.
        Collider? first = null;
        foreach (var c in b.Colliders)
        {
            if (first == null && c.Solid && c.Shapes.Count > 0) first = c;
            foreach (var s in c.Shapes)
            {
                j.AddShape(s, MassInertiaUpdateMode.Preserve);
                _shapeOwners[s.ShapeId] = c;
            }
        }
        j.Friction = first?.Friction ?? 0.6f;
        j.Restitution = first?.Bounciness ?? 0f;
        ApplyMass(b);
        // The Jitter origin may have moved within the entity, so the pose has to be pushed again.
        PushPose(b);
        _writeOrderDirty = true;

        // Jitter keeps joint anchors relative to the centre of mass: a joint is remade only when that moved, so its
        // zero pose stays the one it was made in.
        if (Vector3.DistanceSquared(oldCom, b.ComFrame) > 1e-10f)
            foreach (var jt in _joints)
                if (jt.BuiltBody == b || jt.BuiltConnected == b) { jt.Dirty = true; _structureDirty = true; }
    }

    void ApplyMass(RigidBody b)
    {
        var j = b.J!;
        JSymmetricMatrix inertia;
        if (b.UnitMass > 0)
        {
            // Inertia grows linearly with mass: shapes measuring 2 on a body of mass 1000 have
            // their tensor multiplied by 500.
            inertia = JSymmetricMatrix.Multiply(in b.UnitInertia, b.Mass / b.UnitMass);
            // Flat or thin shapes can give a near-singular tensor; keep a floor so the solver stays sane.
            float floor = 1e-6f * b.Mass;
            if (inertia.M11 < floor) inertia.M11 = floor;
            if (inertia.M22 < floor) inertia.M22 = floor;
            if (inertia.M33 < floor) inertia.M33 = floor;
            // Raising the diagonal does not guarantee an invertible tensor, as the off-diagonal
            // terms remain. A zero, negative or NaN determinant falls back to the ball's inertia,
            // which is 1 on each axis for mass 10.
            if (!(inertia.Determinant() > 0)) inertia = JSymmetricMatrix.CreateScale(0.1f * b.Mass, 0.1f * b.Mass, 0.1f * b.Mass);
        }
        else inertia = JSymmetricMatrix.CreateScale(0.1f * b.Mass, 0.1f * b.Mass, 0.1f * b.Mass);   // a 0.5 m ball
        j.SetMassInertia(in inertia, b.Mass);
    }

    /// <summary>
    /// Chooses one of three forms: baked triangles for a mesh, a plain library shape when the
    /// placement is a pure axis scale, or a ColliderShape carrying the full transform. The collider
    /// must have been detached first.
    /// </summary>
    void BuildStatic(Collider c)
    {
        var t = c.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        c.BuiltLocal = t.LocalToWorld * FrameInverse(pos, rot);
        c.SyncedVersion = t.Version;
        c.RawStatic = false;
        _shapeScratch.Clear();
        if (c is MeshCollider mc) BuildMesh(mc, c.BuiltLocal);
        else if (IsAxisScale(c.BuiltLocal, Tolerance(pos)) && c.CreateScaledPrimitive(t.LossyScale) is { } raw)
        {
            // A raw shape is centred on its body, so the body stands at the collider's centre and
            // not at the transform. With Center (0, 1, 0), scale 2 and an unrotated transform at
            // (5, 0, 0), that is (5, 2, 0). MoveStatic reads this flag to use the same origin.
            c.RawStatic = true;
            if (raw is PosedBoxShape posed) posed.Owner = c;
            pos = t.ToWorldPoint(c.Center);
            _shapeScratch.Add(raw);
        }
        else
        {
            var prim = c.CreatePrimitive(out var primLocal);
            if (prim != null)
            {
                var rel = primLocal * c.BuiltLocal;
                _shapeScratch.Add(new ColliderShape(c, prim, new JVector(rel.M41, rel.M42, rel.M43), Jx.Linear(rel)));
            }
        }
        // An empty or rejected mesh, or a missing primitive, leaves the collider without a static
        // body, which MoveStatic accepts.
        if (_shapeScratch.Count == 0) return;

        var body = _world.CreateRigidBody();
        // Set before shapes are added: the tree filter runs as they enter, and OwnerOf finds the
        // collider of a plain library shape through this tag.
        body.Tag = c;
        body.MotionType = MotionType.Static;
        body.Friction = c.Friction;
        body.Restitution = c.Bounciness;
        foreach (var s in _shapeScratch)
        {
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            c.Shapes.Add(s);
            _shapeOwners[s.ShapeId] = c;
        }
        body.Orientation = Jx.J(rot);
        body.Position = Jx.J(pos);
        c.StaticBody = body;
        RecheckStatic(c);
        if (c.IsTrigger) _zonesDirty = true;
        _shapeScratch.Clear();
    }

    void BuildMesh(MeshCollider c, in Matrix4x4 local)
    {
        var src = c.Vertices;
        var tris = c.Triangles;
        if (src.Length == 0 || tris.Length < 3) return;
        if (tris.Length % 3 != 0) { Log.Error($"mesh collider on '{c.Name}': triangle index count {tris.Length} is not a multiple of 3"); return; }
        var verts = new Vector3[src.Length];
        // Centre, scale and shear are baked into the vertices; position and rotation stay on the
        // body, so a moved mesh needs no new triangles.
        for (int i = 0; i < src.Length; i++) verts[i] = Vector3.Transform(src[i] + c.Center, local);
        // The unsigned cast catches negative indices too, since -1 becomes 4294967295.
        foreach (int ix in tris)
            if ((uint)ix >= (uint)verts.Length) { Log.Error($"mesh collider on '{c.Name}': triangle index {ix} is outside the {verts.Length} vertices"); return; }
        TriangleMesh mesh;
        try { mesh = TriangleMesh.Create<Vector3>(verts, tris, ignoreDegenerated: true); }
        catch (Exception e) { Log.Error($"mesh collider on '{c.Name}' could not be built: {e.Message}"); return; }
        foreach (var s in TriangleShape.CreateAllShapes(mesh)) _shapeScratch.Add(s);
    }

    /// <summary>
    /// Changes the pose alone. Scale is built into the shapes, so a change of scale needs
    /// BuildStatic.
    /// </summary>
    void MoveStatic(Collider c)
    {
        var body = c.StaticBody;
        if (body == null) return;
        var t = c.Transform;
        body.Orientation = Jx.J(t.Rotation);
        body.Position = Jx.J(c.RawStatic ? t.ToWorldPoint(c.Center) : t.Position);
        _staticEpoch++;   // box poses kept for the trigger tests are read afresh
        RecheckStatic(c);
        if (c.IsTrigger) _zonesDirty = true;
        // Jitter only wakes bodies already touching a moved static; wake those it has moved onto as well
        // (a barrier arm coming down on a parked car).
        var tree = _world.DynamicTree;
        foreach (var s in c.Shapes)
        {
            // Read after the body was moved, so the query covers the place the shape has arrived
            // at.
            var box = s.WorldBoundingBox;
            _wakeScratch.Clear();
            tree.Query(_wakeScratch, in box);
            foreach (var p in _wakeScratch)
                if (p is RigidBodyShape { RigidBody: { } rb } && rb.MotionType == MotionType.Dynamic && !rb.IsActive) rb.SetActivationState(true);
        }
        _wakeScratch.Clear();
    }

    /// <summary>
    /// Makes a ball socket with a swing cone and a twist range from the bodies' present poses,
    /// which become the joint's zero. It therefore runs after the bodies have been rebuilt and
    /// placed.
    /// </summary>
    void RebuildJoint(CharacterJoint jt)
    {
        RemoveConstraints(jt);
        jt.Dirty = false;
        var own = jt.EntityRef?.Get<RigidBody>();
        var other = jt.ConnectedBody;
        if (own?.J == null || own.World != this) return;                        // waits for its body
        if (other != null && (other.J == null || other.World != this)) return;  // waits for the other body
        if (other == own) { Log.Error($"joint on '{jt.Name}' is connected to its own body"); return; }

        var t = own.Transform;
        var anchor = t.ToWorldPoint(jt.Anchor);
        var axis = SafeNormal(t.ToWorldDirection(jt.Axis), Vector3.UnitX);
        var swing = t.ToWorldDirection(jt.SwingAxis);
        // Removes the part of the swing axis along the twist axis: with axis (1, 0, 0), swing (1,
        // 1, 0) becomes (0, 1, 0) and tiltDir (0, 0, -1). Parallel axes leave almost nothing, and
        // a perpendicular is picked instead.
        swing -= axis * Vector3.Dot(swing, axis);
        swing = SafeNormal(swing, AnyPerpendicular(axis));
        // Turning about the swing axis tilts the twist axis toward swing x axis.
        var tiltDir = Vector3.Normalize(Vector3.Cross(swing, axis));

        // Without a connected body the joint holds to the world's fixed null body.
        var j1 = other?.J ?? _world.NullBody;
        var j2 = own.J;
        // The sign is dropped and the cone never closes fully: -30 becomes 30 and 0 becomes 0.5.
        float s1 = Math.Clamp(MathF.Abs(jt.Swing1Limit), 0.5f, 179f);
        float s2 = Math.Clamp(MathF.Abs(jt.Swing2Limit), 0.5f, 179f);
        // Limits given in reverse are put in order, so low 40 and high -20 give the range -20 to
        // 40.
        float lo = Math.Clamp(MathF.Min(jt.LowTwistLimit, jt.HighTwistLimit), -179f, 179f);
        float hi = Math.Clamp(MathF.Max(jt.LowTwistLimit, jt.HighTwistLimit), -179f, 179f);

        jt.Socket = _world.CreateConstraint<BallSocket>(j1, j2);
        jt.Socket.Initialize(Jx.J(anchor));
        jt.Swing = _world.CreateConstraint<EllipticalConeLimit>(j1, j2);
        jt.Swing.Initialize(Jx.J(axis), Jx.J(tiltDir), AngularLimit.FromDegree(0, s1), AngularLimit.FromDegree(0, s2));
        jt.Twist = _world.CreateConstraint<TwistAngle>(j1, j2);
        jt.Twist.Initialize(Jx.J(axis), Jx.J(axis), AngularLimit.FromDegree(lo, hi));
        jt.BuiltBody = own;
        jt.BuiltConnected = other;
        // The pair must be in the filter's set before old contacts are dropped, or new ones could
        // form. The layer arguments of -1 go unused when bodies are given.
        RebuildJointedPairs();
        if (other != null) DropContacts(-1, -1, own, other);
    }

    void RemoveConstraints(CharacterJoint jt)
    {
        if (!_disposed)
        {
            // The library may already have invalidated a constraint, so IsValid is asked before
            // removing it.
            if (jt.Socket is { IsValid: true }) _world.Remove(jt.Socket);
            if (jt.Swing is { IsValid: true }) _world.Remove(jt.Swing);
            if (jt.Twist is { IsValid: true }) _world.Remove(jt.Twist);
        }
        jt.Socket = null; jt.Swing = null; jt.Twist = null;
        jt.BuiltBody = null; jt.BuiltConnected = null;
    }

    /// <summary>
    /// Removes live contacts that a new rule forbids (two layers now ignored, or two bodies now jointed); the pair
    /// filter keeps new ones from forming, but Jitter would go on solving those already made.
    /// </summary>
    void DropContacts(int layerA, int layerB, RigidBody? bodyA, RigidBody? bodyB)
    {
        if (_disposed) return;
        _dropScratch.Clear();
        var contacts = _world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            var key = contacts[i].Key;
            if (!_shapeOwners.TryGetValue(key.Key1, out var c1) || !_shapeOwners.TryGetValue(key.Key2, out var c2)) continue;
            // A given bodyA selects matching by body, otherwise by layer; both accept the two
            // sides in either order.
            bool match = bodyA != null
                ? (c1.Body == bodyA && c2.Body == bodyB) || (c1.Body == bodyB && c2.Body == bodyA)
                : (c1.EntityRef!.Layer == layerA && c2.EntityRef!.Layer == layerB) || (c1.EntityRef!.Layer == layerB && c2.EntityRef!.Layer == layerA);
            // Keys are collected first because removing an arbiter changes the contact data being
            // walked.
            if (match) _dropScratch.Add(key);
        }
        foreach (var key in _dropScratch)
            if (_world.GetArbiter(key.Key1, key.Key2, out var arbiter)) _world.Remove(arbiter);
        _dropScratch.Clear();
    }

    void RebuildJointedPairs()
    {
        // Starting from empty keeps a pair that two joints share when one of them goes. Joints to
        // the world add none, and PairKey sorts the ids, so 7 and 3 give the same key as 3 and 7.
        _jointedPairs.Clear();
        foreach (var jt in _joints)
            if (jt.Socket != null && jt.BuiltBody != null && jt.BuiltConnected != null)
                _jointedPairs.Add(PairKey(jt.BuiltBody.Id, jt.BuiltConnected.Id));
    }
}
