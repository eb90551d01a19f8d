using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Content.Vehicles;

// Mesh helpers for the bodies: side profiles extruded across the car, glass set into their faces, wheels.
public static partial class VehicleBodies
{
    /// <summary>Half-width of a profile at a height (bodies narrow towards the roof).</summary>
    readonly record struct Taper(float BottomY, float TopY, float BottomHalf, float TopHalf)
    {
        public float At(float y) => Mathx.Lerp(BottomHalf, TopHalf, Mathx.InverseLerp(BottomY, TopY, y));
    }

    /// <summary>
    /// Extrudes a convex side profile (points (z, y) in order around it) across the car, with flat sides at ±half-width.
    /// The face on edge <c>openEdge</c> (from point i to i + 1) is left out.
    /// </summary>
    static void AddProfile(MeshBuilder b, Vector2[] profile, Taper taper, Vector4 color, int slot = 0, int openEdge = -1)
    {
        int n = profile.Length;
        Vector2 centre = Vector2.Zero;
        foreach (var p in profile) centre += p;
        centre /= n;
        for (int side = -1; side <= 1; side += 2)
        {
            var outward = new Vector3(side, 0, 0);
            var c = P(centre, side * taper.At(centre.Y));
            int ci = b.AddVertex(c, outward, Vector2.Zero, color);
            for (int i = 0; i < n; i++)
            {
                var a = profile[i];
                var d = profile[(i + 1) % n];
                int ia = b.AddVertex(P(a, side * taper.At(a.Y)), outward, Vector2.Zero, color);
                int id = b.AddVertex(P(d, side * taper.At(d.Y)), outward, Vector2.Zero, color);
                b.AddTriangleFacing(ci, ia, id, outward, slot);
            }
        }
        for (int i = 0; i < n; i++)
        {
            if (i == openEdge) continue;   // left open (under the cabin, so the inside can be seen)
            var a = profile[i];
            var d = profile[(i + 1) % n];
            var edge = d - a;
            var nrm2 = new Vector2(-edge.Y, edge.X);
            if (Vector2.Dot(nrm2, (a + d) * 0.5f - centre) < 0) nrm2 = -nrm2;
            var nrm = new Vector3(0, nrm2.Y, nrm2.X);
            float ha = taper.At(a.Y), hd = taper.At(d.Y);
            b.AddQuad(P(a, -ha), P(a, ha), P(d, hd), P(d, -hd), nrm, color, slot);
        }
    }

    static Vector3 P(Vector2 zy, float x) => new(x, zy.Y, zy.X);

    /// <summary>A glass pane set into a sloping face between two heights: corners inset from the pillars.</summary>
    static void AddSlopedGlass(MeshBuilder b, Vector2 low, Vector2 high, Taper taper, float inset, Vector4 glass, int slot)
    {
        var dir = Vector2.Normalize(high - low);
        var lo = low + dir * inset;
        var hi = high - dir * inset;
        var nrm2 = new Vector2(dir.Y, -dir.X);        // perpendicular; pick the one pointing away from the car's middle
        if (Vector2.Dot(nrm2, new Vector2(low.X, 0)) < 0) nrm2 = -nrm2;
        var off = nrm2 * 0.006f;
        lo += off; hi += off;
        float hl = taper.At(low.Y) - inset, hh = taper.At(high.Y) - inset;
        b.AddQuad(P(lo, -hl), P(lo, hl), P(hi, hh), P(hi, -hh), new Vector3(0, nrm2.Y, nrm2.X), glass, slot);
    }

    /// <summary>Side windows on both sides: belt to roof, following the cabin's front and rear slopes.</summary>
    static void AddSideGlass(MeshBuilder b, Vector2[] cabin, Taper taper, float inset, Vector4 glass, int slot)
    {
        // cabin = { base front, top front, top rear, base rear } as (z, y)
        float belt = cabin[0].Y + inset, roof = cabin[1].Y - inset;
        float FrontZ(float y) => Mathx.LerpUnclamped(cabin[0].X, cabin[1].X, (y - cabin[0].Y) / (cabin[1].Y - cabin[0].Y)) - inset;
        float RearZ(float y) => Mathx.LerpUnclamped(cabin[3].X, cabin[2].X, (y - cabin[3].Y) / (cabin[2].Y - cabin[3].Y)) + inset;
        for (int side = -1; side <= 1; side += 2)
        {
            float xb = side * (taper.At(belt) + 0.006f), xt = side * (taper.At(roof) + 0.006f);
            b.AddQuad(new Vector3(xb, belt, FrontZ(belt)), new Vector3(xt, roof, FrontZ(roof)), new Vector3(xt, roof, RearZ(roof)),
                new Vector3(xb, belt, RearZ(belt)), new Vector3(side, 0, 0), glass, slot);
        }
    }

    /// <summary>A pillar painted over the side glass at z, leaning like the glass.</summary>
    static void AddPillar(MeshBuilder b, Vector2[] cabin, Taper taper, float z, float width, Vector4 color)
    {
        float belt = cabin[0].Y, roof = cabin[1].Y;
        for (int side = -1; side <= 1; side += 2)
        {
            float xb = side * (taper.At(belt) + 0.012f), xt = side * (taper.At(roof) + 0.012f);
            b.AddQuad(new Vector3(xb, belt, z + width / 2), new Vector3(xt, roof, z + width / 2), new Vector3(xt, roof, z - width / 2),
                new Vector3(xb, belt, z - width / 2), new Vector3(side, 0, 0), color);
        }
    }

    /// <summary>A flat rectangle on a car side at ±x, facing out (stripes, seams, bus windows).</summary>
    static void AddSideStrip(MeshBuilder b, float x, float y0, float y1, float z0, float z1, Vector4 color, int slot = 0)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            float sx = side * x;
            b.AddQuad(new Vector3(sx, y0, z0), new Vector3(sx, y1, z0), new Vector3(sx, y1, z1), new Vector3(sx, y0, z1), new Vector3(side, 0, 0), color, slot);
        }
    }

    /// <summary>A flat rectangle across the front (+1) or rear (−1) face at z.</summary>
    static void AddEndStrip(MeshBuilder b, float z, int end, float x0, float x1, float y0, float y1, Vector4 color, int slot = 0)
        => b.AddQuad(new Vector3(x0, y0, z), new Vector3(x0, y1, z), new Vector3(x1, y1, z), new Vector3(x1, y0, z), new Vector3(0, 0, end), color, slot);

    static void Box(MeshBuilder b, Vector3 centre, Vector3 size, Vector4 color, int slot = 0)
        => b.AddBox(centre, size, Quaternion.Identity, color, slot);

    /// <summary>Tyre, rim and hub along X, centred on the origin.</summary>
    static Mesh WheelMesh(float radius, float width, bool heavy)
    {
        var b = new MeshBuilder();
        var along = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        b.AddMesh(Mesh.Cylinder(radius, width, 14), along, Tyre);
        float rim = radius * (heavy ? 0.62f : 0.66f);
        b.AddMesh(Mesh.Cylinder(rim, width + 0.02f, 10), along, heavy ? RimHeavy : Rim);
        b.AddMesh(Mesh.Cylinder(rim * 0.3f, width + 0.05f, 6), along, Hub);
        // Spokes show the spin.
        for (int i = 0; i < 5; i++)
        {
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * MathF.Tau / 5f);
            b.AddBox(Vector3.Transform(new Vector3(0, rim * 0.55f, 0), rot), new Vector3(width + 0.03f, rim * 0.8f, rim * 0.18f), rot, Hub);
        }
        return b.Build("wheel");
    }

    static readonly Vector4 Tyre = new(0.08f, 0.08f, 0.09f, 1f);
    static readonly Vector4 Rim = new(0.72f, 0.74f, 0.78f, 1f);
    static readonly Vector4 RimHeavy = new(0.85f, 0.85f, 0.82f, 1f);
    static readonly Vector4 Hub = new(0.35f, 0.36f, 0.4f, 1f);
    static readonly Vector4 Glass = new(0.14f, 0.19f, 0.26f, 1f);
    static readonly Vector4 Black = new(0.06f, 0.06f, 0.07f, 1f);
    static readonly Vector4 DarkGrey = new(0.2f, 0.2f, 0.22f, 1f);
    static readonly Vector4 Chrome = new(0.78f, 0.8f, 0.84f, 1f);
    static readonly Vector4 Seat = new(0.16f, 0.15f, 0.15f, 1f);
    static readonly Vector4 Dash = new(0.12f, 0.12f, 0.13f, 1f);
    static readonly Vector4 White = new(0.95f, 0.95f, 0.95f, 1f);
}
