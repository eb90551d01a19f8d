using System.Numerics;

namespace Curbside.Engine;

/// <summary>What a keyframe track drives on its target transform.</summary>
public enum TrackProperty { Position, Rotation, Scale }

/// <summary>
/// Keys over time for one local transform property of the object at <see cref="Path"/> ("" is the animated object
/// itself, "a/b" a descendant by names). Positions and scales interpolate linearly, rotations spherically.
/// </summary>
public sealed class AnimationTrack
{
    public string Path { get; }
    public TrackProperty Property { get; }
    public float[] Times { get; }
    /// <summary>xyz for position and scale; xyzw quaternion for rotation.</summary>
    public Vector4[] Values { get; }

    public AnimationTrack(string path, TrackProperty property, float[] times, Vector4[] values)
    {
        if (times.Length == 0 || times.Length != values.Length) throw new ArgumentException("a track needs as many values as times, at least one");
        for (int i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new ArgumentException($"track '{path}' {property}: key times must not go backwards");
        Path = path ?? "";
        Property = property;
        Times = times;
        Values = values;
    }

    public float End => Times[^1];

    /// <summary>The value at a time, clamped to the first and last key.</summary>
    public Vector4 Evaluate(float t)
    {
        var times = Times;
        if (t <= times[0] || times.Length == 1) return Values[0];
        if (t >= times[^1]) return Values[^1];
        int lo = 0, hi = times.Length - 1;
        while (hi - lo > 1) { int mid = (lo + hi) >> 1; if (times[mid] <= t) lo = mid; else hi = mid; }
        float span = times[hi] - times[lo];
        float f = span > 0 ? (t - times[lo]) / span : 1f;
        if (Property == TrackProperty.Rotation)
        {
            var q = Quaternion.Slerp(ToQ(Values[lo]), ToQ(Values[hi]), f);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        return Vector4.Lerp(Values[lo], Values[hi], f);
    }

    internal static Quaternion ToQ(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Applies the value at a time to a transform, blended by weight with what it holds.</summary>
    public void Apply(Transform t, float time, float weight)
    {
        var v = Evaluate(time);
        switch (Property)
        {
            case TrackProperty.Position:
                var p = new Vector3(v.X, v.Y, v.Z);
                t.LocalPosition = weight >= 1 ? p : Vector3.Lerp(t.LocalPosition, p, weight);
                break;
            case TrackProperty.Scale:
                var s = new Vector3(v.X, v.Y, v.Z);
                t.LocalScale = weight >= 1 ? s : Vector3.Lerp(t.LocalScale, s, weight);
                break;
            default:
                var q = ToQ(v);
                t.LocalRotation = weight >= 1 ? q : Quaternion.Slerp(t.LocalRotation, q, weight);
                break;
        }
    }
}
