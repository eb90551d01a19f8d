using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Content.Vehicles;

/// <summary>
/// Makes a body panel's mesh fine enough to dent: a dent moves only the vertices near the hit, and a panel built of
/// plain boxes has them at its corners alone. Every edge longer than the limit is halved, the midpoint shared by the
/// triangles on both sides of the edge, so the surface stays closed.
/// </summary>
internal static class PanelMesh
{
    public static Mesh Subdivide(Mesh source, float maxEdge)
    {
        var pos = new List<Vector3>(source.Vertices);
        var nrm = new List<Vector3>(source.Normals);
        var uv = new List<Vector2>(source.Uvs);
        var col = source.Colors != null ? new List<Vector4>(source.Colors) : null;
        bool hasNormals = nrm.Count == pos.Count, hasUvs = uv.Count == pos.Count, hasColors = col != null && col.Count == pos.Count;
        float max2 = maxEdge * maxEdge;
        var mids = new Dictionary<(int, int), int>();

        int Mid(int a, int b)
        {
            var key = a < b ? (a, b) : (b, a);
            if (mids.TryGetValue(key, out int m)) return m;
            m = pos.Count;
            pos.Add((pos[a] + pos[b]) * 0.5f);
            if (hasNormals) nrm.Add(Vector3.Normalize(nrm[a] + nrm[b] + new Vector3(0, 1e-6f, 0)));
            if (hasUvs) uv.Add((uv[a] + uv[b]) * 0.5f);
            if (hasColors) col!.Add((col[a] + col[b]) * 0.5f);
            mids[key] = m;
            return m;
        }

        bool Long(int a, int b) => Vector3.DistanceSquared(pos[a], pos[b]) > max2;

        var slots = new List<int[]>();
        foreach (var tris in source.SubMeshes)
        {
            var cur = new List<int>(tris);
            // Each pass halves every long edge; a few passes bring a car's longest panel under the limit.
            for (int pass = 0; pass < 8; pass++)
            {
                var next = new List<int>(cur.Count * 2);
                bool split = false;
                for (int i = 0; i + 2 < cur.Count; i += 3)
                {
                    int a = cur[i], b = cur[i + 1], c = cur[i + 2];
                    bool ab = Long(a, b), bc = Long(b, c), ca = Long(c, a);
                    if (!ab && !bc && !ca) { next.Add(a); next.Add(b); next.Add(c); continue; }
                    split = true;
                    int mab = ab ? Mid(a, b) : -1, mbc = bc ? Mid(b, c) : -1, mca = ca ? Mid(c, a) : -1;
                    // Winding is kept: every piece runs a -> b -> c the way its parent did.
                    if (ab && bc && ca)
                    {
                        Add(next, a, mab, mca); Add(next, mab, b, mbc); Add(next, mca, mbc, c); Add(next, mab, mbc, mca);
                    }
                    else if (ab && bc) { Add(next, a, mab, c); Add(next, mab, mbc, c); Add(next, mab, b, mbc); }
                    else if (bc && ca) { Add(next, a, b, mbc); Add(next, a, mbc, mca); Add(next, mca, mbc, c); }
                    else if (ca && ab) { Add(next, a, mab, mca); Add(next, mab, b, c); Add(next, mab, c, mca); }
                    else if (ab) { Add(next, a, mab, c); Add(next, mab, b, c); }
                    else if (bc) { Add(next, a, b, mbc); Add(next, a, mbc, c); }
                    else { Add(next, a, b, mca); Add(next, mca, b, c); }
                }
                cur = next;
                if (!split) break;
            }
            slots.Add(cur.ToArray());
        }

        var m = new Mesh { Name = source.Name };
        m.Vertices = pos.ToArray();
        m.Normals = hasNormals ? nrm.ToArray() : Array.Empty<Vector3>();
        m.Uvs = hasUvs ? uv.ToArray() : Array.Empty<Vector2>();
        m.Colors = hasColors ? col!.ToArray() : null;
        for (int s = 0; s < slots.Count; s++) m.SetTriangles(s, slots[s]);
        if (!hasNormals) m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    static void Add(List<int> list, int a, int b, int c)
    {
        list.Add(a); list.Add(b); list.Add(c);
    }
}
