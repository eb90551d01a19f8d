/*
 * Forwards game code's reads to the input state of the current runtime, which is looked up again
 * on every access, so no value is kept here between frames or runtimes. Most members pair that
 * lookup with a neutral fallback, letting game code run unguarded before a runtime starts or after
 * it ends.
 */
using System.Numerics;

namespace Curbside.Engine;

/// <summary>This frame's input of the current runtime, for game code. Reads 0/false when no runtime runs.</summary>
public static class Input
{
    static InputState? S => Runtime.Current?.Input;

    public static float Axis(string name) => S?.Axis(name) ?? 0f;
    public static float AxisRaw(string name) => S?.AxisRaw(name) ?? 0f;
    public static bool Button(string name) => S?.Button(name) ?? false;
    public static bool ButtonDown(string name) => S?.ButtonDown(name) ?? false;
    public static bool ButtonUp(string name) => S?.ButtonUp(name) ?? false;

    public static bool KeyHeld(Key k) => S?.KeyHeld(k) ?? false;
    public static bool KeyDown(Key k) => S?.KeyDown(k) ?? false;
    public static bool KeyUp(Key k) => S?.KeyUp(k) ?? false;
    public static bool AnyKey => S?.AnyKey ?? false;

    public static bool MouseButton(int b) => S?.MouseButton(b) ?? false;
    public static bool MouseButtonDown(int b) => S?.MouseButtonDown(b) ?? false;
    public static bool MouseButtonUp(int b) => S?.MouseButtonUp(b) ?? false;
    public static Vector2 MousePosition => S?.MousePosition ?? Vector2.Zero;

    public static int TouchCount => S?.TouchCount ?? 0;
    /// <summary>
    /// Has no fallback and needs a running runtime; looping up to TouchCount, which is 0 without
    /// one, never gets here.
    /// </summary>
    public static Touch GetTouch(int index) => S!.GetTouch(index);
    public static IReadOnlyList<Touch> Touches => S?.Touches ?? Array.Empty<Touch>();

    /// <summary>
    /// The fallback is a level device, the same reading emulated tilt gives at rest.
    /// </summary>
    public static Vector3 Accelerometer => S?.Accelerometer ?? new Vector3(0, -1, 0);
    public static string[] JoystickNames => S?.JoystickNames ?? Array.Empty<string>();
    public static Vector2 ScreenSize => S?.ScreenSize ?? new Vector2(1280, 720);
}
