/*
 * Checks BoxOverlap.TryTest, which answers whether two boxes overlap, against hand-worked
 * placements and against Jitter's general NarrowPhase.Overlap. Each test makes its own World,
 * hangs shapes on bodies through Place and asks for the answers without stepping the world, so the
 * poses are exactly those set. TryTest gives two results: its return value says whether it takes
 * the pair at all, and the out value says whether the two overlap. The last test covers pairs it
 * must turn down.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Xunit;

namespace Curbside.Engine.Tests.Physics;

public class BoxOverlapTests
{
    /// <summary>
    /// The pose belongs to the body, so the shape is attached to one of its own before it is
    /// tested; General reads the pose back through shape.RigidBody.
    /// </summary>
    static RigidBodyShape Place(World w, RigidBodyShape shape, Vector3 pos, Quaternion rot)
    {
        var b = w.CreateRigidBody();
        b.AddShape(shape);
        b.Position = Jx.J(pos);
        b.Orientation = Jx.J(rot);
        return shape;
    }

    static bool General(RigidBodyShape a, RigidBodyShape b)
    {
        var qa = a.RigidBody.Orientation; var qb = b.RigidBody.Orientation;
        var pa = a.RigidBody.Position; var pb = b.RigidBody.Position;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    static Quaternion Turn(float yawDeg, float pitchDeg = 0, float rollDeg = 0)
        => Quaternion.CreateFromYawPitchRoll(yawDeg * Mathx.Deg2Rad, pitchDeg * Mathx.Deg2Rad, rollDeg * Mathx.Deg2Rad);

    /// <summary>
    /// Both boxes have side 2, so unturned ones touch at 2 along X. Turned 45 degrees about Y, a
    /// corner reaches 1.414, so touching moves out to 2.414: 2.3 overlaps and 2.5 does not.
    /// </summary>
    public static TheoryData<string, Vector3, Quaternion, bool> Placements => new()
    {
        { "same place", Vector3.Zero, Quaternion.Identity, true },
        { "side by side, a gap", new Vector3(2.05f, 0, 0), Quaternion.Identity, false },
        { "side by side, overlapping", new Vector3(1.95f, 0, 0), Quaternion.Identity, true },
        // a corner of the turned box reaches past the face gap that an unturned one would leave
        { "turned 45 degrees, corner in", new Vector3(2.3f, 0, 0), Turn(45), true },
        { "turned 45 degrees, corner short", new Vector3(2.5f, 0, 0), Turn(45), false },
        { "tilted on two axes, deep", new Vector3(0.5f, 0.7f, -0.4f), Turn(30, 20, 10), true },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Two_unit_boxes_meet_as_placed(string _, Vector3 offset, Quaternion rot, bool expected)
    {
        var w = new World();
        var a = Place(w, new BoxShape(2f), Vector3.Zero, Quaternion.Identity);
        var b = Place(w, new BoxShape(2f), offset, rot);
        Assert.True(BoxOverlap.TryTest(a, b, out bool hit));
        Assert.Equal(expected, hit);
        Assert.Equal(expected, General(a, b));
        w.Dispose();
    }

    [Fact]
    public void Agrees_with_the_general_test_on_random_placed_and_scaled_boxes()
    {
        // The fixed seed repeats the same cases on each run, so the case number in a failure
        // message can be found again.
        var rng = new Random(7);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        Quaternion RandomTurn() => Quaternion.Normalize(new Quaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));
        var w = new World();
        int hits = 0, misses = 0;
        for (int i = 0; i < 3000; i++)
        {
            var sizeA = new Vector3(R(0.2f, 5), R(0.2f, 3), R(0.2f, 6));
            var sizeB = new Vector3(R(0.2f, 5), R(0.2f, 3), R(0.2f, 6));
            // B is a box inside its body's frame: offset, turned and stretched along its own axes, as a collider's
            // centre and its transform's scale place it
            var local = Matrix4x4.CreateScale(R(0.5f, 2), R(0.5f, 2), R(0.5f, 2)) * Matrix4x4.CreateFromQuaternion(RandomTurn())
                * Matrix4x4.CreateTranslation(R(-1, 1), R(-1, 1), R(-1, 1));
            // Scale comes first in the product, so the stretch runs along the box's own axes and
            // its edges stay at right angles. Stretching after the turn could shear it, and
            // TryTest would refuse the pair.
            var placed = new TransformedShape(new BoxShape(Jx.J(sizeB)), new JVector(local.M41, local.M42, local.M43), Jx.Linear(local));
            var posA = new Vector3(R(-50, 50), R(-2, 2), R(-50, 50));
            var a = Place(w, new BoxShape(Jx.J(sizeA)), posA, RandomTurn());
            // B is placed relative to A, not to the origin, so the pair stays near enough to meet
            // while both may lie some 50 units out.
            var b = Place(w, placed, posA + new Vector3(R(-5, 5), R(-3, 3), R(-5, 5)), RandomTurn());
            Assert.True(BoxOverlap.TryTest(a, b, out bool hit));
            bool general = General(a, b);
            if (hit != general)
            {
                // the general test stops within a small tolerance: only a pair this close to touching may differ, and a
                // centimetre along the line between the centres brings the general test round to the axes' answer
                var along = Vector3.Normalize(Jx.V(b.RigidBody.Position - a.RigidBody.Position));
                // The vector runs from A to B, so a hit pulls B 1 cm closer and a miss pushes it 1
                // cm away; the general test must then agree.
                b.RigidBody.Position += Jx.J(along * (hit ? -0.01f : 0.01f));
                Assert.True(General(a, b) == hit, $"case {i}: boxes {(hit ? "overlap" : "are apart")} by the axes, the general test says otherwise");
                continue;
            }
            if (hit) hits++; else misses++;
        }
        // the placements must exercise both answers, or the comparison shows nothing
        Assert.True(hits > 300 && misses > 300, $"{hits} overlapping, {misses} apart");
        w.Dispose();
    }

    [Fact]
    public void Leaves_other_shapes_and_sheared_boxes_to_the_general_test()
    {
        var w = new World();
        var box = Place(w, new BoxShape(1f), Vector3.Zero, Quaternion.Identity);
        var ball = Place(w, new SphereShape(0.5f), Vector3.Zero, Quaternion.Identity);
        // The 0.5 off the diagonal leaves two of the box's axes with a dot product of 0.5, no
        // longer at right angles.
        var shear = new JMatrix(1, 0.5f, 0, 0, 1, 0, 0, 0, 1);
        var slanted = Place(w, new TransformedShape(new BoxShape(1f), JVector.Zero, shear), Vector3.Zero, Quaternion.Identity);
        // All three shapes sit at the origin, so false here means the pair was declined, not that
        // it is apart.
        Assert.False(BoxOverlap.TryTest(box, ball, out _));
        Assert.False(BoxOverlap.TryTest(slanted, box, out _));
        w.Dispose();
    }
}
