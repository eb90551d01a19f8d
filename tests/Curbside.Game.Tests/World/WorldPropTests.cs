/*
 * Drives small world props frame by frame on a headless host and checks what they do to clips,
 * transforms, materials and physics bodies. The constructor makes the host's runtime current and
 * opens an empty scene; a test then builds its entities in code, adds them to that scene and
 * advances time only through the host. One frame is 0.05 s, so frame counts, waits and tolerances
 * below all follow from that step.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.World;
using Barrier = Curbside.Game.World.Barrier;

namespace Curbside.Game.Tests.World;

public sealed class WorldPropTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no clock or scene carries
    /// over from one case to the next. At 0.05 s a frame, 20 frames make a second.
    /// </summary>
    readonly HeadlessHost _host = new(frameTime: 0.05f);
    readonly Scene _scene;

    public WorldPropTests()
    {
        Log.ToConsole = false;
        _host.Runtime.MakeCurrent();
        _scene = _host.Runtime.Scenes.CreateEmpty("props");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a gate whose open and close clips each take 1 s and turn the child named "arm"
    /// between 0° and 80°. The clips find the child by that name, so the two must match.
    /// </summary>
    Barrier NewBarrier()
    {
        var e = new Entity("gate");
        new Entity("arm", e);
        var anim = e.Add<Animation>();
        anim.AddClip(new AnimationClip(Barrier.OpenClip).AddEuler("arm", (0f, Vector3.Zero), (1f, new Vector3(0, 0, 80f))));
        anim.AddClip(new AnimationClip(Barrier.CloseClip).AddEuler("arm", (0f, new Vector3(0, 0, 80f)), (1f, Vector3.Zero)));
        var b = e.Add<Barrier>();
        b.anim = anim;
        _scene.Add(e);
        return b;
    }

    [Theory]
    // the car opens and leaves; a trailer inside keeps it open until the trailer leaves
    [InlineData(new[] { "open", "close" }, Barrier.CloseClip)]
    [InlineData(new[] { "open", "hold", "close" }, Barrier.OpenClip)]
    [InlineData(new[] { "open", "hold", "close", "trailer_out" }, Barrier.CloseClip)]
    public void A_barrier_closes_behind_the_car_unless_its_trailer_is_still_inside(string[] steps, string playing)
    {
        var b = NewBarrier();
        foreach (var s in steps)
        {
            switch (s)
            {
                case "open": b.Open(); break;
                case "close": b.Close(); break;
                case "hold": b.HoldTrailer(); break;
                case "trailer_out": b.CloseTrailer(); break;
            }
            // A frame passes after each step. Even four steps take only 0.2 s, so the 1 s clip
            // started last is still running when it is checked.
            _host.Frame();
        }
        Assert.True(b.anim!.IsPlaying(playing), $"'{playing}' is not playing");
    }

    [Fact]
    public void A_fuel_marker_spins_a_degree_a_frame_hides_and_comes_back_three_seconds_after_unhide()
    {
        var e = new Entity("fuel");
        var marker = new Entity("marker", e);
        var spin = new Entity("spin", marker);
        var p = e.Add<Point>();
        p.to_hide = marker;
        p.rotable = spin.Transform;
        _scene.Add(e);
        _host.Run(10);
        Assert.InRange(spin.Transform.Euler.Y, 9.5f, 10.5f);
        p.Hide();
        Assert.False(marker.ActiveSelf);
        _host.Run(10);
        // Still about 10° after ten more frames: the spin stands still while the marker is hidden.
        Assert.InRange(spin.Transform.Euler.Y, 9.5f, 10.5f);
        p.Unhide();
        // Checks either side of the 3 s delay: still hidden at 2.9 s, back by 3.2 s.
        _host.RunSeconds(2.9f);
        Assert.False(marker.ActiveSelf);
        _host.RunSeconds(0.3f);
        Assert.True(marker.ActiveSelf);
    }

    [Fact]
    public void The_chevron_sign_lights_its_arrows_red_in_turn_and_wraps_to_the_first()
    {
        var white = new Material("w", Colors.White);
        var red = new Material("r", new Vector4(1, 0, 0, 1));
        var e = new Entity("chevron");
        var arrows = new MeshRenderer[3];
        for (int i = 0; i < 3; i++) arrows[i] = new Entity("a" + i, e).Add(new MeshRenderer(Mesh.Box(Vector3.One), white));
        var a = e.Add<Arrow>();
        a.arrow_white = white; a.arrow_red = red; a.arrows = arrows;
        _scene.Add(e);
        var lit = new List<int>();
        var changedAt = new List<float>();
        for (int i = 0; i < 45; i++)
        {
            _host.Frame();
            int now = Array.FindIndex(arrows, r => r.Material == red);
            // No arrow is red until the first change, so FindIndex gives -1 and the frame is
            // skipped.
            if (now < 0) continue;
            Assert.Equal(1, arrows.Count(r => r.Material == red));
            if (lit.Count == 0 || lit[^1] != now) { lit.Add(now); changedAt.Add(Time.Now); }
        }
        // The first arrow to light is index 1, not 0; 45 frames (2.25 s) are enough to see the
        // wrap through 0.
        Assert.Equal(new[] { 1, 2, 0, 1 }, lit);
        // A change can only be seen on a frame, so a half-second step shows as 10 frames (0.5 s)
        // or 11 (0.55 s).
        for (int i = 1; i < changedAt.Count; i++) Assert.InRange(changedAt[i] - changedAt[i - 1], 0.49f, 0.56f);
    }

    [Fact]
    public void Tumbleweeds_roll_off_once_and_a_second_entry_does_nothing()
    {
        var e = new Entity("tumble");
        var path = new Entity("path", e).Add<WaypointPath>();
        new Entity("p0", path.Entity).Transform.Position = Vector3.Zero;
        new Entity("p1", path.Entity).Transform.Position = new Vector3(0, 0, 30f);
        var weed = new Entity("weed", e).Add<PathMover>();
        weed.Path = path;
        weed.Speed = 5f;
        var t = e.Add<Tumbleweed>();
        t.tumbleweeds = new[] { weed };
        _scene.Add(e);
        t.Init();
        _host.RunSeconds(1f);
        float rolled = weed.DistanceTravelled;
        // At speed 5 a second covers about 5 of the path's 30 units, so the weed is still well
        // short of the end.
        Assert.True(rolled > 4f);
        t.Init();
        _host.Frame();
        // One more frame adds about 0.25; a restarted roll would read near zero, far below the
        // earlier distance.
        Assert.True(weed.DistanceTravelled > rolled, "the second entry started the roll over again");
    }

    [Fact]
    public void A_hanging_prop_swings_within_half_its_angle_either_way_and_the_swing_dies_down()
    {
        var e = new Entity("sign");
        var h = e.Add<Hanging>();
        h.hang = true;
        _scene.Add(e);
        float widest = 0;
        for (int i = 0; i < 200; i++)
        {
            // Read before the frame, because the angle shrinks as the prop swings and the bound
            // must be the one the frame began with.
            float before = h.hang_angle;
            _host.Frame();
            // Folds the angle into a signed one, so 350° counts as -10° and both sides of the
            // swing can be compared.
            float z = Mathx.DeltaAngle(0, e.Transform.LocalEuler.Z);
            Assert.InRange(z, -before / 2 - 0.01f, before / 2 + 0.01f);
            widest = MathF.Max(widest, MathF.Abs(z));
        }
        Assert.True(widest > 15f, "it hardly swings");
        Assert.True(h.hang_angle < 50f, "the swing does not die down");
    }

    [Fact]
    public void A_falling_prop_hangs_until_the_car_strikes_it()
    {
        var ground = new Entity("ground");
        // The box is 1 thick and centred at -0.5, which puts its top face at height 0.
        ground.Add(new BoxCollider { Size = new Vector3(50, 1, 50), Center = new Vector3(0, -0.5f, 0) });
        _scene.Add(ground);
        var prop = new Entity("pot");
        prop.Transform.Position = new Vector3(0, 3f, 0);
        prop.Add<RigidBody>();
        prop.Add(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
        var fall = prop.Add<FallingObject>();
        _scene.Add(prop);
        _host.RunSeconds(1f);
        Assert.True(fall.rigidbody!.IsKinematic);
        Assert.InRange(prop.Transform.Position.Y, 2.99f, 3.01f);

        var car = new Entity("car") { Layer = FallingObject.VehicleLayer };
        car.Transform.Position = new Vector3(-3f, 3f, 0);
        var body = car.Add<RigidBody>();
        body.UseGravity = false;
        // With gravity off the car stays level with the pot. Its front face starts at x = -2.5 and
        // the pot's near face is at -0.25, so at speed 6 it strikes after about 0.4 s, leaving
        // some 1.6 s of the run for the fall.
        car.Add(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
        _scene.Add(car);
        body.Velocity = new Vector3(6f, 0, 0);
        _host.RunSeconds(2f);
        Assert.False(fall.rigidbody.IsKinematic);
        Assert.True(prop.Transform.Position.Y < 1.5f, "it did not fall");
    }
}
