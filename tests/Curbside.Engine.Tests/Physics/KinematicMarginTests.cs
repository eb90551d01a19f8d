using System.Numerics;

namespace Curbside.Engine.Tests.Physics;

/// <summary>
/// A kinematic body moved by its pose in small steps (a walker on its path) stays in the broad phase inside a grown
/// box, so most steps re-insert nothing. What must not break: whatever meets it still gets its contact or trigger,
/// a ray finds it where it is now and not where it was, and its pose and velocity are exactly what game code set.
/// </summary>
public class KinematicMarginTests
{
    const float Step = 0.025f;   // per frame, a walker's pace at 50 frames a second

    static Entity Walker(PhysicsScene s, Vector3 at)
    {
        var w = s.Box("walker", at, kinematic: true, gravity: false, size: new Vector3(0.5f, 1.8f, 0.5f));
        w.Add<Recorder>();
        return w;
    }

    public enum Meet { WalksIntoStillCar, CarDrivesIntoWalker, WalksIntoTriggerZone }

    [Theory]
    [InlineData(Meet.WalksIntoStillCar)]
    [InlineData(Meet.CarDrivesIntoWalker)]
    [InlineData(Meet.WalksIntoTriggerZone)]
    public void Whatever_meets_a_walker_stepping_within_its_margin_is_told(Meet meet)
    {
        using var s = new PhysicsScene();
        var walker = Walker(s, new Vector3(0, 1, 0));
        Entity other = meet switch
        {
            Meet.WalksIntoTriggerZone => s.Box("zone", new Vector3(1.6f, 1, 0), body: false, trigger: true, size: new Vector3(1, 3, 3)),
            _ => s.Box("car", new Vector3(meet == Meet.CarDrivesIntoWalker ? 3f : 1.6f, 1, 0), gravity: false, size: new Vector3(1, 1.4f, 2)),
        };
        var seen = other.Add<Recorder>();
        s.Steps(5);
        var car = other.Get<RigidBody>();
        string kind = meet == Meet.WalksIntoTriggerZone ? "tenter:" : "center:";
        string expected = kind + other.Name;
        var events = walker.Get<Recorder>()!;
        bool met = false;
        for (int f = 0; f < 120 && !met; f++)
        {
            if (meet == Meet.CarDrivesIntoWalker) car!.Velocity = new Vector3(-1f, 0, 0);
            walker.Transform.Position += new Vector3(Step, 0, 0);
            s.Steps(1);
            met = events.Count(expected) > 0 || seen.Count(kind + "walker") > 0;
            // the box overlaps the other's once its front is past the other's near face
            float gap = other.Transform.Position.X - 0.5f - (walker.Transform.Position.X + 0.25f);
            if (gap < -0.05f) Assert.Fail($"{meet}: overlapping by {-gap:F3} m with no {expected} (frame {f})");
        }
        Assert.True(met, $"{meet}: never met");
        Assert.Empty(s.Errors);
    }

    [Theory]
    [InlineData(Step)]    // inside the margin most frames
    [InlineData(0.6f)]    // out of it every frame: a run, a shove, a teleport
    public void A_ray_finds_a_stepping_walker_where_it_is_and_not_where_it_was(float step)
    {
        using var s = new PhysicsScene();
        // some scenery, so the walker's box sits among others in the tree (a lone box is tested whatever it says)
        for (int i = 0; i < 8; i++) s.Box("kerb" + i, new Vector3(-20 + 6 * i, 0, 4), body: false);
        var walker = Walker(s, new Vector3(0, 1, 0));
        s.Steps(3);
        for (int f = 0; f < 40; f++)
        {
            walker.Transform.Position += new Vector3(step, 0, 0);
            float x = walker.Transform.Position.X;
            // queries between steps, as a walker's obstacle ray makes them: just inside its new front face, then
            // just behind its back face, where it stood a frame ago
            Assert.True(Engine.Physics.Raycast(new Vector3(x + 0.24f, 5, 0), -Vector3.UnitY, out var hit, 10f), $"frame {f}: missed at its front");
            Assert.Equal("walker", hit.Collider!.Name);
            Assert.False(Engine.Physics.Raycast(new Vector3(x - 0.26f, 5, 0), -Vector3.UnitY, out _, 10f), $"frame {f}: hit where it was");
            s.Steps(1);
        }
    }

    [Fact]
    public void Small_pose_steps_mostly_stay_inside_the_saved_box_and_keep_the_pose_exact()
    {
        using var s = new PhysicsScene();
        var walker = Walker(s, new Vector3(0, 1, 0));
        var body = walker.Get<RigidBody>()!;
        s.Steps(3);
        long before = s.World.KinematicTreeMoves;
        var at = walker.Transform.Position;
        for (int f = 0; f < 60; f++)
        {
            at += new Vector3(Step, 0, Step * 0.5f);
            walker.Transform.Position = at;
            s.Steps(1);
            // the velocity it carries for the re-insert must be gone before the step, or the step moves it on
            Assert.Equal(at, walker.Transform.Position);
            Assert.Equal(Vector3.Zero, body.Velocity);
        }
        long moves = s.World.KinematicTreeMoves - before;
        // without a margin each of the 60 steps leaves the saved box
        Assert.InRange(moves, 1, 15);
    }
}
