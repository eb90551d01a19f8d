/*
 * Checks that ground faces of different colours never overlap at nearly the same height, which
 * would make them flicker. The level triangles of every ground tile are gathered into one list, so
 * clashes across tile borders are found too. A grid seen from above sorts them into cells, and
 * only faces sharing a cell are compared: first by height and colour, then by an exact overlap
 * test.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Content.City;

namespace Curbside.Game.Tests.City;

public class CityGroundTests
{
    public static TheoryData<int> Maps => new() { 0, 1 };

    /// <summary>Overlapping faces of different colours must lie this far apart, or far views flicker between them.</summary>
    const float MinSeparation = 0.014f;
    /// <summary>
    /// The cell size affects only speed: two overlapping faces share a cell whatever its value.
    /// </summary>
    const float Cell = 16f;

    /// <summary>
    /// The corners are seen from above, so the Y of A, B and C holds the world's Z; the height is
    /// kept apart in Y.
    /// </summary>
    readonly record struct Face(float Y, Vector4 Color, Vector2 A, Vector2 B, Vector2 C);

    [Theory, MemberData(nameof(Maps))]
    public void NoTwoOverlappingGroundFacesOfDifferentColoursShareADepth(int map)
    {
        var art = CityArt.ForMap(map);
        var faces = new List<Face>();
        foreach (var (x, z) in art.Tiles(CityArt.Kind.Ground))
            foreach (var mesh in art.Meshes(CityArt.Kind.Ground, x, z))
                CollectUpwardFaces(mesh, faces);
        // Guards against an empty result, with which the test would pass without comparing
        // anything.
        Assert.True(faces.Count > 1000);

        var grid = new Dictionary<(int, int), List<int>>();
        for (int i = 0; i < faces.Count; i++)
        {
            var f = faces[i];
            var min = Vector2.Min(Vector2.Min(f.A, f.B), f.C);
            var max = Vector2.Max(Vector2.Max(f.A, f.B), f.C);
            // A face is listed in each cell its bounds touch: X from 10 to 40 gives cells 0 to 2.
            // Floor is needed left of zero, where a plain cast would put -1 in cell 0 and not in
            // cell -1.
            for (int cx = (int)MathF.Floor(min.X / Cell); cx <= (int)MathF.Floor(max.X / Cell); cx++)
                for (int cz = (int)MathF.Floor(min.Y / Cell); cz <= (int)MathF.Floor(max.Y / Cell); cz++)
                {
                    if (!grid.TryGetValue((cx, cz), out var list)) grid[(cx, cz)] = list = new List<int>();
                    list.Add(i);
                }
        }
        // A pair can meet in several cells; storing the smaller index first makes the set count it
        // once.
        var clashes = new HashSet<(int, int)>();
        foreach (var list in grid.Values)
            for (int a = 0; a < list.Count; a++)
                for (int b = a + 1; b < list.Count; b++)
                {
                    var fa = faces[list[a]]; var fb = faces[list[b]];
                    if (MathF.Abs(fa.Y - fb.Y) >= MinSeparation || Close(fa.Color, fb.Color)) continue;
                    if (Overlap(fa, fb)) clashes.Add((Math.Min(list[a], list[b]), Math.Max(list[a], list[b])));
                }
        var sample = clashes.Take(5).Select(c => $"{Describe(faces[c.Item1])} / {Describe(faces[c.Item2])}");
        Assert.True(clashes.Count == 0, $"{clashes.Count} overlapping face pairs at the same depth, e.g. " + string.Join("; ", sample));
    }

    static void CollectUpwardFaces(Mesh mesh, List<Face> faces)
    {
        var v = mesh.Vertices;
        var colors = mesh.Colors;
        foreach (var idx in mesh.SubMeshes)
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                var p0 = v[idx[t]]; var p1 = v[idx[t + 1]]; var p2 = v[idx[t + 2]];
                var n = Vector3.Cross(p1 - p0, p2 - p0);
                // The cross product is twice the triangle's area long. Slivers are dropped here
                // because normalising a zero vector gives NaN.
                if (n.LengthSquared() < 1e-8f) continue;
                n = Vector3.Normalize(n);
                // Abs accepts level faces wound either way, so downward ones are collected as
                // well.
                if (MathF.Abs(n.Y) < 0.999f) continue;   // only level faces can hide one another over an area
                // The first corner's colour stands for the whole face, and white is used where the
                // mesh has none for it.
                var c = colors != null && colors.Length > idx[t] ? colors[idx[t]] : Vector4.One;
                faces.Add(new Face((p0.Y + p1.Y + p2.Y) / 3f, c, new(p0.X, p0.Z), new(p1.X, p1.Z), new(p2.X, p2.Z)));
            }
    }

    static bool Close(Vector4 a, Vector4 b) => Vector4.DistanceSquared(a, b) < 1e-6f;

    /// <summary>Whether the two triangles' interiors overlap by more than a centimetre (separating axes).</summary>
    static bool Overlap(Face a, Face b)
    {
        Span<Vector2> ta = stackalloc Vector2[] { a.A, a.B, a.C };
        Span<Vector2> tb = stackalloc Vector2[] { b.A, b.B, b.C };
        // Both calls are needed, as each tries only the edge directions of its first triangle.
        return !Separated(ta, tb) && !Separated(tb, ta);
    }

    static bool Separated(ReadOnlySpan<Vector2> edges, ReadOnlySpan<Vector2> other)
    {
        for (int i = 0; i < 3; i++)
        {
            var e = edges[(i + 1) % 3] - edges[i];
            // Normalised so that the 0.01 below is a true distance and does not grow with the
            // edge's length.
            var axis = Vector2.Normalize(new Vector2(-e.Y, e.X));
            float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
            for (int k = 0; k < 3; k++)
            {
                float pa = Vector2.Dot(edges[k], axis); minA = MathF.Min(minA, pa); maxA = MathF.Max(maxA, pa);
                float pb = Vector2.Dot(other[k], axis); minB = MathF.Min(minB, pb); maxB = MathF.Max(maxB, pb);
            }
            // Spans that only touch count as apart: 0 to 1 against 0.995 to 2 overlap by 0.005,
            // and 1 <= 1.005 separates them. Neighbouring faces with a shared edge therefore do
            // not clash.
            if (maxA <= minB + 0.01f || maxB <= minA + 0.01f) return true;
        }
        return false;
    }

    static string Describe(Face f) => $"y {f.Y:F3} colour {f.Color} at {f.A}";
}
