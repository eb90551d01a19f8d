using System.Numerics;
using Curbside.Desktop;

namespace Curbside.Smoke.Tests;

/// <summary>What the GL vertex buffers hold of a mesh: packed normals and the index width.</summary>
public sealed class VertexPackingTests
{
    // What GL reads back from a signed normalised 10-bit field.
    static float Field(uint word, int shift)
    {
        int v = (int)(word >> shift & 0x3FF);
        if (v >= 512) v -= 1024;
        return Math.Max(v / 511f, -1f);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.577f, -0.577f, 0.577f)]
    [InlineData(-0.3f, 0.2f, -0.93f)]
    // not unit length: the direction is what the shader uses
    [InlineData(0f, 3f, 4f)]
    [InlineData(-0.01f, 0f, 0.01f)]
    public void APackedNormalPointsWhereTheMeshsNormalDoes(float x, float y, float z)
    {
        var n = new Vector3(x, y, z);
        uint word = GpuMeshCache.PackNormal(n);
        var back = new Vector3(Field(word, 0), Field(word, 10), Field(word, 20));
        Assert.Equal(0u, word >> 30);
        Assert.True(Vector3.Dot(Vector3.Normalize(back), Vector3.Normalize(n)) > 0.99999f, $"{n} came back as {back}");
        Assert.InRange(back.Length(), 0.995f, 1.005f);
    }

    [Fact]
    public void AZeroNormalStaysZero()
    {
        Assert.Equal(0u, GpuMeshCache.PackNormal(Vector3.Zero));
        Assert.Equal(0u, GpuMeshCache.PackNormal(new Vector3(float.NaN, 0, 0)));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(65535, true)]
    // the last vertex is number 65535: still within 16 bits
    [InlineData(65536, true)]
    [InlineData(65537, false)]
    [InlineData(200_000, false)]
    public void IndicesAreNarrowOnlyWhileEveryVertexNumberFitsSixteenBits(int vertices, bool narrow)
    {
        Assert.Equal(narrow, GpuMeshCache.NarrowIndices(vertices));
    }
}
