namespace Curbside.Engine;

/// <summary>
/// Named clips on an object (panels slide, barriers open, doors swing): play one, cross-fade between them, ask
/// what plays. Time is scaled unless <see cref="UnscaledTime"/>. Clip events call methods of that name on the
/// object's behaviours and raise <see cref="Event"/>.
/// </summary>
public sealed class Animation : Component, ITick
{
    readonly List<KeyValuePair<string, AnimationClip>> _clips = new();
    List<AnimationState> _states = new();
    readonly Dictionary<string, AnimationState> _byName = new();
    Action<AnimationEvent>? _fire;
    bool _autoPending;

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Clip played when the component is enabled, if any.</summary>
    public string? AutoPlay { get; set; }
    public bool UnscaledTime { get; set; }
    public int ClipCount => _clips.Count;

    public event Action<string>? Event;

    protected internal override void Cloned(Component original)
    {
        // Bindings point at the original's objects: rebuild them on the copy.
        _states = new List<AnimationState>();
        _byName.Clear();
        _fire = null;
        Event = null;
    }

    protected internal override void Created() => EnsureStates();

    protected internal override void Enabled()
    {
        // Set-up often comes after the component is added to a live object: then the first frame starts it.
        _autoPending = true;
        StartAutoPlay();
    }

    /// <summary>Adds a clip under its own name or another; a clip of the same name is replaced.</summary>
    public void AddClip(AnimationClip clip, string? name = null)
    {
        name ??= clip.Name;
        for (int i = 0; i < _clips.Count; i++) if (_clips[i].Key == name) { _clips.RemoveAt(i); break; }
        _clips.Add(new(name, clip));
        if (EntityRef != null && _byName.Count > 0) Bind(name, clip);
    }

    public AnimationClip? GetClip(string name)
    {
        foreach (var c in _clips) if (c.Key == name) return c.Value;
        return null;
    }

    /// <summary>The state of a clip by name, or null.</summary>
    public AnimationState? this[string name] { get { EnsureStates(); return _byName.GetValueOrDefault(name); } }

    /// <summary>Plays a clip from its start, stopping the others. False when there is no such clip.</summary>
    public bool Play(string name)
    {
        var s = Find(name);
        if (s == null) return false;
        foreach (var o in _states) if (o != s) o.Enabled = false;
        Start(s, 1, 0);
        return true;
    }

    /// <summary>Fades a clip in over <paramref name="duration"/> seconds while the others fade out.</summary>
    public bool CrossFade(string name, float duration = 0.3f)
    {
        var s = Find(name);
        if (s == null) return false;
        if (duration <= 0) return Play(name);
        foreach (var o in _states)
            if (o != s && o.Enabled) { o.FadeTarget = 0; o.FadeSpeed = o.Weight / duration; }
        if (!s.Enabled) Start(s, 0, 1f / duration);
        else { s.FadeTarget = 1; s.FadeSpeed = 1f / duration; }
        return true;
    }

    public bool IsPlaying(string name) => this[name]?.Enabled ?? false;

    public bool AnyPlaying
    {
        get { foreach (var s in _states) if (s.Enabled) return true; return false; }
    }

    public void Stop() { foreach (var s in _states) s.Enabled = false; }

    public void Stop(string name) { var s = this[name]; if (s != null) s.Enabled = false; }

    /// <summary>Applies the playing states' pose now (after setting a time by hand).</summary>
    public void SampleNow() => ApplyPose();

    public void Tick()
    {
        if (_autoPending) StartAutoPlay();
        if (_states.Count == 0) return;
        float dt = (UnscaledTime ? Time.RealDelta : Time.Delta) * Speed;
        _fire ??= FireEvent;
        bool any = false;
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.Enabled) continue;
            any = true;
            float from = s.Time;
            s.Time += dt * s.Speed;
            if (s.FadeSpeed > 0)
            {
                s.Weight = Mathx.MoveTowards(s.Weight, s.FadeTarget, s.FadeSpeed * MathF.Abs(dt));
                if (s.Weight == s.FadeTarget) s.FadeSpeed = 0;
            }
            bool ended = !s.Loop && (s.Speed * Speed >= 0 ? s.Time >= s.Length : s.Time <= 0);
            if (ended) s.Time = s.Speed * Speed >= 0 ? s.Length : 0;
            if (s.Time >= from) s.Binding.FireEvents(from, s.Time, s.Loop, s.Fresh, _fire);
            s.Fresh = false;
        }
        if (!any) return;
        ApplyPose();
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.Enabled) continue;
            bool ended = !s.Loop && (s.Time >= s.Length && s.Speed * Speed > 0 || s.Time <= 0 && s.Speed * Speed < 0);
            if (ended || (s.FadeTarget == 0 && s.Weight <= 0)) s.Enabled = false;
        }
    }

    void StartAutoPlay()
    {
        if (string.IsNullOrEmpty(AutoPlay) || GetClip(AutoPlay) == null) return;
        _autoPending = false;
        Play(AutoPlay);
    }

    void ApplyPose()
    {
        float total = 0;
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.Enabled || s.Weight <= 0) continue;
            total += s.Weight;
            s.Binding.Apply(s.Time, s.Loop, s.Weight / total);
        }
    }

    void Start(AnimationState s, float weight, float fadeSpeed)
    {
        s.Enabled = true;
        s.Time = s.Speed * Speed < 0 ? s.Length : 0;
        s.Weight = weight;
        s.FadeTarget = 1;
        s.FadeSpeed = fadeSpeed;
        s.Fresh = true;
    }

    AnimationState? Find(string name)
    {
        EnsureStates();
        if (_byName.TryGetValue(name, out var s)) return s;
        Log.Warn($"animation on '{EntityRef?.Name}': no clip named '{name}'");
        return null;
    }

    void EnsureStates()
    {
        if (_byName.Count == _clips.Count || EntityRef == null) return;
        foreach (var c in _clips) if (!_byName.ContainsKey(c.Key)) Bind(c.Key, c.Value);
    }

    void Bind(string name, AnimationClip c)
    {
        var s = new AnimationState(name, new ClipBinding(c, Entity));
        if (_byName.TryGetValue(name, out var old)) _states.Remove(old);
        _byName[name] = s;
        _states.Add(s);
    }

    void FireEvent(AnimationEvent ev)
    {
        try { Event?.Invoke(ev.Name); } catch (Exception e) { Log.Error($"animation event '{ev.Name}' handler failed: {e}"); }
        ClipBinding.CallBehaviours(Entity, ev);
    }
}
