using System.Numerics;
using Curbside.Desktop;

namespace Curbside.Smoke.Tests;

/// <summary>The order a draw hands its lamps to the lit shader in: the shader lights the first ones as beams.</summary>
public sealed class LampOrderTests
{
    // Picked lamps by slot: kind in w (0 point, 1 spot, 2 beam).
    static readonly Vector4[] Kinds =
    {
        new(1, 1, 1, 0), new(1, 1, 1, 2), new(1, 1, 1, 1), new(1, 1, 1, 2),
        new(1, 1, 1, 2), new(1, 1, 1, 2), new(1, 1, 1, 0), new(1, 1, 1, 2),
    };

    static int Word(params int[] slots)
    {
        int w = slots.Length;
        for (int k = 0; k < slots.Length; k++) w |= slots[k] << (3 + 3 * k);
        return w;
    }

    [Theory]
    [InlineData(new int[0], 0, new int[0])]
    [InlineData(new[] { 0, 2 }, 0, new[] { 0, 2 })]                   // no beam
    [InlineData(new[] { 0, 1, 2, 3 }, 2, new[] { 1, 3, 0, 2 })]       // beams move to the front, each group keeps its order
    [InlineData(new[] { 1, 3, 4, 5, 7, 0 }, 4, new[] { 1, 3, 4, 5, 0 })]    // a fifth beam is left out
    [InlineData(new[] { 6, 0, 2, 1, 3 }, 2, new[] { 1, 3, 6, 0, 2 })]
    public void BeamsComeFirstAndTheCountsSayHowMany(int[] slots, int beams, int[] expected)
    {
        var order = new int[8];
        var (b, n) = SceneRenderer.LampOrder(Word(slots) | 1 << 21, Kinds, order);   // the shadow flag is no lamp
        Assert.Equal(beams, b);
        Assert.Equal(expected, order[..n]);
    }

    [Fact]
    public void AWordClaimingMoreLampsThanAnObjectHoldsStopsAtTheLimit()
    {
        var order = new int[8];
        // A count of 7 with only six slots' worth of indices: never more than the limit are read.
        var (_, n) = SceneRenderer.LampOrder(7 | Word(0, 2, 6, 7, 0, 2) & ~7, Kinds, order);
        Assert.Equal(LitShader.MaxLampsPerObject, n);
    }

    [Theory]
    // one or two lamps share the four-lamp program, so fewer programs are held
    [InlineData(0, 1, 0, 4)]
    [InlineData(0, 2, 0, 4)]
    [InlineData(1, 1, 2, 4)]
    [InlineData(2, 2, 2, 4)]
    [InlineData(0, 3, 0, 4)]
    [InlineData(0, 5, 0, 6)]
    [InlineData(2, 5, 2, 6)]
    [InlineData(4, 6, 4, 6)]
    [InlineData(3, 4, 4, 6)]
    public void ADrawIsCompiledForEvenBeamCountsAndFourOrSixLamps(int beams, int count, int beamSlots, int slots)
    {
        var (b, total) = SceneRenderer.LampSlots(beams, count);
        Assert.Equal((beamSlots, slots), (b, total));
        // every lamp of the draw has a slot (up to the most one object is lit by)
        Assert.True(total - b >= Math.Min(count - beams, LitShader.MaxLampsPerObject - b));
    }
}
