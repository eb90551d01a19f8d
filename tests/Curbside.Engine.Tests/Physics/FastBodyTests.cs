using System.Numerics;

namespace Curbside.Engine.Tests.Physics;

/// <summary>Bodies that cover more than their own size in one step against thin static walls.</summary>
public class FastBodyTests
{
    [Theory]
    [InlineData(20f, 0f)]
    [InlineData(80f, 0f)]
    [InlineData(150f, 0f)]
    [InlineData(150f, 0.6f)]   // glancing: keeps its speed along the wall
    public void A_fast_box_stops_at_a_thin_wall_and_its_contact_reports_the_impact_speed(float speed, float sideways)
    {
        using var s = new PhysicsScene(step: 0.035f);
        var wall = s.Box("wall", new Vector3(0, 0, 10f), body: false, size: new Vector3(40, 6, 0.2f));
        var box = s.Box("box", new Vector3(0, 0, 0), size: new Vector3(0.5f, 0.5f, 0.5f), gravity: false);
        var rec = box.Add<Recorder>();
        var rb = box.Get<RigidBody>()!;
        var dir = Vector3.Normalize(new Vector3(sideways, 0, 1));
        rb.Velocity = dir * speed;
        float maxZ = float.MinValue;
        for (int i = 0; i < 40; i++) { s.Steps(1); maxZ = MathF.Max(maxZ, box.Transform.Position.Z); }

        Assert.True(maxZ < 10f - 0.1f - 0.25f + 0.05f, $"the box got to z {maxZ:F2} (the face is at 9.9)");
        Assert.True(rb.Velocity.Z < 1f, $"still going at {rb.Velocity.Z:F1} m/s into the wall");
        if (sideways > 0)
        {
            Assert.True(rb.Velocity.X > speed * dir.X * 0.3f, "a glancing hit should not stop the slide along the wall");
            return;
        }
        Assert.NotEmpty(rec.Contacts);
        var hit = rec.Contacts[0];
        Assert.Same(wall.Get<Collider>(), hit.Other);
        // The impact as it was before the wall stopped the box, not the creep left after it.
        Assert.InRange(Vector3.Dot(hit.RelativeVelocity, Vector3.UnitZ), speed * dir.Z * 0.9f, speed * dir.Z * 1.01f);
    }

    public enum WallArrives { AddedAhead, MovedIntoThePath, PresentFromTheStart }

    /// <summary>
    /// A fast box that has been driving over open ground, so nothing static stood near it, is met by a thin wall
    /// placed a little ahead of it between two steps: it must stop at the wall as it would at one that was always
    /// there, not pass through it because its last steps had nothing to sweep against. Over a floor (a car over its
    /// road) the broad phase pairs the box with static geometry all the time, which it can never reach by moving
    /// level; the wall must still count once it is there.
    /// </summary>
    [Theory]
    [InlineData(WallArrives.AddedAhead, 60f, false)]
    [InlineData(WallArrives.MovedIntoThePath, 60f, false)]
    [InlineData(WallArrives.MovedIntoThePath, 120f, false)]
    [InlineData(WallArrives.PresentFromTheStart, 60f, false)]
    [InlineData(WallArrives.AddedAhead, 60f, true)]
    [InlineData(WallArrives.AddedAhead, 120f, true)]
    [InlineData(WallArrives.MovedIntoThePath, 60f, true)]
    [InlineData(WallArrives.PresentFromTheStart, 60f, true)]
    public void A_fast_box_stops_at_a_wall_that_arrives_in_its_path_between_steps(WallArrives how, float speed, bool overFloor)
    {
        const float dt = 0.035f;
        using var s = new PhysicsScene(step: dt);
        var size = new Vector3(40, 6, 0.2f);
        Entity? wall = how switch
        {
            WallArrives.MovedIntoThePath => s.Box("wall", new Vector3(100, 0, 0), body: false, size: size),
            WallArrives.PresentFromTheStart => s.Box("wall", new Vector3(0, 0, 60f), body: false, size: size),
            _ => null,
        };
        // the floor's top 3 cm under the box's bottom: paired with it, never touched
        if (overFloor) s.Box("floor", new Vector3(0, -0.38f, 150f), body: false, size: new Vector3(40, 0.2f, 400f));
        var box = s.Box("box", Vector3.Zero, size: new Vector3(0.5f, 0.5f, 0.5f), gravity: false);
        var rb = box.Get<RigidBody>()!;
        rb.Velocity = new Vector3(0, 0, speed);
        s.Steps(1);
        float wallZ = 0;
        for (int i = 0; i < 60 && wallZ == 0; i++)
        {
            s.Steps(1);
            float z = box.Transform.Position.Z;
            if (how == WallArrives.PresentFromTheStart) { if (z > 30) wallZ = 60f; continue; }
            if (z < 30) continue;
            // less than one step's travel ahead of the box's front
            wallZ = z + 0.25f + 0.1f + speed * dt * 0.5f;
            if (how == WallArrives.AddedAhead) wall = s.Box("wall", new Vector3(0, 0, wallZ), body: false, size: size);
            else wall!.Transform.Position = new Vector3(0, 0, wallZ);
        }
        Assert.True(wallZ > 0, "the box never got going");
        float maxZ = float.MinValue;
        for (int i = 0; i < 30; i++) { s.Steps(1); maxZ = MathF.Max(maxZ, box.Transform.Position.Z); }
        Assert.True(maxZ < wallZ - 0.1f - 0.25f + 0.05f, $"the box got to z {maxZ:F2} (the wall's face is at {wallZ - 0.1f:F2})");
        Assert.Empty(s.Errors);
    }
}
