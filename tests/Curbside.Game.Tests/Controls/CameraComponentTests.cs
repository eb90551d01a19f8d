/*
 * Runs three camera components, each on its own entity in an otherwise empty scene, and checks the
 * pose or angle each one ends with. The constructor builds a host with a 0.02 s frame, creates the
 * scene and a target entity at the origin, and steps one frame. The components do their work as
 * frames run, so each test sets a target, steps frames through H and only then reads the
 * transform.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Controls;

namespace Curbside.Game.Tests.Controls;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters because
/// these tests share static game state.
/// </summary>
[Collection(GameState.Name)]
public sealed class CameraComponentTests : IDisposable
{
    readonly GameTestHost G = GameTestHost.Create(0.02f).Build();
    HeadlessHost H => G.Host;
    readonly Scene S;
    readonly Entity Target;

    public CameraComponentTests()
    {
        S = H.Runtime.Scenes.CreateEmpty("cameras");
        Target = S.Create("target");
        H.Frame();
    }

    public void Dispose() => G.Dispose();

    [Fact]
    public void The_pose_follower_copies_its_targets_world_pose_late_in_the_frame()
    {
        var parent = S.Create("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = Mathx.Euler(0, 40, 0);
        // A child of a moved and rotated parent has different local and world poses, so a follower
        // that copied local values would fail below.
        var anchor = new Entity("anchor", parent);
        anchor.Transform.LocalPosition = new Vector3(0, 5, -4);
        anchor.Transform.LocalRotation = Mathx.Euler(30, 0, 0);
        var e = S.Create("follower");
        var f = e.Add<CamFixed>();
        H.Frame();
        Assert.Equal(Vector3.Zero, e.Transform.Position);   // no target: stays

        f.target = anchor.Transform;
        H.Frame();
        Assert.True(Vector3.Distance(anchor.Transform.Position, e.Transform.Position) < 1e-4f);
        // Abs is needed because q and -q describe the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(anchor.Transform.Rotation, e.Transform.Rotation)) > 0.99999f);
    }

    [Fact]
    public void The_showcase_camera_circles_its_target_and_waits_without_one()
    {
                var e = new Entity("show");
        e.Transform.Position = new Vector3(0, 4, 0);
        var around = e.Add<CarCamAround>();
        S.Add(e);
        H.Frame();
        Assert.Equal(new Vector3(0, 4, 0), e.Transform.Position);
        Assert.Equal(0f, around.rot);

        around.target = Target.Transform;
        H.RunSeconds(3f);
        // The formula gives -45 degrees at rot 0 and -135 degrees at rot 3.
        Assert.Equal(around.rot * -30f - 45f, around.wantedRotationAngle, 3);
        var p = e.Transform.Position;
        Assert.InRange(p.Y, 1.25f, 3f);                            // sinking toward 1.25
        Assert.InRange(new Vector2(p.X, p.Z).Length(), 4f, 5.2f);  // on the 5 m circle, a little inside it
        // A quarter turn later (3 s at 30 degrees a second) it stands on another side of the target.
        H.RunSeconds(3f);
        var q = e.Transform.Position;
        // The target stays at the origin, so X and Z alone give the direction from it to the
        // camera.
        float turned = MathF.Acos(Vector2.Dot(Vector2.Normalize(new Vector2(p.X, p.Z)), Vector2.Normalize(new Vector2(q.X, q.Z)))) * 180f / MathF.PI;
        Assert.InRange(turned, 80f, 100f);
    }

    [Fact]
    public void The_look_at_component_turns_toward_its_target()
    {
                var e = new Entity("viewer");
        var v = e.Add<View>();
        v.Target = Target.Transform;
        Target.Transform.Position = new Vector3(5, 0, 5);
        S.Add(e);
        H.Frame();
        var f = e.Transform.Forward;
        Assert.True(Vector3.Dot(f, Vector3.Normalize(new Vector3(1, 0, 1))) > 0.999f);
    }
}
