using System.Numerics;
using Jitter2.Collision.Shapes;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Curbside.Engine;

/// <summary>
/// Exact overlap of two boxes by separating axes. Trigger tests are nearly all box against box (a car's zones and
/// body against the city's zones and kerb boxes), and the general support-map search costs several times more per
/// pair, for every pair of every moving car, every step.
/// </summary>
internal static class BoxOverlap
{
    /// <summary>
    /// Tests two shapes when both are boxes (a plain box, or a box placed by a turn and a scale along its own axes);
    /// false when either is something else or sheared, and the caller falls back to the general test.
    /// </summary>
    public static bool TryTest(RigidBodyShape a, RigidBodyShape b, out bool overlap)
    {
        overlap = false;
        if (!TryBox(a, out var ca, out var a0, out var a1, out var a2, out var ea)) return false;
        if (!TryBox(b, out var cb, out var b0, out var b1, out var b2, out var eb)) return false;
        overlap = Test(ca, a0, a1, a2, ea, cb, b0, b1, b2, eb);
        return true;
    }

    /// <summary>
    /// As <see cref="TryTest(RigidBodyShape, RigidBodyShape, out bool)"/>, reading each side's world box from the
    /// pose kept on the shape while it is current: a car's shapes meet several zones per step and the city's zones
    /// stand still, and each fresh reading of a body's pose is a trip to memory. A moving body's pose is current for
    /// the step it was read in (<paramref name="stepStamp"/>, positive); a static's until a static moves
    /// (<paramref name="staticStamp"/>, negative).
    /// </summary>
    public static bool TryTest(RigidBodyShape a, RigidBodyShape b, int stepStamp, int staticStamp, out bool overlap)
    {
        overlap = false;
        if (!TryPose(a, stepStamp, staticStamp, out var pa) || !TryPose(b, stepStamp, staticStamp, out var pb)) return false;
        overlap = Test(pa.Centre, pa.X, pa.Y, pa.Z, pa.Half, pb.Centre, pb.X, pb.Y, pb.Z, pb.Half);
        return true;
    }

    static bool TryPose(RigidBodyShape s, int stepStamp, int staticStamp, out BoxPose pose)
    {
        ref BoxPose kept = ref Unsafe.NullRef<BoxPose>();
        if (s is ColliderShape cs) kept = ref cs.Pose;
        else if (s is PosedBoxShape pbs) kept = ref pbs.Pose;
        if (Unsafe.IsNullRef(ref kept))
        {
            pose = default;
            if (!TryBox(s, out pose.Centre, out pose.X, out pose.Y, out pose.Z, out pose.Half)) return false;
            return true;
        }
        if (kept.Stamp != 0 && (kept.Stamp == stepStamp || kept.Stamp == staticStamp))
        {
            pose = kept;
            return kept.IsBox;
        }
        kept.IsBox = TryBox(s, out kept.Centre, out kept.X, out kept.Y, out kept.Z, out kept.Half);
        kept.Stamp = s.RigidBody?.MotionType == MotionType.Static ? staticStamp : stepStamp;
        pose = kept;
        return kept.IsBox;
    }

    /// <summary>A box shape's world centre, unit axes and half extents.</summary>
    static bool TryBox(RigidBodyShape s, out Vector3 centre, out Vector3 x, out Vector3 y, out Vector3 z, out Vector3 half)
    {
        centre = x = y = z = half = default;
        var body = s.RigidBody;
        if (body == null) return false;
        Vector3 lx, ly, lz, offset;
        if (s is BoxShape plain)
        {
            half = Jx.V(plain.Size) * 0.5f;
            lx = Vector3.UnitX; ly = Vector3.UnitY; lz = Vector3.UnitZ;
            offset = Vector3.Zero;
        }
        else if (s is TransformedShape { OriginalShape: BoxShape inner } placed)
        {
            var m = placed.Transformation;
            var c0 = new Vector3(m.M11, m.M21, m.M31);
            var c1 = new Vector3(m.M12, m.M22, m.M32);
            var c2 = new Vector3(m.M13, m.M23, m.M33);
            float l0 = c0.Length(), l1 = c1.Length(), l2 = c2.Length();
            if (!(l0 > 1e-6f && l1 > 1e-6f && l2 > 1e-6f)) return false;
            lx = c0 / l0; ly = c1 / l1; lz = c2 / l2;
            // a shear makes a slanted block, not a box: the general test handles that
            const float square = 1e-4f;
            if (MathF.Abs(Vector3.Dot(lx, ly)) > square || MathF.Abs(Vector3.Dot(lx, lz)) > square || MathF.Abs(Vector3.Dot(ly, lz)) > square)
                return false;
            var h = Jx.V(inner.Size) * 0.5f;
            half = new Vector3(h.X * l0, h.Y * l1, h.Z * l2);
            offset = Jx.V(placed.Translation);
        }
        else return false;
        var q = Jx.Q(body.Orientation);
        centre = Jx.V(body.Position) + Vector3.Transform(offset, q);
        x = Vector3.Transform(lx, q);
        y = Vector3.Transform(ly, q);
        z = Vector3.Transform(lz, q);
        return true;
    }

    /// <summary>Whether two oriented boxes overlap or touch: no face normal or edge cross product separates them.</summary>
    internal static bool Test(Vector3 ca, Vector3 a0, Vector3 a1, Vector3 a2, Vector3 ea,
        Vector3 cb, Vector3 b0, Vector3 b1, Vector3 b2, Vector3 eb)
    {
        // near-parallel edges give near-zero cross products; the small pad keeps them from separating by rounding
        const float pad = 1e-6f;
        var d = cb - ca;
        float t0 = Vector3.Dot(d, a0), t1 = Vector3.Dot(d, a1), t2 = Vector3.Dot(d, a2);
        float r00 = Vector3.Dot(a0, b0), r01 = Vector3.Dot(a0, b1), r02 = Vector3.Dot(a0, b2);
        float r10 = Vector3.Dot(a1, b0), r11 = Vector3.Dot(a1, b1), r12 = Vector3.Dot(a1, b2);
        float r20 = Vector3.Dot(a2, b0), r21 = Vector3.Dot(a2, b1), r22 = Vector3.Dot(a2, b2);
        float q00 = MathF.Abs(r00) + pad, q01 = MathF.Abs(r01) + pad, q02 = MathF.Abs(r02) + pad;
        float q10 = MathF.Abs(r10) + pad, q11 = MathF.Abs(r11) + pad, q12 = MathF.Abs(r12) + pad;
        float q20 = MathF.Abs(r20) + pad, q21 = MathF.Abs(r21) + pad, q22 = MathF.Abs(r22) + pad;
        float ax = ea.X, ay = ea.Y, az = ea.Z, bx = eb.X, by = eb.Y, bz = eb.Z;

        // A's faces
        if (MathF.Abs(t0) > ax + bx * q00 + by * q01 + bz * q02) return false;
        if (MathF.Abs(t1) > ay + bx * q10 + by * q11 + bz * q12) return false;
        if (MathF.Abs(t2) > az + bx * q20 + by * q21 + bz * q22) return false;
        // B's faces
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > ax * q00 + ay * q10 + az * q20 + bx) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > ax * q01 + ay * q11 + az * q21 + by) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > ax * q02 + ay * q12 + az * q22 + bz) return false;
        // edge pairs
        if (MathF.Abs(t2 * r10 - t1 * r20) > ay * q20 + az * q10 + by * q02 + bz * q01) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > ay * q21 + az * q11 + bx * q02 + bz * q00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > ay * q22 + az * q12 + bx * q01 + by * q00) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > ax * q20 + az * q00 + by * q12 + bz * q11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > ax * q21 + az * q01 + bx * q12 + bz * q10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > ax * q22 + az * q02 + bx * q11 + by * q10) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) > ax * q10 + ay * q00 + by * q22 + bz * q21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > ax * q11 + ay * q01 + bx * q22 + bz * q20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > ax * q12 + ay * q02 + bx * q21 + by * q20) return false;
        return true;
    }
}

/// <summary>A box's world centre, unit axes and half extents, and when they were read (0: never).</summary>
internal struct BoxPose
{
    public Vector3 Centre, X, Y, Z, Half;
    public int Stamp;
    public bool IsBox;
}

/// <summary>A bare box on a static collider's own body, keeping its world pose for the trigger tests.</summary>
internal sealed class PosedBoxShape : BoxShape
{
    internal BoxPose Pose;
    internal Collider? Owner;   // the static collider it stands for, as its body's tag (read without a cast)

    public PosedBoxShape(float x, float y, float z) : base(x, y, z) { }
}
