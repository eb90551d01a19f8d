using System.Numerics;
using Curbside.Desktop;

namespace Curbside.Smoke.Tests;

/// <summary>The lamps a draw hands the lit shader, beams first, and the slots its program lights.</summary>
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
    [InlineData(new[] { 1, 3, 4, 5, 7, 0 }, 5, new[] { 1, 3, 4, 5, 7, 0 })]    // five beams: every slot lights any kind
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
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void EveryLampOfADrawHasASlotAndEveryCountSharesOneProgram(int count)
    {
        int slots = SceneRenderer.LampSlots(count);
        Assert.InRange(slots, count, LitShader.MaxLampsPerObject);
        // each lamp count would be a program the driver holds: one or two lamps share the six-lamp one
        Assert.Equal(SceneRenderer.LampSlots(LitShader.MaxLampsPerObject), slots);
    }
}
