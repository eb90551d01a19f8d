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

    public static TheoryData<Vector4[], bool> ColourSets => new()
    {
        { new[] { Vector4.One, Vector4.Zero, new Vector4(0.2f, 0.5f, 0.9f, 1f) }, true },
        // a glow brighter than white, or any channel below black, needs halves
        { new[] { Vector4.One, new Vector4(1.5f, 1f, 1f, 1f) }, false },
        { new[] { new Vector4(0.5f, -0.01f, 0.5f, 1f) }, false },
        { new[] { new Vector4(0.5f, 0.5f, 0.5f, 1.01f) }, false },
        { new[] { new Vector4(float.NaN, 0.5f, 0.5f, 1f) }, false },
    };

    [Theory]
    [MemberData(nameof(ColourSets))]
    public void ColoursGoInBytesOnlyWhenEveryChannelLiesWithinBlackAndWhite(Vector4[] colours, bool bytes)
    {
        Assert.Equal(bytes, GpuMeshCache.ColorsFitBytes(colours));
    }

    public static TheoryData<Vector2[], bool> UvSets => new()
    {
        { new[] { Vector2.Zero, Vector2.One, new Vector2(-1f, 0.5f) }, true },
        // a tiled texture repeats far past one width: halves would step through it visibly
        { new[] { Vector2.Zero, new Vector2(12.5f, 0f) }, false },
        { new[] { new Vector2(0.5f, -1.2f) }, false },
        { new[] { new Vector2(float.NaN, 0f) }, false },
    };

    [Theory]
    [MemberData(nameof(UvSets))]
    public void UvsGoInHalvesOnlyWithinOneTextureWidth(Vector2[] uvs, bool halves)
    {
        Assert.Equal(halves, GpuMeshCache.UvsFitHalves(uvs));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0x00000000u)]
    [InlineData(1f, 1f, 1f, 1f, 0xFFFFFFFFu)]
    // red first in memory, alpha last; halfway rounds to the nearer byte
    [InlineData(1f, 0f, 0f, 0.5f, 0x800000FFu)]
    [InlineData(0f, 0.2f, 0.6f, 1f, 0xFF993300u)]
    public void AColourPacksRedFirstIntoFourBytes(float r, float g, float b, float a, uint word)
    {
        Assert.Equal(word, GpuMeshCache.PackColor(new Vector4(r, g, b, a)));
    }
}
