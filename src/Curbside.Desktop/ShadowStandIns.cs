using System.Numerics;
using System.Runtime.CompilerServices;
using Mesh = Curbside.Engine.Mesh;

namespace Curbside.Desktop;

/// <summary>
/// Coarse copies of detailed moving meshes (a car body is some sixteen thousand triangles) for the sun's shadow map
/// alone: a shadow a few texels wide needs the outline, not the detail, and under software GL every triangle of the
/// shadow pass is set up on the drawing thread.
/// </summary>
internal sealed class ShadowStandIns
{
    /// <summary>Meshes with fewer casting triangles than this cast with their own.</summary>
    public const int MinTriangles = 2000;
    /// <summary>Cells along the mesh's longest side: a 4.5 m car gets cells of about 20 cm, near a texel of the map.</summary>
    public const int Cells = 22;

    sealed class Entry { public int Version = -1, Slots = -1; public Mesh? StandIn; }

    // Keyed weakly by the source mesh, so a stand-in goes with the car it was made for.
    readonly ConditionalWeakTable<Mesh, Entry> _entries = new();

    /// <summary>
    /// The stand-in for these slots of a mesh (bit s set: slot s casts), or null when the mesh casts with its own:
    /// static meshes (the city's merged tiles, whose gaps a coarse copy would fill), small ones, and those with no
    /// arrays left.
    /// </summary>
    public Mesh? For(Mesh mesh, int slots)
    {
        if (mesh.IsStatic || mesh.CpuCopyReleased || mesh.SubMeshes.Count > 31) return null;
        if (!_entries.TryGetValue(mesh, out var e))
        {
            if (CastingTriangles(mesh, slots) < MinTriangles) return null;
            e = new Entry();
            _entries.Add(mesh, e);   // PERF: once per detailed mesh
        }
        if (e.Version != mesh.Version || e.Slots != slots)
        {
            // PERF: once per detailed mesh, and again only when it changes (a dent)
            e.StandIn = CastingTriangles(mesh, slots) >= MinTriangles ? Build(mesh, slots, Cells) : null;
            e.Version = mesh.Version;
            e.Slots = slots;
        }
        return e.StandIn;
    }

    static int CastingTriangles(Mesh mesh, int slots)
    {
        int n = 0;
        for (int s = 0; s < mesh.SubMeshes.Count; s++)
            if ((slots & 1 << s) != 0) n += mesh.SubMeshes[s].Length / 3;
        return n;
    }

    /// <summary>
    /// Merges the vertices of the given slots that fall in one cell of a grid over their bounds into their average
    /// (on a rounded body that lies a little inside it, so the body is not shadowed by its own stand-in) and keeps
    /// the triangles whose corners land in three different cells, each once per winding: the faces toward the sun
    /// stay faces toward the sun. One slot.
    /// </summary>
    internal static Mesh Build(Mesh mesh, int slots, int cells)
    {
        var v = mesh.Vertices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int s = 0; s < mesh.SubMeshes.Count; s++)
        {
            if ((slots & 1 << s) == 0) continue;
            foreach (int i in mesh.SubMeshes[s]) { min = Vector3.Min(min, v[i]); max = Vector3.Max(max, v[i]); }
        }
        var size = max - min;
        float cell = MathF.Max(MathF.Max(size.X, size.Y), MathF.Max(size.Z, 1e-4f)) / Math.Max(cells, 1);

        var clusterOf = new Dictionary<long, int>();
        var sums = new List<Vector3>();
        var counts = new List<int>();
        var vertexCluster = new int[v.Length];
        Array.Fill(vertexCluster, -1);
        var seen = new HashSet<(int, int, int)>();
        var indices = new List<int>();
        for (int s = 0; s < mesh.SubMeshes.Count; s++)
        {
            if ((slots & 1 << s) == 0) continue;
            var tris = mesh.SubMeshes[s];
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = Cluster(tris[t]), b = Cluster(tris[t + 1]), c = Cluster(tris[t + 2]);
                if (a == b || b == c || a == c) continue;
                // the same three cells in the same turn are one face, whichever corner comes first
                var key = a < b && a < c ? (a, b, c) : b < c ? (b, c, a) : (c, a, b);
                if (!seen.Add(key)) continue;
                indices.Add(a); indices.Add(b); indices.Add(c);
            }
        }

        var verts = new Vector3[sums.Count];
        for (int i = 0; i < verts.Length; i++) verts[i] = sums[i] / counts[i];
        var standIn = new Mesh { Name = mesh.Name + " (shadow)", Vertices = verts };
        standIn.SetTriangles(0, indices.ToArray());
        standIn.RecalculateNormals();
        standIn.RecalculateBounds();
        return standIn;

        int Cluster(int vi)
        {
            int known = vertexCluster[vi];
            if (known >= 0) return known;
            var q = (v[vi] - min) / cell;
            long key = (long)MathF.Floor(q.X) << 42 | (long)MathF.Floor(q.Y) << 21 | (long)MathF.Floor(q.Z);
            if (!clusterOf.TryGetValue(key, out int id))
            {
                id = sums.Count;
                clusterOf[key] = id;
                sums.Add(Vector3.Zero);
                counts.Add(0);
            }
            sums[id] += v[vi];
            counts[id]++;
            vertexCluster[vi] = id;
            return id;
        }
    }
}
