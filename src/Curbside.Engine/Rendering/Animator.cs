namespace Curbside.Engine;

/// <summary>
/// A small state machine over clips, for figures (walk, idle, wave, enter car, sit, exit car): states by name with
/// speed and loop, cross-fades with a duration, parameters and transitions, and normalised time (0 at the start,
/// 1 at the end of one pass, growing past 1). During a cross-fade <see cref="CurrentState"/> already names the
/// destination and <see cref="InTransition"/> is true. Clip events raise <see cref="Event"/> and call methods of
/// that name on the object's behaviours.
/// </summary>
public sealed class Animator : Component, ITick
{
    sealed class State
    {
        public readonly string Name;
        public readonly AnimationClip Clip;
        public float Speed;
        public bool Loop;
        public ClipBinding? Binding;
        public State(string name, AnimationClip clip, float speed, bool loop) { Name = name; Clip = clip; Speed = speed; Loop = loop; }
    }

    Dictionary<string, State> _states = new();
    List<AnimatorTransition> _transitions = new();
    Dictionary<string, float> _params = new();
    HashSet<string> _triggers = new();
    HashSet<string> _warned = new();
    string? _firstState;

    State? _current, _previous;
    float _time, _previousTime;
    float _fade = 1, _fadeDuration;
    bool _stopped;
    bool _fresh;
    Action<AnimationEvent>? _fire;

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;
    public bool UnscaledTime { get; set; }
    /// <summary>State played when enabled; the first state added when unset.</summary>
    public string? DefaultState { get; set; }

    public event Action<string>? Event;

    public string CurrentState => _current?.Name ?? "";
    public string PreviousState => _previous?.Name ?? "";
    public bool InTransition => _previous != null && _fade < 1;
    /// <summary>Play time of the current state in seconds.</summary>
    public float StateTime => _time;
    public bool IsStopped => _stopped;

    /// <summary>Time over the current state's length; set it to pose the state by hand.</summary>
    public float NormalizedTime
    {
        get => _current != null && _current.Clip.Length > 0 ? _time / _current.Clip.Length : 0;
        set { if (_current != null) { _time = value * _current.Clip.Length; Pose(); } }
    }

    protected internal override void Cloned(Component original)
    {
        // The copy plays on its own: fresh bindings, own parameters, no subscribers.
        var states = new Dictionary<string, State>();
        foreach (var kv in _states) states[kv.Key] = new State(kv.Value.Name, kv.Value.Clip, kv.Value.Speed, kv.Value.Loop);
        _states = states;
        _transitions = new List<AnimatorTransition>(_transitions);
        _params = new Dictionary<string, float>(_params);
        _triggers = new HashSet<string>(_triggers);
        _warned = new HashSet<string>();
        _current = _current != null ? _states[_current.Name] : null;
        _previous = null; _fade = 1;
        _fire = null;
        Event = null;
    }

    protected internal override void Enabled() => StartDefault();

    // ----- set-up -----

    public Animator AddState(string name, AnimationClip clip, float speed = 1f, bool? loop = null)
    {
        _states[name] = new State(name, clip, speed, loop ?? clip.Loop);
        _firstState ??= name;
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    public Animator AddTransition(string from, string to, float duration, params AnimatorCondition[] conditions)
        => AddTransition(from, to, duration, -1f, conditions);

    public Animator AddTransition(string from, string to, float duration, float exitTime, params AnimatorCondition[] conditions)
    {
        _transitions.Add(new AnimatorTransition(from, to, duration, exitTime, conditions));
        return this;
    }

    // ----- playing -----

    /// <summary>Switches to a state at once, from a normalised time.</summary>
    public void Play(string state, float normalizedTime = 0)
    {
        var s = Find(state);
        if (s == null) return;
        _previous = null;
        _fade = 1;
        Enter(s, normalizedTime);
    }

    /// <summary>Blends from the current pose into a state over <paramref name="duration"/> seconds (0 switches at once).</summary>
    public void CrossFade(string state, float duration, float normalizedTime = 0)
    {
        var s = Find(state);
        if (s == null) return;
        if (duration <= 0 || _current == null) { Play(state, normalizedTime); return; }
        _previous = _current;
        _previousTime = _time;
        _fade = 0;
        _fadeDuration = duration;
        Enter(s, normalizedTime);
    }

    /// <summary>Halts playback where it is; the next Play or CrossFade resumes.</summary>
    public void Stop() => _stopped = true;

    // ----- parameters -----

    public void SetBool(string name, bool value) => _params[name] = value ? 1 : 0;
    public bool GetBool(string name) => _params.TryGetValue(name, out var v) && v != 0;
    public void SetFloat(string name, float value) => _params[name] = value;
    public float GetFloat(string name) => _params.GetValueOrDefault(name);
    public void SetInt(string name, int value) => _params[name] = value;
    public int GetInt(string name) => (int)_params.GetValueOrDefault(name);
    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool GetTrigger(string name) => _triggers.Contains(name);

    // ----- frame -----

    public void Tick()
    {
        // States are often added after the component joined a live object: the first frame starts the default.
        if (_current == null && !StartDefault()) return;
        CheckTransitions();
        var current = _current;
        if (_stopped || current == null) return;
        float dt = (UnscaledTime ? Time.RealDelta : Time.Delta) * Speed;
        _fire ??= FireEvent;

        float from = _time;
        // Normalised time keeps growing past 1 on a clip that does not loop, so callers see the end; the pose holds the last frame.
        _time += dt * current.Speed;
        current.Binding!.FireEvents(from, _time, current.Loop, _fresh, _fire);
        _fresh = false;

        if (_previous != null)
        {
            _previousTime += dt * _previous.Speed;
            _fade = _fadeDuration > 0 ? MathF.Min(1, _fade + MathF.Abs(dt) / _fadeDuration) : 1;
            if (_fade >= 1) _previous = null;
        }
        Pose();
    }

    bool StartDefault()
    {
        if (_current != null) return true;
        var start = DefaultState ?? _firstState;
        if (start == null || !_states.ContainsKey(start)) return false;
        Play(start);
        return true;
    }

    void Pose()
    {
        if (_current == null) return;
        if (_previous != null && _fade < 1)
        {
            _previous.Binding!.Apply(_previousTime, _previous.Loop, 1);
            _current.Binding!.Apply(_time, _current.Loop, _fade);
        }
        else _current.Binding!.Apply(_time, _current.Loop, 1);
    }

    void CheckTransitions()
    {
        for (int i = 0; i < _transitions.Count; i++)
        {
            var t = _transitions[i];
            if (t.From != "*" && t.From != _current!.Name) continue;
            if (t.To == _current!.Name && t.From == "*") continue;
            if (t.ExitTime >= 0 && NormalizedTime < t.ExitTime) continue;
            if (!Holds(t.Conditions)) continue;
            foreach (var c in t.Conditions) _triggers.Remove(c.Parameter);
            CrossFade(t.To, t.Duration);
            return;
        }
    }

    bool Holds(AnimatorCondition[] conditions)
    {
        foreach (var c in conditions)
        {
            float v = _params.GetValueOrDefault(c.Parameter);
            bool ok = c.Op switch
            {
                AnimatorOp.IsTrue => v != 0 || _triggers.Contains(c.Parameter),
                AnimatorOp.IsFalse => v == 0 && !_triggers.Contains(c.Parameter),
                AnimatorOp.Greater => v > c.Value,
                AnimatorOp.Less => v < c.Value,
                AnimatorOp.Equal => v == c.Value,
                _ => v != c.Value,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Enter(State s, float normalizedTime)
    {
        s.Binding ??= new ClipBinding(s.Clip, Entity);
        _current = s;
        _time = normalizedTime * s.Clip.Length;
        _stopped = false;
        _fresh = true;
        Pose();
    }

    State? Find(string name)
    {
        if (_states.TryGetValue(name, out var s)) return s;
        if (_warned.Add(name)) Log.Warn($"animator on '{EntityRef?.Name}': no state named '{name}'");
        return null;
    }

    void FireEvent(AnimationEvent ev)
    {
        try { Event?.Invoke(ev.Name); } catch (Exception e) { Log.Error($"animator event '{ev.Name}' handler failed: {e}"); }
        ClipBinding.CallBehaviours(Entity, ev);
    }
}
