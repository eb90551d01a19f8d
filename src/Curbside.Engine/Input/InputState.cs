using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// This frame's input. A host pushes raw device state once per frame (keys, mouse, pads, tilt) between
/// <see cref="BeginFrame"/> and the runtime step; game code reads keys, named axes and buttons, touches and tilt.
/// The headless host scripts it through the same calls.
/// </summary>
public sealed partial class InputState
{
    public const int MaxPads = 4;
    // Pads report up to thirteen axes through the raw names ("1_13th axis"); hosts fill the ones they have.
    public const int MaxPadAxes = 16;
    public const int MaxPadButtons = 20;

    readonly bool[] _keys = new bool[(int)Engine.Key.Count];
    readonly bool[] _keysPrev = new bool[(int)Engine.Key.Count];
    readonly float[,] _padAxes = new float[MaxPads, MaxPadAxes];
    readonly bool[,] _padButtons = new bool[MaxPads, MaxPadButtons];
    readonly bool[,] _padButtonsPrev = new bool[MaxPads, MaxPadButtons];
    readonly bool[] _mouse = new bool[3];
    readonly bool[] _mousePrev = new bool[3];
    string[] _joystickNames = Array.Empty<string>();
    string[] _keyboardPad = Array.Empty<string>();
    string? _keyboardPadName;

    /// <summary>Screen size in pixels (the host sets it; 1280x720 headless).</summary>
    public Vector2 ScreenSize { get; private set; } = new(1280, 720);
    /// <summary>Mouse position in screen pixels, origin top left.</summary>
    public Vector2 MousePosition { get; private set; }
    public float MouseWheel { get; private set; }
    /// <summary>Device tilt in g; x right, y up, z out of the screen. Emulated on the desktop.</summary>
    public Vector3 Accelerometer { get; private set; } = new(0, -1, 0);
    /// <summary>Text typed this frame (for text input widgets).</summary>
    public string TypedText { get; private set; } = "";

    // ----- host side -----

    /// <summary>Starts a frame: this frame's edges are measured against the last frame's state.</summary>
    public void BeginFrame()
    {
        Array.Copy(_keys, _keysPrev, _keys.Length);
        Array.Copy(_mouse, _mousePrev, _mouse.Length);
        Buffer.BlockCopy(_padButtons, 0, _padButtonsPrev, 0, _padButtons.Length);
        MouseWheel = 0;
        TypedText = "";
    }

    public void SetKey(Key key, bool down) { if (key > Engine.Key.None && key < Engine.Key.Count) _keys[(int)key] = down; }
    public void SetMouse(Vector2 position, bool left, bool right = false, bool middle = false, float wheel = 0)
    {
        MousePosition = position; _mouse[0] = left; _mouse[1] = right; _mouse[2] = middle; MouseWheel = wheel;
    }
    public void SetPadAxis(int pad, int axis, float value)
    {
        if ((uint)pad < MaxPads && (uint)axis < MaxPadAxes) _padAxes[pad, axis] = Math.Clamp(value, -1f, 1f);
    }
    public void SetPadButton(int pad, int button, bool down)
    {
        if ((uint)pad < MaxPads && (uint)button < MaxPadButtons) _padButtons[pad, button] = down;
    }
    /// <summary>Names of connected pads; an empty string marks a slot with no pad.</summary>
    public void SetJoystickNames(string[] names) => _joystickNames = names ?? Array.Empty<string>();
    public void SetAccelerometer(Vector3 g) => Accelerometer = g;
    public void SetScreenSize(Vector2 size) => ScreenSize = size;
    public void AddTypedText(string text) => TypedText += text;

    // ----- game side: raw devices -----

    public bool KeyHeld(Key k) => _keys[(int)k];
    public bool KeyDown(Key k) => _keys[(int)k] && !_keysPrev[(int)k];
    public bool KeyUp(Key k) => !_keys[(int)k] && _keysPrev[(int)k];
    public bool AnyKey { get { foreach (var k in _keys) if (k) return true; return false; } }

    public bool MouseButton(int b) => (uint)b < 3 && _mouse[b];
    public bool MouseButtonDown(int b) => (uint)b < 3 && _mouse[b] && !_mousePrev[b];
    public bool MouseButtonUp(int b) => (uint)b < 3 && !_mouse[b] && _mousePrev[b];

    public float PadAxis(int pad, int axis) => (uint)pad < MaxPads && (uint)axis < MaxPadAxes ? _padAxes[pad, axis] : 0f;
    public bool PadButton(int pad, int button) => (uint)pad < MaxPads && (uint)button < MaxPadButtons && _padButtons[pad, button];
    public bool PadButtonDown(int pad, int button) => PadButton(pad, button) && !_padButtonsPrev[pad, button];
    public bool PadButtonUp(int pad, int button) => (uint)pad < MaxPads && (uint)button < MaxPadButtons && !_padButtons[pad, button] && _padButtonsPrev[pad, button];

    /// <summary>
    /// The host delivers every pad already in the <see cref="PadLayout"/> order, whatever the model (a desktop
    /// library that maps pads itself); false when buttons and axes come in the device's own numbering.
    /// </summary>
    public bool PadsInCommonLayout { get; set; }

    /// <summary>Names of the connected pads (empty strings for empty slots).</summary>
    public string[] JoystickNames => _joystickNames.Length == 0 && _keyboardPadName != null ? _keyboardPad : _joystickNames;

    /// <summary>
    /// While no pad is attached, <see cref="JoystickNames"/> reports the keyboard as one pad of this name (null: it
    /// reports none). A game that drives by its controller path then drives from the keys as well.
    /// </summary>
    public string? KeyboardPadName
    {
        get => _keyboardPadName;
        set
        {
            _keyboardPadName = string.IsNullOrEmpty(value) ? null : value;
            _keyboardPad = _keyboardPadName == null ? Array.Empty<string>() : new[] { _keyboardPadName };
        }
    }
}
