using System.Numerics;
using Curbside.Engine;
using Raylib_cs;

namespace Curbside.Desktop;

/// <summary>Pushes keyboard, mouse, gamepads, screen size and typed text from raylib into the runtime's input.</summary>
internal sealed class InputBridge
{
    static readonly (Key key, KeyboardKey rl)[] KeyMap = BuildKeyMap();
    static readonly Dictionary<int, Key> ByRaylibKey = BuildReverseMap();
    readonly bool[] _tapped = new bool[(int)Key.Count];

    // Pad buttons in the engine's layout order (PadLayout: A, B, X, Y, bumpers, back, start, stick clicks, d-pad, guide).
    static readonly GamepadButton[] PadButtons =
    {
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
        GamepadButton.LeftThumb, GamepadButton.RightThumb,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceRight, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft,
        GamepadButton.Middle,
    };

    readonly string[] _names = new string[InputState.MaxPads];
    readonly bool[] _available = new bool[InputState.MaxPads];
    bool _namesDirty = true;

    public InputBridge() { for (int i = 0; i < _names.Length; i++) _names[i] = ""; }

    public void Push(InputState input, int screenW, int screenH)
    {
        input.SetScreenSize(new Vector2(screenW, screenH));
        // A tap shorter than a frame is down and up again before we look; raylib queues the press, so it still
        // counts as held for this one frame.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (ByRaylibKey.TryGetValue(k, out var tapped)) _tapped[(int)tapped] = true;
        foreach (var (key, rl) in KeyMap)
        {
            input.SetKey(key, Raylib.IsKeyDown(rl) || _tapped[(int)key]);
            _tapped[(int)key] = false;
        }
        input.SetMouse(Raylib.GetMousePosition(),
            Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Right),
            Raylib.IsMouseButtonDown(MouseButton.Middle), Raylib.GetMouseWheelMove());

        // raylib maps every pad it knows onto one layout itself, so no model needs its own map here.
        input.PadsInCommonLayout = true;
        for (int p = 0; p < InputState.MaxPads; p++)
        {
            bool avail = Raylib.IsGamepadAvailable(p);
            if (avail != _available[p])
            {
                _available[p] = avail;
                // PERF: a name string is made only when a pad comes or goes.
                _names[p] = avail ? Raylib.GetGamepadName_(p) ?? "Gamepad" : "";
                _namesDirty = true;
            }
            if (!avail)
            {
                for (int a = 0; a < 6; a++) input.SetPadAxis(p, a, 0);
                for (int b = 0; b < PadButtons.Length; b++) input.SetPadButton(p, b, false);
                continue;
            }
            int axes = Math.Min(Raylib.GetGamepadAxisCount(p), 6);
            for (int a = 0; a < 6; a++)
            {
                float v = a < axes ? Raylib.GetGamepadAxisMovement(p, (GamepadAxis)a) : 0;
                // Triggers rest at -1 in raylib; the engine wants 0 released to 1 pressed.
                if (a >= 4) v = a < axes ? (v + 1) * 0.5f : 0;
                input.SetPadAxis(p, a, v);
            }
            for (int b = 0; b < PadButtons.Length; b++) input.SetPadButton(p, b, Raylib.IsGamepadButtonDown(p, PadButtons[b]));
        }
        if (_namesDirty)
        {
            // The game counts names; trailing empty slots are left out.
            int n = 0;
            for (int i = 0; i < _names.Length; i++) if (_names[i].Length > 0) n = i + 1;
            var arr = new string[n];
            Array.Copy(_names, arr, n);
            input.SetJoystickNames(arr);
            _namesDirty = false;
        }

        for (int ch = Raylib.GetCharPressed(); ch > 0; ch = Raylib.GetCharPressed())
        {
            // PERF: typed text is rare and short.
            if (ch <= 0x10FFFF && (ch < 0xD800 || ch > 0xDFFF)) input.AddTypedText(char.ConvertFromUtf32(ch));
        }
    }

    static Dictionary<int, Key> BuildReverseMap()
    {
        var d = new Dictionary<int, Key>();
        foreach (var (key, rl) in KeyMap) d[(int)rl] = key;
        return d;
    }

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var l = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) l.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) l.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 10; i++) l.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) l.Add((Key.F1 + i, KeyboardKey.F1 + i));
        l.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe),
            (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
            (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
            (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract), (Key.KeypadEnter, KeyboardKey.KpEnter),
        });
        return l.ToArray();
    }
}
