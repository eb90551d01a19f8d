using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// A named piece of motion: keyframe tracks on the object and its descendants and/or a procedural pose
/// (<see cref="Sample"/> gets the animated object and the clip time), with events at times. Clips are shared assets.
/// </summary>
public sealed class AnimationClip
{
    float _length = -1;

    public string Name { get; set; }
    /// <summary>Length in seconds; by default the last key's time.</summary>
    public float Length
    {
        get
        {
            if (_length >= 0) return _length;
            float end = 0;
            foreach (var t in Tracks) end = MathF.Max(end, t.End);
            foreach (var e in Events) end = MathF.Max(end, e.Time);
            return end;
        }
        set => _length = MathF.Max(0, value);
    }
    public bool Loop { get; set; }
    public List<AnimationTrack> Tracks { get; } = new();
    /// <summary>Sorted by time when added through <see cref="AddEvent"/>.</summary>
    public List<AnimationEvent> Events { get; } = new();
    /// <summary>Procedural pose at a clip time (after the tracks are applied).</summary>
    public Action<Entity, float>? Sample { get; set; }

    public AnimationClip(string name, float length = -1, bool loop = false)
    {
        Name = name ?? "";
        if (length >= 0) _length = length;
        Loop = loop;
    }

    public AnimationClip AddPosition(string path, params (float time, Vector3 value)[] keys)
        => AddTrack(path, TrackProperty.Position, keys.Length, i => (keys[i].time, new Vector4(keys[i].value, 0)));

    public AnimationClip AddScale(string path, params (float time, Vector3 value)[] keys)
        => AddTrack(path, TrackProperty.Scale, keys.Length, i => (keys[i].time, new Vector4(keys[i].value, 0)));

    public AnimationClip AddRotation(string path, params (float time, Quaternion value)[] keys)
        => AddTrack(path, TrackProperty.Rotation, keys.Length, i => (keys[i].time, new Vector4(keys[i].value.X, keys[i].value.Y, keys[i].value.Z, keys[i].value.W)));

    /// <summary>Rotation keys as Euler degrees (roll Z, pitch X, yaw Y).</summary>
    public AnimationClip AddEuler(string path, params (float time, Vector3 degrees)[] keys)
        => AddTrack(path, TrackProperty.Rotation, keys.Length, i =>
        {
            var q = Mathx.Euler(keys[i].degrees);
            return (keys[i].time, new Vector4(q.X, q.Y, q.Z, q.W));
        });

    public AnimationClip AddEvent(float time, string name, object? argument = null)
    {
        var e = new AnimationEvent(time, name, argument);
        int i = Events.Count;
        while (i > 0 && Events[i - 1].Time > time) i--;
        Events.Insert(i, e);
        return this;
    }

    AnimationClip AddTrack(string path, TrackProperty prop, int n, Func<int, (float, Vector4)> key)
    {
        var times = new float[n];
        var values = new Vector4[n];
        for (int i = 0; i < n; i++) (times[i], values[i]) = key(i);
        Tracks.Add(new AnimationTrack(path, prop, times, values));
        return this;
    }

    public override string ToString() => $"AnimationClip({Name}, {Length}s{(Loop ? ", loop" : "")})";
}
