/*
 * Generates simple solids and flat shapes as new meshes. Each factory fills its own MeshBuilder
 * and returns what Build makes of it, so no state is shared between calls. The round shapes note
 * the vertex count before adding a group of vertices, index that group from there, and pass
 * AddTriangleFacing a direction pointing out of the surface. Cylinder and Cone close their ends
 * with AddCapTriangle.
 */
using System.Numerics;

namespace Curbside.Engine;

// The low-poly primitives the game builds its objects from. All are centred on the origin unless said.
public sealed partial class Mesh
{
    /// <summary>A box with flat faces, centred on the origin.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        // Colors alone would mean this class's own vertex colour property here, so the colour
        // constants are reached through the namespace.
        b.AddBox(Vector3.Zero, size, Quaternion.Identity, Engine.Colors.White);
        return b.Build("Box", withColors: false);
    }

    /// <summary>A cylinder along Y, from -height/2 to +height/2, smooth sides and flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16)
    {
        // Fewer than three sides would enclose no volume, so smaller, zero or negative counts
        // become 3.
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float h = height / 2;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            float u0 = (float)i / segments, u1 = (float)(i + 1) / segments;
            // side
            int s = b.VertexCount;
            // Each segment adds its own four side corners in the order s to s + 3, which the two
            // triangles below rely on. Neighbours repeat positions and normals, so shading stays
            // smooth, while the last segment can end at u = 1 where the first starts at 0.
            b.AddVertex(d0 * radius + new Vector3(0, -h, 0), d0, new Vector2(u0, 1));
            b.AddVertex(d0 * radius + new Vector3(0, h, 0), d0, new Vector2(u0, 0));
            b.AddVertex(d1 * radius + new Vector3(0, h, 0), d1, new Vector2(u1, 0));
            b.AddVertex(d1 * radius + new Vector3(0, -h, 0), d1, new Vector2(u1, 1));
            b.AddTriangleFacing(s, s + 1, s + 2, (d0 + d1) * 0.5f);
            b.AddTriangleFacing(s, s + 2, s + 3, (d0 + d1) * 0.5f);
            // caps
            AddCapTriangle(b, new Vector3(0, h, 0), d0 * radius + new Vector3(0, h, 0), d1 * radius + new Vector3(0, h, 0), Vector3.UnitY);
            AddCapTriangle(b, new Vector3(0, -h, 0), d0 * radius + new Vector3(0, -h, 0), d1 * radius + new Vector3(0, -h, 0), -Vector3.UnitY);
        }
        return b.Build("Cylinder", withColors: false);
    }

    /// <summary>A cone along Y: base circle at y = 0, apex at y = height.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var apex = new Vector3(0, height, 0);
        // The side normal leans up by radius over height: radius 1 and height 2 give 0.5, so N
        // turns (1, 0, 0) into about (0.89, 0.45, 0). The floor on height avoids dividing by zero
        // for a flat cone.
        float slope = radius / MathF.Max(height, 1e-6f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments, am = (a0 + a1) / 2;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var dm = new Vector3(MathF.Cos(am), 0, MathF.Sin(am));
            Vector3 N(Vector3 d) => Vector3.Normalize(d + new Vector3(0, slope, 0));
            int s = b.VertexCount;
            b.AddVertex(d0 * radius, N(d0), new Vector2((float)i / segments, 1));
            // The tip has no single normal, so each segment gets its own apex vertex, with the
            // normal and u of the segment's middle.
            b.AddVertex(apex, N(dm), new Vector2((i + 0.5f) / segments, 0));
            b.AddVertex(d1 * radius, N(d1), new Vector2((float)(i + 1) / segments, 1));
            b.AddTriangleFacing(s, s + 1, s + 2, dm);
            AddCapTriangle(b, Vector3.Zero, d0 * radius, d1 * radius, -Vector3.UnitY);
        }
        return b.Build("Cone", withColors: false);
    }

    /// <summary>A UV sphere with smooth normals.</summary>
    public static Mesh Sphere(float radius, int segments = 12)
    {
        // At least two bands are needed: with one, both pole tests below would skip every
        // triangle. The default 12 gives 12 columns and 6 bands.
        int lon = Math.Max(3, segments), lat = Math.Max(2, segments / 2);
        var b = new MeshBuilder();
        for (int y = 0; y <= lat; y++)
        {
            float v = (float)y / lat, theta = v * MathF.PI;
            // Runs to lon inclusive, so the first column is repeated at u = 1 and the texture
            // closes without a seam running backwards.
            for (int x = 0; x <= lon; x++)
            {
                float u = (float)x / lon, phi = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.AddVertex(n * radius, n, new Vector2(u, v));
            }
        }
        int row = lon + 1;
        for (int y = 0; y < lat; y++)
            for (int x = 0; x < lon; x++)
            {
                // a is the upper corner and c the one right below it, a full row of lon + 1
                // vertices later.
                int a = y * row + x, c = a + row;
                // The sphere is centred on the origin, so the sum of two opposite corners points
                // outward from this cell.
                var mid = b.VertexAt(a) + b.VertexAt(c + 1);
                // All vertices of a pole row share one position, so the triangle with two corners
                // on it has no area and is left out, at the top here and at the bottom in the next
                // line.
                if (y != 0) b.AddTriangleFacing(a, a + 1, c + 1, mid);
                if (y != lat - 1) b.AddTriangleFacing(a, c + 1, c, mid);
            }
        return b.Build("Sphere", withColors: false);
    }

    /// <summary>A flat rectangle in the XZ plane, facing up.</summary>
    public static Mesh Plane(float width, float depth)
    {
        var b = new MeshBuilder();
        float w = width / 2, d = depth / 2;
        // The corners run so that cross(b - a, c - a) points up, matching the normal passed.
        b.AddQuad(new Vector3(-w, 0, -d), new Vector3(-w, 0, d), new Vector3(w, 0, d), new Vector3(w, 0, -d), Vector3.UnitY, Engine.Colors.White);
        return b.Build("Plane", withColors: false);
    }

    /// <summary>A rectangle in the XY plane facing -Z, i.e. toward a camera that looks along +Z.</summary>
    public static Mesh Quad(float w, float h)
    {
        var b = new MeshBuilder();
        float x = w / 2, y = h / 2;
        b.AddQuad(new Vector3(-x, -y, 0), new Vector3(-x, y, 0), new Vector3(x, y, 0), new Vector3(x, -y, 0), -Vector3.UnitZ, Engine.Colors.White);
        return b.Build("Quad", withColors: false);
    }

    /// <summary>
    /// Adds one slice of a flat cap with three vertices of its own, so the cap's normal n is not
    /// blended with the sides and the rim stays sharp.
    /// </summary>
    static void AddCapTriangle(MeshBuilder b, Vector3 c, Vector3 p0, Vector3 p1, Vector3 n)
    {
        int s = b.VertexCount;
        b.AddVertex(c, n, new Vector2(0.5f, 0.5f));
        // Texture coordinates follow the position, not the radius: a cap of radius 1 spans 0 to 1,
        // one of radius 2 spans -0.5 to 1.5.
        b.AddVertex(p0, n, new Vector2(0.5f + p0.X * 0.5f, 0.5f + p0.Z * 0.5f));
        b.AddVertex(p1, n, new Vector2(0.5f + p1.X * 0.5f, 0.5f + p1.Z * 0.5f));
        b.AddTriangleFacing(s, s + 1, s + 2, n);
    }
}
