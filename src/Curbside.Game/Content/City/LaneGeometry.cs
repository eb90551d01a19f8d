using System.Numerics;

namespace Curbside.Game.Content.City;

/// <summary>One stretch of a lane: a road centreline travelled in order, and the lane's offset to the right of it.</summary>
public readonly record struct LaneLeg(Vector2[] Centre, float Offset);

/// <summary>Turns chains of road centrelines into drivable lane polylines with rounded corners.</summary>
public static class LaneGeometry
{
    /// <summary>
    /// Joins the legs at the crossings of their offset lines, rounds the corners and spaces the points so that no
    /// two are further apart than <paramref name="spacing"/>. A closed chain also joins its last leg to its first.
    /// </summary>
    public static List<Vector2> Build(IReadOnlyList<LaneLeg> legs, bool closed, float radius, float spacing)
    {
        var offs = new List<Vector2[]>(legs.Count);
        foreach (var l in legs) offs.Add(OffsetPolyline(l.Centre, l.Offset));

        var corners = new List<Vector2>();
        for (int i = 0; i < offs.Count; i++)
        {
            var cur = offs[i];
            if (i > 0 && Join(offs[i - 1], cur, out var c))
            {
                corners[^1] = c;
                for (int k = 1; k < cur.Length; k++) corners.Add(cur[k]);
            }
            else corners.AddRange(cur);
        }
        if (closed && offs.Count > 1 && Join(offs[^1], offs[0], out var c0))
        {
            corners[0] = c0;
            corners.RemoveAt(corners.Count - 1);
        }
        Dedupe(corners, closed);
        var rounded = Round(corners, closed, radius);
        return Resample(rounded, closed, spacing);
    }

    public static Vector2[] OffsetPolyline(Vector2[] pts, float offset)
    {
        var r = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            Vector2 dIn = i > 0 ? Vector2.Normalize(pts[i] - pts[i - 1]) : Vector2.Normalize(pts[1] - pts[0]);
            Vector2 dOut = i < pts.Length - 1 ? Vector2.Normalize(pts[i + 1] - pts[i]) : dIn;
            var n = Geo.Right(dIn) + Geo.Right(dOut);
            float len = n.Length();
            if (len < 1e-4f) { r[i] = pts[i] + Geo.Right(dIn) * offset; continue; }
            n /= len;
            float cos = Vector2.Dot(n, Geo.Right(dOut));
            r[i] = pts[i] + n * (offset / MathF.Max(cos, 0.3f));
        }
        return r;
    }

    /// <summary>Where the last segment of <paramref name="a"/> meets the first of <paramref name="b"/>.</summary>
    static bool Join(Vector2[] a, Vector2[] b, out Vector2 at)
    {
        var p = a[^1]; var d1 = Vector2.Normalize(a[^1] - a[^2]);
        var q = b[0]; var d2 = Vector2.Normalize(b[1] - b[0]);
        float den = Geo.Cross(d1, d2);
        if (MathF.Abs(den) < 1e-3f) { at = (p + q) * 0.5f; return false; }
        float t = Geo.Cross(q - p, d2) / den;
        at = p + d1 * t;
        return true;
    }

    static void Dedupe(List<Vector2> pts, bool closed)
    {
        for (int i = pts.Count - 1; i > 0; i--)
            if (Vector2.DistanceSquared(pts[i], pts[i - 1]) < 0.04f) pts.RemoveAt(i);
        if (closed && pts.Count > 2 && Vector2.DistanceSquared(pts[0], pts[^1]) < 0.04f) pts.RemoveAt(pts.Count - 1);
    }

    /// <summary>Replaces sharp corners by short curves (quadratic, inside the corner).</summary>
    static List<Vector2> Round(List<Vector2> pts, bool closed, float radius)
    {
        var r = new List<Vector2>(pts.Count * 2);
        int n = pts.Count;
        for (int i = 0; i < n; i++)
        {
            bool end = !closed && (i == 0 || i == n - 1);
            if (end) { r.Add(pts[i]); continue; }
            var a = pts[(i - 1 + n) % n]; var v = pts[i]; var b = pts[(i + 1) % n];
            var dIn = v - a; var dOut = b - v;
            float lIn = dIn.Length(), lOut = dOut.Length();
            if (lIn < 1e-3f || lOut < 1e-3f) { r.Add(v); continue; }
            dIn /= lIn; dOut /= lOut;
            float cos = Math.Clamp(Vector2.Dot(dIn, dOut), -1f, 1f);
            float turn = MathF.Acos(cos);
            if (turn < 0.14f) { r.Add(v); continue; }
            float t = MathF.Min(radius * MathF.Tan(turn * 0.5f), 0.45f * MathF.Min(lIn, lOut));
            var t1 = v - dIn * t; var t2 = v + dOut * t;
            int steps = Math.Max(2, (int)MathF.Ceiling(turn / 0.26f));
            for (int s = 0; s <= steps; s++)
            {
                float u = s / (float)steps;
                r.Add((1 - u) * (1 - u) * t1 + 2 * u * (1 - u) * v + u * u * t2);
            }
        }
        return r;
    }

    static List<Vector2> Resample(List<Vector2> pts, bool closed, float spacing)
    {
        var r = new List<Vector2>(pts.Count * 2);
        int n = pts.Count;
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % n];
            r.Add(a);
            float len = Vector2.Distance(a, b);
            int parts = (int)MathF.Ceiling(len / spacing);
            for (int k = 1; k < parts; k++) r.Add(Vector2.Lerp(a, b, k / (float)parts));
        }
        if (!closed) r.Add(pts[^1]);
        for (int i = r.Count - 1; i > 0; i--)
            if (Vector2.DistanceSquared(r[i], r[i - 1]) < 0.25f) r.RemoveAt(i);
        return r;
    }

    /// <summary>A closed rounded rectangle, sampled; travelled clockwise seen from above (+Z up the page).</summary>
    public static List<Vector2> RoundedRect(Vector2 min, Vector2 max, float corner, float spacing)
    {
        var legs = new[]
        {
            new LaneLeg(new[] { new Vector2(min.X, max.Y), new Vector2(max.X, max.Y) }, 0),
            new LaneLeg(new[] { new Vector2(max.X, max.Y), new Vector2(max.X, min.Y) }, 0),
            new LaneLeg(new[] { new Vector2(max.X, min.Y), new Vector2(min.X, min.Y) }, 0),
            new LaneLeg(new[] { new Vector2(min.X, min.Y), new Vector2(min.X, max.Y) }, 0),
        };
        return Build(legs, true, corner, spacing);
    }
}
