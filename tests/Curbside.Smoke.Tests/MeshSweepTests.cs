using System.Numerics;
using Curbside.Desktop;
using Curbside.Engine;

namespace Curbside.Smoke.Tests;

/// <summary>Which uploaded meshes the host lets go of when no frame has drawn them for a while.</summary>
public sealed class MeshSweepTests
{
    static Mesh Tile(bool isStatic, bool drawOnly, bool released)
    {
        var m = new Mesh { Name = "tile", IsStatic = isStatic, DrawOnly = drawOnly, Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ } };
        m.SetTriangles(0, new[] { 0, 1, 2 });
        if (released) m.ReleaseCpuCopy();
        return m;
    }

    [Theory]
    // a static mesh that kept its arrays (each drive's minimap) goes once unused, or every drive would leave one behind
    [InlineData(true, false, false, 0, 10_000, true)]
    [InlineData(true, false, false, 9_900, 10_000, false)]
    [InlineData(false, false, false, 0, 10_000, true)]
    [InlineData(false, false, false, 9_900, 10_000, false)]
    [InlineData(true, true, false, 0, 10_000, true)]
    // one that let go of its arrays could never be uploaded again: it stays however long it is out of sight
    [InlineData(true, true, true, 0, 10_000, false)]
    public void OnlyMeshesThatCanBeUploadedAgainAreFreedOnceUnused(bool isStatic, bool drawOnly, bool released, int lastUsed, int frame, bool freed)
    {
        Assert.Equal(freed, GpuMeshCache.Sweepable(Tile(isStatic, drawOnly, released), lastUsed, frame));
    }
}
