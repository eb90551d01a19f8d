using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// Dents the meshes of a vehicle's body panels where it hits something, and mends them again. Put it on the entity
/// that receives the body's contacts (the one with the rigid body); it deforms the given renderers, or every mesh
/// renderer under it. Each renderer gets its own copy of its mesh at creation, so other copies of the template stay
/// whole. A contact pushes the vertices within <see cref="Radius"/> of each contact point along the impact, deeper
/// for faster and softer hits, never more than <see cref="MaxVertexMovement"/> from where they started.
/// A panel fine enough to dent costs many triangles to draw; given a plainer mesh of the same surface in
/// <see cref="WholeMeshes"/>, the renderer draws that one while the panel is whole and the fine copy only once it dents.
/// </summary>
public sealed class ImpactDeformer : Behaviour, IContactHandler
{
    /// <summary>Dent depth per m/s of closing speed for hardness 1, in metres.</summary>
    const float DepthPerSpeed = 0.01f;

    sealed class Panel
    {
        public required MeshRenderer Renderer;
        public required Mesh Mesh;
        public required Vector3[] Original;
        public required Vector3[] OriginalNormals;
        public Mesh? Whole;
    }

    /// <summary>Higher is stiffer: the dent depth divides by it.</summary>
    public float Hardness = 1f;
    /// <summary>Distance from the contact point within which vertices move, in metres.</summary>
    public float Radius = 0.2f;
    /// <summary>Farthest any vertex moves from its original place, in metres.</summary>
    public float MaxVertexMovement = 0.2f;
    /// <summary>Closing speeds below this (resting, scraping) leave no dent, in m/s.</summary>
    public float MinImpactSpeed = 1f;
    /// <summary>The panels; empty means every mesh renderer under this entity, taken at creation.</summary>
    public List<MeshRenderer> Renderers = new();
    /// <summary>
    /// Optional, by index into <see cref="Renderers"/>: a plainer mesh of the same surface to draw while that panel is
    /// whole (each copy of the template paints and draws its own copy of it). Null or missing: the fine copy always.
    /// </summary>
    public List<Mesh?> WholeMeshes = new();

    List<Panel> _panels = new();

    protected internal override void Created()
    {
        if (Renderers.Count == 0) Entity.GetAllInChildren(Renderers, includeInactive: true);
        for (int i = 0; i < Renderers.Count; i++)
        {
            var r = Renderers[i];
            if (r?.Mesh == null) continue;
            var own = r.Mesh.Copy();
            own.IsStatic = false;
            Mesh? whole = null;
            if (i < WholeMeshes.Count && WholeMeshes[i] != null)
            {
                whole = WholeMeshes[i]!.Copy();
                whole.IsStatic = false;
            }
            r.Mesh = whole ?? own;
            _panels.Add(new Panel { Renderer = r, Mesh = own, Whole = whole, Original = (Vector3[])own.Vertices.Clone(), OriginalNormals = (Vector3[])own.Normals.Clone() });
        }
    }

    protected internal override void Cloned(Component original)
    {
        // Panels are made per copy at its creation, from the copy's own renderers.
        _panels = new List<Panel>();
    }

    /// <summary>
    /// The meshes this deformer keeps for a panel's renderer: the fine one that dents and, when one was given, the plain
    /// one drawn while it is whole. False for a renderer that is not one of its panels.
    /// </summary>
    public bool TryGetMeshes(MeshRenderer renderer, out Mesh dentable, out Mesh? whole)
    {
        foreach (var p in _panels)
            if (ReferenceEquals(p.Renderer, renderer)) { dentable = p.Mesh; whole = p.Whole; return true; }
        dentable = null!; whole = null;
        return false;
    }

    /// <summary>How dented the panels are: the mean vertex movement as a share of the most allowed, 0 to 1.</summary>
    public float Damage
    {
        get
        {
            if (MaxVertexMovement <= 0) return 0;
            double sum = 0; int n = 0;
            foreach (var p in _panels)
            {
                var v = p.Mesh.Vertices;
                for (int i = 0; i < v.Length; i++) sum += Vector3.Distance(v[i], p.Original[i]);
                n += v.Length;
            }
            return n == 0 ? 0 : (float)Math.Clamp(sum / (n * MaxVertexMovement), 0, 1);
        }
    }

    public void ContactEnter(Contact contact)
    {
        var rel = contact.RelativeVelocity;
        var points = contact.Points;
        for (int i = 0; i < points.Length; i++)
        {
            // The normal points the way this body is pushed; only the closing part of the speed dents.
            var n = points[i].Normal;
            float closing = -Vector3.Dot(rel, n);
            if (n.LengthSquared() < 1e-8f) { closing = rel.Length(); n = closing > 0 ? -rel / closing : Vector3.Zero; }
            Deform(points[i].Point, n, closing);
        }
    }

    /// <summary>
    /// Dents the panels around a world point, pushing vertices along <paramref name="direction"/> (into the body) by an
    /// amount that grows with <paramref name="impactSpeed"/> and falls off to nothing at <see cref="Radius"/>.
    /// </summary>
    public void Deform(Vector3 worldPoint, Vector3 direction, float impactSpeed)
    {
        if (!(impactSpeed >= MinImpactSpeed) || !(Radius > 0) || !(MaxVertexMovement > 0)) return;
        if (direction.LengthSquared() < 1e-8f || !float.IsFinite(direction.X + direction.Y + direction.Z + worldPoint.X + worldPoint.Y + worldPoint.Z)) return;
        direction = Vector3.Normalize(direction);
        float depth = impactSpeed * DepthPerSpeed / MathF.Max(Hardness, 1e-3f);
        float r2 = Radius * Radius;
        foreach (var p in _panels)
        {
            var toWorld = p.Renderer.Transform.LocalToWorld;
            if (!Matrix4x4.Invert(toWorld, out var toLocal)) continue;
            var localDir = Vector3.TransformNormal(direction, toLocal);
            var v = p.Mesh.Vertices;
            bool moved = false;
            for (int i = 0; i < v.Length; i++)
            {
                float d2 = Vector3.DistanceSquared(Vector3.Transform(v[i], toWorld), worldPoint);
                if (d2 >= r2) continue;
                float fall = 1 - MathF.Sqrt(d2) / Radius;
                var nv = v[i] + localDir * (depth * fall);
                // The limit is in world metres; measure the movement with the panel's scale.
                var off = nv - p.Original[i];
                float worldLen = Vector3.TransformNormal(off, toWorld).Length();
                if (worldLen > MaxVertexMovement) nv = p.Original[i] + off * (MaxVertexMovement / worldLen);
                v[i] = nv;
                moved = true;
            }
            if (!moved) continue;
            Finish(p);
            Show(p, dented: true);
        }
    }

    /// <summary>Mends every panel by a share of its dents: 1 puts every vertex back where it started.</summary>
    public void Repair(float amount = 1f)
    {
        amount = Math.Clamp(float.IsNaN(amount) ? 0 : amount, 0, 1);
        if (amount <= 0) return;
        foreach (var p in _panels)
        {
            var v = p.Mesh.Vertices;
            if (amount < 1)
            {
                for (int i = 0; i < v.Length; i++) v[i] = Vector3.Lerp(v[i], p.Original[i], amount);
                Finish(p);
                Show(p, dented: !IsWhole(p));
                continue;
            }
            // Whole again: the very vertices and normals it was made with.
            Array.Copy(p.Original, v, v.Length);
            var n = p.Mesh.Normals;
            if (n.Length == p.OriginalNormals.Length) Array.Copy(p.OriginalNormals, n, n.Length);
            p.Mesh.RecalculateBounds();
            Show(p, dented: false);
        }
    }

    /// <summary>Mends only the vertices within a radius of a world point, by a share of their dents.</summary>
    public void Repair(float amount, Vector3 worldPoint, float radius)
    {
        amount = Math.Clamp(float.IsNaN(amount) ? 0 : amount, 0, 1);
        if (amount <= 0 || !(radius > 0)) return;
        float r2 = radius * radius;
        foreach (var p in _panels)
        {
            var toWorld = p.Renderer.Transform.LocalToWorld;
            var v = p.Mesh.Vertices;
            bool moved = false;
            for (int i = 0; i < v.Length; i++)
            {
                if (Vector3.DistanceSquared(Vector3.Transform(p.Original[i], toWorld), worldPoint) >= r2) continue;
                v[i] = amount >= 1 ? p.Original[i] : Vector3.Lerp(v[i], p.Original[i], amount);
                moved = true;
            }
            if (!moved) continue;
            Finish(p);
            Show(p, dented: !IsWhole(p));
        }
    }

    static bool IsWhole(Panel p) => p.Mesh.Vertices.AsSpan().SequenceEqual(p.Original);

    /// <summary>Draws the fine copy while the panel is dented and the plain one, when it has one, while it is whole.</summary>
    static void Show(Panel p, bool dented)
    {
        if (p.Whole != null) p.Renderer.Mesh = dented ? p.Mesh : p.Whole;
    }

    static void Finish(Panel p)
    {
        RecalculateNormalsInPlace(p.Mesh);
        p.Mesh.RecalculateBounds();   // also bumps the version, so the host uploads the dented mesh
    }

    /// <summary>Area-weighted vertex normals written into the mesh's own array (no new array per dent).</summary>
    static void RecalculateNormalsInPlace(Mesh m)
    {
        var v = m.Vertices;
        var n = m.Normals;
        if (n.Length != v.Length) { m.RecalculateNormals(); return; }
        Array.Clear(n);
        foreach (var tris in m.SubMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var f = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                n[a] += f; n[b] += f; n[c] += f;
            }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
    }
}
