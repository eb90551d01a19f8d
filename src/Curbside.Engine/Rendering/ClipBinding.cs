namespace Curbside.Engine;

/// <summary>
/// A clip bound to one animated object: its tracks' target transforms looked up once (not per frame), plus
/// applying a pose and raising the events passed between two times.
/// </summary>
internal sealed class ClipBinding
{
    public readonly AnimationClip Clip;
    readonly Transform?[] _targets;
    readonly Entity _root;

    public ClipBinding(AnimationClip clip, Entity root)
    {
        Clip = clip;
        _root = root;
        _targets = new Transform?[clip.Tracks.Count];
        for (int i = 0; i < _targets.Length; i++)
        {
            var path = clip.Tracks[i].Path;
            _targets[i] = path.Length == 0 ? root.Transform : root.Transform.FindPath(path);
            if (_targets[i] == null) Log.Warn($"clip '{clip.Name}' on '{root.Name}': no child at '{path}'");
        }
    }

    /// <summary>The clip's own time for an unwrapped play time.</summary>
    public float LocalTime(float time, bool loop)
    {
        float len = Clip.Length;
        if (len <= 0) return 0;
        if (!loop) return Mathx.Clamp(time, 0, len);
        float t = time % len;
        return t < 0 ? t + len : t;
    }

    public void Apply(float time, bool loop, float weight)
    {
        if (weight <= 0) return;
        float t = LocalTime(time, loop);
        var tracks = Clip.Tracks;
        for (int i = 0; i < _targets.Length && i < tracks.Count; i++)
        {
            var target = _targets[i];
            if (target != null) tracks[i].Apply(target, t, weight);
        }
        Clip.Sample?.Invoke(_root, t);
    }

    /// <summary>Raises events with times in (from, to] of the unwrapped play time (from inclusive when <paramref name="includeFrom"/>).</summary>
    public void FireEvents(float from, float to, bool loop, bool includeFrom, Action<AnimationEvent> fire)
    {
        var events = Clip.Events;
        if (events.Count == 0 || to < from) return;
        float len = Clip.Length;
        if (!loop || len <= 0)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float et = events[i].Time;
                if ((et > from || (includeFrom && et >= from)) && et <= to) fire(events[i]);
            }
            return;
        }
        int k0 = (int)MathF.Floor(from / len), k1 = (int)MathF.Floor(to / len);
        for (int k = k0; k <= k1; k++)
            for (int i = 0; i < events.Count; i++)
            {
                float et = events[i].Time + k * len;
                if ((et > from || (includeFrom && et >= from)) && et <= to) fire(events[i]);
            }
    }

    /// <summary>Delivers an event: calls the method of that name on the object's behaviours.</summary>
    public static void CallBehaviours(Entity e, in AnimationEvent ev)
    {
        // PERF: events are rare (a few per clip); the reflective call is acceptable here.
        var list = e.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.ActiveAndEnabled) continue;
            try { b.SendCall(ev.Name, ev.Argument); }
            catch (Exception ex) { Log.Error($"animation event '{ev.Name}' on '{e.Name}' failed: {ex.InnerException ?? ex}"); }
        }
    }
}
