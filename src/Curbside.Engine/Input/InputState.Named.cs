/*
 * Turns key and pad states into named values once per frame and answers the game's queries by
 * name. Evaluate runs each binding through EvaluateBinding and merges the bindings that share a
 * name into one Named entry, so queries within a frame agree. A query tries the configured names
 * first and then the raw pad names, which are parsed once, cached and read straight from the pad
 * arrays. The configured map is built on first use after Config is set, by whichever of Evaluate,
 * HasInput or a query comes first.
 */
using System.Globalization;

namespace Curbside.Engine;

// Named axes and buttons from the active configuration, and the raw per-pad names
// ("joystick 1 button 3", "joystick button 3", "1_X axis", "2_10th axis", "X axis").
public sealed partial class InputState
{
    sealed class BindingState
    {
        public readonly InputBinding Binding;
        /// <summary>
        /// Carried from frame to frame as the start of the next smoothing step; the other values
        /// here are worked out afresh.
        /// </summary>
        public float Digital;   // smoothed key/button part
        public float Value;
        public float Raw;
        public bool Held;
        public BindingState(InputBinding b) { Binding = b; }
    }

    sealed class Named
    {
        public readonly List<BindingState> Sources = new(2);
        public float Value, Raw;
        public bool Held, HeldPrev;
    }

    /// <summary>
    /// Unknown comes first, so a default RawName means the name was not understood.
    /// </summary>
    enum RawKind : byte { Unknown, PadButton, PadAxis }

    readonly struct RawName
    {
        public readonly RawKind Kind;
        public readonly int Pad;     // -1 any
        /// <summary>
        /// Button numbers are taken as written ("button 3" is 3), while axis ordinals are shifted
        /// to start at 0 ("3rd" is 2).
        /// </summary>
        public readonly int Index;
        public RawName(RawKind kind, int pad, int index) { Kind = kind; Pad = pad; Index = index; }
    }

    InputConfig _config = new();
    readonly Dictionary<string, Named> _named = new(StringComparer.Ordinal);
    /// <summary>
    /// The same objects as in the dictionary, in order of first appearance, for the per-frame loop.
    /// </summary>
    readonly List<Named> _namedList = new();
    /// <summary>
    /// Failed parses are cached too, so an unknown name is not parsed again on each query.
    /// </summary>
    readonly Dictionary<string, RawName> _rawNames = new(StringComparer.Ordinal);
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    bool _namedBuilt;

    /// <summary>The active named axes and buttons. Setting it resets their values.</summary>
    public InputConfig Config
    {
        get => _config;
        // Rebuilding makes new binding states, so smoothing starts from 0 and a button already
        // held counts as newly pressed at the next Evaluate.
        set { _config = value ?? new InputConfig(); _namedBuilt = false; }
    }

    /// <summary>When set, the accelerometer's x follows the named axis <see cref="TiltAxisName"/> (desktop without a tilt sensor).</summary>
    public bool EmulateTilt { get; set; }
    /// <summary>The named axis tilt follows; none is set until the game names one (tilt then reads level).</summary>
    public string? TiltAxisName { get; set; }

    /// <summary>Called by the runtime once per frame, after the host filled the devices and before game code reads.</summary>
    internal void Evaluate(float realDelta)
    {
        // A negative or NaN time step counts as no time passed, so smoothed values stay put
        // instead of moving the wrong way.
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        if (!_namedBuilt) BuildNamed();
        for (int i = 0; i < _namedList.Count; i++)
        {
            var n = _namedList[i];
            // Must be copied before Held is cleared below, or ButtonDown and ButtonUp would have
            // no earlier frame to compare with.
            n.HeldPrev = n.Held;
            n.Held = false; n.Value = 0; n.Raw = 0;
            for (int j = 0; j < n.Sources.Count; j++)
            {
                var s = n.Sources[j];
                EvaluateBinding(s, realDelta);
                // The larger magnitude wins with its sign kept: 0.4 and -0.7 give -0.7. On a tie,
                // such as 1 and -1, the binding added first wins.
                if (MathF.Abs(s.Value) > MathF.Abs(n.Value)) n.Value = s.Value;
                if (MathF.Abs(s.Raw) > MathF.Abs(n.Raw)) n.Raw = s.Raw;
                n.Held |= s.Held;
            }
        }
        // Comes after the loop so that tilt follows this frame's axis value; it replaces any
        // reading already in Accelerometer.
        if (EmulateTilt) Accelerometer = new System.Numerics.Vector3(TiltAxisName == null ? 0f : Axis(TiltAxisName), -1f, 0f);
        EvaluateTouches(realDelta);
    }

    // ----- game side: named input -----

    /// <summary>A named axis, smoothed for keys; or a raw pad axis or button by name. Unknown names read 0.</summary>
    public float Axis(string name)
    {
        if (Lookup(name) is { } n) return n.Value;
        return RawAxis(name);
    }

    /// <summary>A named axis without key smoothing (-1, 0 or 1 from keys; the pad axis as it is).</summary>
    public float AxisRaw(string name)
    {
        if (Lookup(name) is { } n) return n.Raw;
        return RawAxis(name);
    }

    /// <summary>A named button, or a raw pad button by name, held this frame.</summary>
    public bool Button(string name)
    {
        if (Lookup(name) is { } n) return n.Held;
        // An axis name comes back as Unknown here, so it reads as not held.
        var r = Raw(name, wantButton: true);
        return r.Kind == RawKind.PadButton && RawButtonHeld(r, previous: false);
    }

    /// <summary>True in the frame the button went down.</summary>
    public bool ButtonDown(string name)
    {
        if (Lookup(name) is { } n) return n.Held && !n.HeldPrev;
        var r = Raw(name, wantButton: true);
        return r.Kind == RawKind.PadButton && RawButtonEdge(r, down: true);
    }

    /// <summary>True in the frame the button was released.</summary>
    public bool ButtonUp(string name)
    {
        if (Lookup(name) is { } n) return !n.Held && n.HeldPrev;
        var r = Raw(name, wantButton: true);
        return r.Kind == RawKind.PadButton && RawButtonEdge(r, down: false);
    }

    /// <summary>True when the configuration or the raw naming knows the name.</summary>
    public bool HasInput(string name)
    {
        if (!_namedBuilt) BuildNamed();
        // Calls ParseRaw directly, so asking about an unknown name logs no warning.
        return _named.ContainsKey(name) || ParseRaw(name).Kind != RawKind.Unknown;
    }

    // ----- helpers -----

    void BuildNamed()
    {
        _named.Clear();
        _namedList.Clear();
        foreach (var b in _config.Bindings)
        {
            if (b == null || string.IsNullOrEmpty(b.Name)) continue;
            if (!_named.TryGetValue(b.Name, out var n))
            {
                n = new Named();
                _named[b.Name] = n;
                _namedList.Add(n);
            }
            // The state refers to the caller's binding object, so a later change to its keys or
            // speeds takes effect at the next Evaluate, but a changed name does not.
            n.Sources.Add(new BindingState(b));
        }
        _namedBuilt = true;
    }

    /// <summary>
    /// A null name finds nothing here or in Raw, so queries read 0 or false without a warning.
    /// </summary>
    Named? Lookup(string name)
    {
        if (!_namedBuilt) BuildNamed();
        return name != null && _named.TryGetValue(name, out var n) ? n : null;
    }

    void EvaluateBinding(BindingState s, float dt)
    {
        var b = s.Binding;
        bool pos = AnyHeld(b.PositiveKeys) || AnyButton(b.Pad, b.PositiveButtons);
        bool neg = AnyHeld(b.NegativeKeys) || AnyButton(b.Pad, b.NegativeButtons);
        // Opposite directions held together cancel to 0, and the value then falls back at Gravity.
        float target = (pos ? 1f : 0f) - (neg ? 1f : 0f);
        float current = s.Digital;
        if (target != 0)
        {
            // With Sensitivity 3 and a step of 0.1 s, reversing from 0.6 gives -0.3 with Snap, but
            // 0.3 without it.
            if (b.Snap && current * target < 0) current = 0;
            current = b.Sensitivity <= 0 ? target : Mathx.MoveTowards(current, target, b.Sensitivity * dt);
        }
        else current = b.Gravity <= 0 ? 0 : Mathx.MoveTowards(current, 0, b.Gravity * dt);
        s.Digital = current;

        float analog = 0;
        if (b.Axis >= 0)
        {
            analog = AxisOf(b.Pad, b.Axis);
            if (b.Invert) analog = -analog;
            // Values past the dead zone are not rescaled: with 0.19, a reading of 0.18 gives 0 and
            // 0.2 stays 0.2.
            if (MathF.Abs(analog) < b.DeadZone) analog = 0;
        }
        // The key part keeps its own smoothed state; the pad axis wins whenever it reads further out.
        bool padWins = MathF.Abs(analog) > MathF.Abs(current);
        s.Value = padWins ? analog : current;
        // Compared with the unsmoothed target, so a held key gives a full 1 here even while Value
        // is still climbing.
        s.Raw = MathF.Abs(analog) > MathF.Abs(target) ? analog : target;
        // Looks at the positive side alone: with both directions held the axis heads for 0, yet
        // the button is held.
        s.Held = pos;
    }

    bool AnyHeld(Key[]? keys)
    {
        if (keys == null) return false;
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            // The range test comes before the array access, so None, Count and values outside them
            // are skipped.
            if (k > Engine.Key.None && k < Engine.Key.Count && _keys[(int)k]) return true;
        }
        return false;
    }

    bool AnyButton(int pad, int[]? buttons)
    {
        if (buttons == null) return false;
        for (int i = 0; i < buttons.Length; i++)
        {
            if (pad >= 0) { if (PadButton(pad, buttons[i])) return true; }
            else for (int p = 0; p < MaxPads; p++) if (PadButton(p, buttons[i])) return true;
        }
        return false;
    }

    /// <summary>
    /// For any pad, takes the reading furthest from 0 with its sign; equal readings go to the
    /// lowest pad index.
    /// </summary>
    float AxisOf(int pad, int axis)
    {
        if (pad >= 0) return PadAxis(pad, axis);
        float best = 0;
        for (int p = 0; p < MaxPads; p++)
        {
            float v = PadAxis(p, axis);
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return best;
    }

    /// <summary>
    /// Applies no dead zone or inversion, since those belong to a binding.
    /// </summary>
    float RawAxis(string name)
    {
        var r = Raw(name, wantButton: false);
        return r.Kind switch
        {
            RawKind.PadAxis => AxisOf(r.Pad, r.Index),
            RawKind.PadButton => RawButtonHeld(r, previous: false) ? 1f : 0f,
            _ => 0f,
        };
    }

    bool RawButtonHeld(RawName r, bool previous)
    {
        // ParseRaw accepts any button number, so the limit is checked here; the unsigned cast
        // rejects negative values in the same test.
        if ((uint)r.Index >= MaxPadButtons) return false;
        if (r.Pad >= 0) return (uint)r.Pad < MaxPads && (previous ? _padButtonsPrev[r.Pad, r.Index] : _padButtons[r.Pad, r.Index]);
        for (int p = 0; p < MaxPads; p++)
            if (previous ? _padButtonsPrev[p, r.Index] : _padButtons[p, r.Index]) return true;
        return false;
    }

    /// <summary>
    /// For any pad, the pads are combined before comparing: a press on one pad while another
    /// already holds that button is no new edge.
    /// </summary>
    bool RawButtonEdge(RawName r, bool down)
    {
        bool now = RawButtonHeld(r, false), before = RawButtonHeld(r, true);
        return down ? now && !before : !now && before;
    }

    RawName Raw(string name, bool wantButton)
    {
        if (name == null) return default;
        if (!_rawNames.TryGetValue(name, out var r))
        {
            r = ParseRaw(name);
            _rawNames[name] = r;
        }
        if (r.Kind == RawKind.Unknown || (wantButton && r.Kind == RawKind.PadAxis))
        {
            // Add returns true just the first time, so a name queried every frame is logged once.
            if (_warned.Add(name))
                Log.Warn(r.Kind == RawKind.Unknown ? $"input: no axis or button named '{name}'" : $"input: '{name}' is an axis, not a button");
        }
        return wantButton && r.Kind == RawKind.PadAxis ? default : r;
    }

    /// <summary>
    /// The position in this array is the axis index: X is 0, Y is 1, 3rd is 2.
    /// </summary>
    static readonly string[] AxisWords = { "X", "Y", "3rd" };

    /// <summary>Parses "joystick [N ]button K" and "[N_](X|Y|3rd|Kth) axis"; N is 1-based.</summary>
    static RawName ParseRaw(string name)
    {
        if (string.IsNullOrEmpty(name)) return default;
        const string Joy = "joystick ";
        if (name.StartsWith(Joy, StringComparison.Ordinal))
        {
            var rest = name.AsSpan(Joy.Length);
            int pad = -1;
            int sp = rest.IndexOf(' ');
            // In "joystick button 3" the first word is not a number, so the pad stays -1;
            // "joystick 2 button 3" gives pad 1, button 3.
            if (sp > 0 && int.TryParse(rest[..sp], NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            {
                if (n < 1) return default;
                pad = n - 1;
                rest = rest[(sp + 1)..];
            }
            const string Btn = "button ";
            if (!rest.StartsWith(Btn, StringComparison.Ordinal)) return default;
            if (!int.TryParse(rest[Btn.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int k)) return default;
            return new RawName(RawKind.PadButton, pad, k);
        }
        const string AxisSuffix = " axis";
        if (!name.EndsWith(AxisSuffix, StringComparison.Ordinal)) return default;
        var body = name.AsSpan(0, name.Length - AxisSuffix.Length);
        int apad = -1;
        int us = body.IndexOf('_');
        if (us >= 0)
        {
            // An underscore must follow a pad number of 1 or more: "2_10th axis" gives pad 1, axis
            // 9, while "_X axis" is unknown.
            if (!int.TryParse(body[..us], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1) return default;
            apad = n - 1;
            body = body[(us + 1)..];
        }
        for (int i = 0; i < AxisWords.Length; i++)
            if (body.SequenceEqual(AxisWords[i])) return new RawName(RawKind.PadAxis, apad, i);
        // Ordinals from 4 up need the "th" ending, so "4th" gives index 3 and "3th" is unknown.
        if (body.Length > 2 && body.EndsWith("th", StringComparison.Ordinal)
            && int.TryParse(body[..^2], NumberStyles.None, CultureInfo.InvariantCulture, out int ord) && ord >= 4)
            return new RawName(RawKind.PadAxis, apad, ord - 1);
        return default;
    }
}
