using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Tests.Core;

namespace Curbside.Engine.Tests.Rendering;

public sealed class LampPickerTests : IDisposable
{
    readonly Fixture _f = new();
    readonly Light?[] _picked = new Light?[8];
    readonly float[] _scores = new float[8];

    public void Dispose() => _f.Dispose();

    Light Lamp(string name, Vector3 at, float range, LightKind kind = LightKind.Point, float intensity = 1f, bool pinned = false)
    {
        var e = _f.Scene.Create(name);
        e.Transform.Position = at;
        return e.Add(new Light { Kind = kind, Range = range, Intensity = intensity, Pinned = pinned });
    }

    int Pick(int max) => LampPicker.Pick(_f.Runtime.Render.Lights, Vector3.Zero, max, _picked, _scores);

    [Fact]
    public void A_pinned_beam_is_picked_first_even_when_nearer_lamps_fill_every_slot()
    {
        // Ten street lamps around the camera, all nearer to it than the beam's reach is.
        for (int i = 0; i < 10; i++) Lamp("street" + i, new Vector3(i - 5f, 6f, 2f), 16f, LightKind.Spot);
        var beam = Lamp("beam", new Vector3(0, 0.8f, 9f), 15f, LightKind.Projector, pinned: true);
        int n = Pick(8);
        Assert.Equal(8, n);
        // First, so every object within its reach lists it before its per-object limit cuts the rest.
        Assert.Same(beam, _picked[0]);
    }

    [Fact]
    public void The_nearest_reaches_win_and_come_best_first_without_suns_or_dark_lamps()
    {
        var far = Lamp("far", new Vector3(0, 0, 100f), 10f);          // 90 m beyond its reach
        var mid = Lamp("mid", new Vector3(0, 0, 20f), 10f);           // 10 m
        var near = Lamp("near", new Vector3(0, 0, 5f), 10f);          // reaches the camera
        var wide = Lamp("wide", new Vector3(0, 0, 30f), 40f);         // reaches it by 10 m more
        Lamp("sun", Vector3.Zero, 10f, LightKind.Sun);
        Lamp("dark", Vector3.Zero, 10f, intensity: 0f);
        Lamp("reachless", Vector3.Zero, 0f);
        Lamp("broken", new Vector3(float.NaN, 0, 0), 10f);

        Assert.Equal(3, Pick(3));
        Assert.Equal(new[] { wide, near, mid }, _picked.Take(3));
        Assert.True(_scores[0] <= _scores[1] && _scores[1] <= _scores[2]);

        Assert.Equal(4, Pick(8));
        Assert.Same(far, _picked[3]);
        Assert.Equal(0, Pick(0));
    }
}
