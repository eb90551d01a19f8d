/*
 * Checks Mesh and MeshBuilder: ready-made shapes, shapes transformed and merged by the builder,
 * index checks, version counting and the release of the vertex arrays. Facing is worked out from
 * index order, since the cross product of a triangle's first two edges gives the side it faces;
 * FaceNormals and CheckOutward do this for several tests. The builder gathers shapes into numbered
 * slots, and Build turns these into sub-meshes over one common set of vertices. Nothing here needs
 * a Runtime or a scene.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// An expression body, so each read builds new meshes.
    /// </summary>
    public static TheoryData<string, Mesh> Primitives => new()
    {
        { "box", Mesh.Box(new Vector3(2, 1, 3)) },
        { "cylinder", Mesh.Cylinder(0.5f, 2f, 10) },
        { "sphere", Mesh.Sphere(1f, 10) },
        { "cone", Mesh.Cone(1f, 2f, 8) },
    };

    /// <summary>Culling keeps faces wound clockwise from outside: every face must point away from the middle.</summary>
    [Theory, MemberData(nameof(Primitives))]
    public void ClosedPrimitivesFaceOutwardWithMatchingNormals(string name, Mesh m)
    {
        Assert.Null(m.Validate());
        // The shapes are convex and the centre of their bounds lies inside them, so "outward" can
        // be tested as "away from this point".
        var centre = (m.Bounds.Min + m.Bounds.Max) / 2;
        var tris = m.SubMeshes[0];
        Assert.NotEmpty(tris);
        for (int i = 0; i < tris.Length; i += 3)
        {
            var a = m.Vertices[tris[i]]; var b = m.Vertices[tris[i + 1]]; var c = m.Vertices[tris[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with coinciding corners has no area and so no direction; its cross
            // product is near zero and would fail the checks below.
            if (face.LengthSquared() < 1e-12f) continue;
            var mid = (a + b + c) / 3;
            Assert.True(Vector3.Dot(face, mid - centre) > 0, $"{name}: triangle {i / 3} faces inward");
            // Normals on curved shapes may be smoothed across faces, so they need only lie on the
            // same side as the face, not match it.
            foreach (var k in new[] { tris[i], tris[i + 1], tris[i + 2] })
                Assert.True(Vector3.Dot(m.Normals[k], face) > 0, $"{name}: normal of vertex {k} disagrees with its face");
        }
    }

    [Fact]
    public void FlatPrimitivesFaceTheirDocumentedSide()
    {
        var plane = Mesh.Plane(4, 2);
        var quad = Mesh.Quad(1, 1);
        // The plane faces up, and the quad faces -Z, toward a viewer who looks along +Z.
        Assert.All(FaceNormals(plane), n => Assert.True(n.Y > 0.99f));
        Assert.All(FaceNormals(quad), n => Assert.True(n.Z < -0.99f));
        Assert.Equal((new Vector3(-2, 0, -1), new Vector3(2, 0, 1)), plane.Bounds);
    }

    [Fact]
    public void BuilderKeepsFacesOutwardUnderMirroringAndNonUniformScale()
    {
        var box = Mesh.Box(Vector3.One);
        var b = new MeshBuilder();
        // System.Numerics applies the left matrix first: the box is mirrored about its own middle
        // and then moved to X = 10. Mirroring reverses the winding, so the builder has to turn the
        // index order round to keep faces outward.
        var mirror = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(10, 0, 0);
        b.AddMesh(box, mirror, Colors.Red);
        // The stretch comes before the turn, so it runs along the box's own X axis and the corners
        // stay square.
        var skew = Matrix4x4.CreateScale(4, 1, 1) * Matrix4x4.CreateRotationY(0.7f);
        b.AddMesh(box, skew, Colors.Green, slot: 1);
        var m = b.Build();

        Assert.Equal(2, m.SubMeshes.Count);
        CheckOutward(m, 0, new Vector3(10, 0, 0));
        CheckOutward(m, 1, Vector3.Zero);
        // Normals of a stretched box stay perpendicular to its faces.
        var t = m.SubMeshes[1];
        // A normal perpendicular to two edges from one corner is perpendicular to the whole
        // triangle. The edges are normalised so that the tolerance does not depend on the box's
        // size.
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = m.Vertices[t[i]]; var e1 = m.Vertices[t[i + 1]] - a; var e2 = m.Vertices[t[i + 2]] - a;
            Assert.True(MathF.Abs(Vector3.Dot(m.Normals[t[i]], Vector3.Normalize(e1))) < 1e-4f);
            Assert.True(MathF.Abs(Vector3.Dot(m.Normals[t[i]], Vector3.Normalize(e2))) < 1e-4f);
        }
        // Vertex arrays are common to all slots, so a slot's colour is looked up through its first
        // index.
        Assert.Equal(Colors.Red, m.Colors![m.SubMeshes[0][0]]);
        Assert.Equal(Colors.Green, m.Colors![m.SubMeshes[1][0]]);
    }

    [Fact]
    public void BoxesFromTheBuilderCarryColourAndRotation()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 1, 0), new Vector3(2, 2, 4), Mathx.Euler(0, 90, 0), Colors.Blue, slot: 2);
        var m = b.Build();
        // Using slot 2 alone also creates slots 0 and 1, left empty, so slot numbers stay equal to
        // sub-mesh indices. A box is 6 faces of 2 triangles, 36 indices.
        Assert.Equal(3, m.SubMeshes.Count);
        Assert.Empty(m.SubMeshes[0]);
        Assert.Equal(36, m.SubMeshes[2].Length);
        // Turned a quarter, the 4 m length lies along X.
        Assert.Equal(4, m.Bounds.Max.X - m.Bounds.Min.X, 3);
        Assert.Equal(2, m.Bounds.Max.Z - m.Bounds.Min.Z, 3);
        CheckOutward(m, 2, new Vector3(0, 1, 0));
    }

    [Fact]
    public void ChangesBumpTheVersionAndBadIndicesAreRefused()
    {
        var m = Mesh.Box(Vector3.One);
        int v = m.Version;
        m.MarkChanged();
        Assert.True(m.Version > v);
        // Assert.Throws wants the exact type, so the two refusals must stay distinct: out of range
        // for an index beyond the vertices, plain ArgumentException for a count that is not a
        // multiple of three.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetTriangles(0, new[] { 0, 1, 999 }));
        Assert.Throws<ArgumentException>(() => m.SetTriangles(0, new[] { 0, 1 }));
        // Writing into SubMeshes goes round the checks in SetTriangles; Validate is what finds the
        // bad index, and it returns a message where a sound mesh gives null.
        m.SubMeshes[0] = new[] { 0, 1, 500 };
        Assert.Contains("past the", m.Validate());
        var copy = Mesh.Sphere(1).Copy();
        copy.Vertices[0] = new Vector3(9, 9, 9);
        Assert.NotEqual(new Vector3(9, 9, 9), Mesh.Sphere(1).Vertices[0]);
    }

    /// <summary>
    /// Expects triangles with some area: normalising a zero cross product gives NaN, which fails
    /// the callers' comparisons.
    /// </summary>
    static IEnumerable<Vector3> FaceNormals(Mesh m)
    {
        var t = m.SubMeshes[0];
        for (int i = 0; i < t.Length; i += 3)
            yield return Vector3.Normalize(Vector3.Cross(m.Vertices[t[i + 1]] - m.Vertices[t[i]], m.Vertices[t[i + 2]] - m.Vertices[t[i]]));
    }

    /// <summary>
    /// The caller passes the centre because the bounds of a merged mesh cover all its parts. It
    /// must lie inside the convex part held in this slot. Unlike the primitives test, this one
    /// skips no flat triangles, so one without area fails.
    /// </summary>
    static void CheckOutward(Mesh m, int slot, Vector3 centre)
    {
        var t = m.SubMeshes[slot];
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = m.Vertices[t[i]]; var b = m.Vertices[t[i + 1]]; var c = m.Vertices[t[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3 - centre) > 0, $"slot {slot} triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void ReleasingTheCpuCopyKeepsVersionAndBoundsSoTheUploadStands()
    {
        var m = Mesh.Box(new Vector3(2, 1, 3));
        m.IsStatic = true; m.DrawOnly = true;
        // Bounds have to be worked out while the vertices are still there, because after the
        // release there is nothing left to measure.
        m.RecalculateBounds();
        var (version, bounds, slots) = (m.Version, m.Bounds, m.SubMeshes.Count);
        m.ReleaseCpuCopy();
        Assert.True(m.CpuCopyReleased);
        Assert.Equal(version, m.Version);   // a changed version would make the host upload the empty arrays
        Assert.Equal(bounds, m.Bounds);     // culling still needs the box
        Assert.Equal(slots, m.SubMeshes.Count);
        Assert.Empty(m.Vertices);
        Assert.Equal(0, m.TriangleCount);
        Assert.Null(m.Validate());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void OnlyStaticDrawOnlyMeshesMayLetGoOfTheirArrays(bool isStatic, bool drawOnly)
    {
        var m = Mesh.Box(Vector3.One);
        m.IsStatic = isStatic; m.DrawOnly = drawOnly;
        // Both flags are needed, and a refused call must leave the arrays untouched.
        Assert.Throws<InvalidOperationException>(m.ReleaseCpuCopy);
        Assert.NotEmpty(m.Vertices);
        Assert.False(m.CpuCopyReleased);
    }

    [Fact]
    public void AClearedOrPresizedBuilderBuildsTheSameMeshAsAFreshOne()
    {
        // Run on both builders, so that a difference in the results can only come from the state
        // of the builder.
        static void Fill(MeshBuilder b)
        {
            b.AddBox(new Vector3(1, 2, 3), new Vector3(2, 1, 4), Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0), Colors.White, slot: 1);
            b.AddQuad(Vector3.Zero, Vector3.UnitZ, new Vector3(1, 0, 1), Vector3.UnitX, Vector3.UnitY, Colors.White);
        }
        var fresh = new MeshBuilder();
        Fill(fresh);
        var expected = fresh.Build("m");

        // The two numbers are starting room and not a limit: one box alone has 36 indices, so the
        // builder has to grow.
        var reused = new MeshBuilder(16, 8);
        // leftovers in more slots than the next mesh uses must neither show up nor add empty sub-meshes
        reused.AddBox(Vector3.Zero, Vector3.One, Quaternion.Identity, Colors.White, slot: 3);
        reused.Build();
        reused.Clear();
        Fill(reused);
        var again = reused.Build("m");

        Assert.Equal(expected.Vertices, again.Vertices);
        Assert.Equal(expected.Normals, again.Normals);
        Assert.Equal(expected.Uvs, again.Uvs);
        Assert.Equal(expected.Colors, again.Colors);
        Assert.Equal(expected.SubMeshes.Count, again.SubMeshes.Count);
        for (int i = 0; i < expected.SubMeshes.Count; i++) Assert.Equal(expected.SubMeshes[i], again.SubMeshes[i]);
        Assert.Throws<ArgumentOutOfRangeException>(() => new MeshBuilder(-1));
    }
}
