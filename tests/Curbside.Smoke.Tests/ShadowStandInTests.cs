using System.Numerics;
using Curbside.Desktop;
using Curbside.Engine;

namespace Curbside.Smoke.Tests;

/// <summary>The coarse copies detailed moving meshes cast the sun's shadow with.</summary>
public sealed class ShadowStandInTests
{
    // A fine ball in slot 0 and a second one 10 m along x in slot 1 (think of glass, which casts no shadow).
    static Mesh TwoBalls(int segments)
    {
        var ball = Mesh.Sphere(1f, segments);
        var v = ball.Vertices;
        var verts = new Vector3[v.Length * 2];
        for (int i = 0; i < v.Length; i++) { verts[i] = v[i]; verts[i + v.Length] = v[i] + new Vector3(10, 0, 0); }
        var tris = ball.SubMeshes[0];
        var moved = tris.Select(i => i + v.Length).ToArray();
        var m = new Mesh { Name = "balls", Vertices = verts };
        m.SetTriangles(0, tris);
        m.SetTriangles(1, moved);
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    static float Turn(Vector3[] v, int[] t, int k, Vector3 centre)
        => Vector3.Dot(Vector3.Cross(v[t[k + 1]] - v[t[k]], v[t[k + 2]] - v[t[k]]), (v[t[k]] + v[t[k + 1]] + v[t[k + 2]]) / 3 - centre);

    [Fact]
    public void TheCopyIsCoarseStaysInsideTheCastingSlotsAndKeepsWhichWayFacesTurn()
    {
        var source = TwoBalls(96);
        var standIn = ShadowStandIns.Build(source, slots: 1, ShadowStandIns.Cells);
        var tris = standIn.SubMeshes[0];
        Assert.Single(standIn.SubMeshes);
        Assert.InRange(tris.Length / 3, 200, source.SubMeshes[0].Length / 3 / 2);
        // only the first ball, and no corner outside it (a copy poking out of a body would shadow the body itself)
        foreach (var p in standIn.Vertices) Assert.True(p.Length() <= 1.0001f, $"corner {p} lies outside the ball");
        // faces toward the sun are the ones the shadow pass keeps: each face must turn the way the source's do
        float sourceTurn = MathF.Sign(Turn(source.Vertices, source.SubMeshes[0], 0, Vector3.Zero));
        for (int k = 0; k < tris.Length; k += 3)
            Assert.Equal(sourceTurn, MathF.Sign(Turn(standIn.Vertices, tris, k, Vector3.Zero)));
        Assert.Null(standIn.Validate());
    }

    [Theory]
    // detailed and moving: a copy
    [InlineData(false, 96, 3, true)]
    // the city's static tiles keep their own shape (a coarse copy would fill the gaps between buildings)
    [InlineData(true, 96, 3, false)]
    // small meshes cost little as they are
    [InlineData(false, 12, 3, false)]
    // only the casting slots count: one ball alone is too small, both together are not
    [InlineData(false, 40, 1, false)]
    [InlineData(false, 40, 3, true)]
    public void OnlyDetailedMovingMeshesGetACopy(bool isStatic, int segments, int slots, bool copied)
    {
        var source = TwoBalls(segments);
        source.IsStatic = isStatic;
        Assert.Equal(copied, new ShadowStandIns().For(source, slots) != null);
    }

    [Fact]
    public void AChangedMeshOrOtherCastingSlotsGetAFreshCopy()
    {
        var source = TwoBalls(128);
        var standIns = new ShadowStandIns();
        var first = standIns.For(source, 3)!;
        Assert.Same(first, standIns.For(source, 3));
        Assert.True(first.Bounds.Max.X > 10, "both balls cast");

        var oneBall = standIns.For(source, 1)!;
        Assert.True(oneBall.Bounds.Max.X < 1.01f, "the second ball's slot no longer casts");

        // a dent moves the first ball's vertices up by a metre
        var v = source.Vertices;
        for (int i = 0; i < v.Length / 2; i++) v[i] += Vector3.UnitY;
        source.MarkChanged();
        Assert.True(standIns.For(source, 1)!.Bounds.Min.Y > -0.01f, "the copy follows the dented mesh");
    }
}
