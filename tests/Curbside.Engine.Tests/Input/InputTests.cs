/*
 * Drives the engine's input state through a headless host and checks what scripts would read back.
 * A test hands the host a script that sets keys, pad values, mouse or touches, runs one frame of
 * 0.1 s, then asserts on the result, so smoothing, button edges and touch phases can be counted in
 * whole frames. The first class covers named bindings, raw pad names and the accelerometer, the
 * second covers touches. xUnit builds a new instance for each test case, which gives each its own
 * host and input state.
 */
using System.Numerics;

namespace Curbside.Engine.Tests.Input;

public class NamedInputTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.1f);
    InputState In => _host.Runtime.Input;

    public NamedInputTests() { Log.ToConsole = false; }
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The script stays installed after the frame, and values it set hold until they are set again.
    /// A later call therefore needs to set only what changes.
    /// </summary>
    void Frame(Action script) { _host.ScriptInput = _ => script(); _host.Frame(); }

    [Fact]
    public void KeyAxisRisesWithSensitivityFallsWithGravityAndSnapsOnReversal()
    {
        In.Config = new InputConfig().Add(new InputBinding("Steer")
        {
            PositiveKeys = new[] { Key.D }, NegativeKeys = new[] { Key.A }, Sensitivity = 3, Gravity = 2, Snap = true,
        });
        var seen = new List<float>();
        // Rounded to three decimals because adding 0.3 and 0.2 repeatedly in floats does not land
        // on exact tenths.
        void Step(bool d, bool a) { Frame(() => { In.SetKey(Key.D, d); In.SetKey(Key.A, a); }); seen.Add(MathF.Round(In.Axis("Steer"), 3)); }

        Step(true, false); Step(true, false); Step(true, false); Step(true, false);   // 0.3 per frame, up to 1
        Step(false, false); Step(false, false);                                        // 0.2 per frame back
        Step(false, true);                                                              // opposite: from 0, not from 0.6
        Assert.Equal(new[] { 0.3f, 0.6f, 0.9f, 1f, 0.8f, 0.6f, -0.3f }, seen);
        // The raw axis ignores sensitivity: it is already at -1 while the smoothed one has only
        // come to -0.3.
        Assert.Equal(-1f, In.AxisRaw("Steer"));
    }

    [Fact]
    public void ButtonEdgesLastOneFrame()
    {
        In.Config = TestInputMap.Create();
        var log = new List<string>();
        void Step(bool h)
        {
            Frame(() => In.SetKey(Key.H, h));
            // One short code per frame: H or - for held, then D on the press frame and U on the
            // release frame, so "-U" means released just now.
            log.Add($"{(In.Button("Horn") ? "H" : "-")}{(In.ButtonDown("Horn") ? "D" : "")}{(In.ButtonUp("Horn") ? "U" : "")}");
        }
        Step(true); Step(true); Step(false); Step(false);
        Assert.Equal(new[] { "HD", "H", "-U", "-" }, log);
    }

    [Fact]
    public void PadAxisPassesThroughItsDeadZoneAndTheFurthestSourceWins()
    {
        In.Config = TestInputMap.Create();
        // 0.1 falls inside the dead zone and reads 0, while -0.6 below comes through unscaled. The
        // pad is not set again later, so it still competes with the key.
        Frame(() => In.SetPadAxis(1, PadLayout.LeftX, 0.1f));
        Assert.Equal(0f, In.Axis("Horizontal"));
        Frame(() => In.SetPadAxis(1, PadLayout.LeftX, -0.6f));
        Assert.Equal(-0.6f, In.Axis("Horizontal"));
        Frame(() => In.SetKey(Key.D, true));          // key smoothed to 0.3 this frame: the pad still reads further
        Assert.Equal(-0.6f, In.Axis("Horizontal"), 4);
        Assert.Equal(1f, In.AxisRaw("Horizontal"));   // unsmoothed, the key is full
        Frame(() => In.SetPadAxis(1, PadLayout.RightY, -1f));
        Assert.Equal(1f, In.Axis("CamY"));            // inverted: stick pushed up reads positive
    }

    /// <summary>
    /// The pad number in a name counts from 1 but the host's pad index from 0, so "joystick 2" is
    /// pad 1. Button numbers count from 0 in both.
    /// </summary>
    [Theory]
    [InlineData("joystick 2 button 3", 1, 3, true)]
    [InlineData("joystick 1 button 3", 1, 3, false)]
    [InlineData("joystick button 3", 1, 3, true)]     // any pad
    [InlineData("joystick 3 button 0", 2, 0, true)]
    public void RawPadButtonNames(string name, int pad, int button, bool expected)
    {
        Frame(() => In.SetPadButton(pad, button, true));
        Assert.Equal(expected, In.Button(name));
        Assert.Equal(expected, In.ButtonDown(name));
        Assert.Equal(expected ? 1f : 0f, In.Axis(name));
        Frame(() => In.SetPadButton(pad, button, false));
        Assert.Equal(expected, In.ButtonUp(name));
    }

    /// <summary>
    /// Pads and axes in these names both count from 1, with X and Y standing for the first two:
    /// "4_7th axis" is pad 3, axis 6. The value comes back exactly as set.
    /// </summary>
    [Theory]
    [InlineData("1_X axis", 0, 0)]
    [InlineData("1_Y axis", 0, 1)]
    [InlineData("2_3rd axis", 1, 2)]
    [InlineData("2_4th axis", 1, 3)]
    [InlineData("4_7th axis", 3, 6)]
    [InlineData("X axis", 2, 0)]                       // any pad
    public void RawPadAxisNames(string name, int pad, int axis)
    {
        Frame(() => In.SetPadAxis(pad, axis, 0.45f));
        Assert.Equal(0.45f, In.Axis(name));
        Assert.Equal(0.45f, In.AxisRaw(name));
    }

    [Fact]
    public void UnknownNamesReadNothingAndWarnOnce()
    {
        // Emptied first so that only warnings from the reads below are counted.
        _host.Runtime.Logged.Clear();
        Frame(() => { });
        foreach (var n in new[] { "Nitro", "Nitro", "joystick button x", "1_5st axis" })
        {
            Assert.Equal(0f, In.Axis(n));
            Assert.False(In.Button(n));
        }
        Assert.Equal(0f, In.Axis("2_10th axis"));   // valid names beyond the pad's axes read 0 without a warning
        Assert.Equal(0f, In.Axis("1_13th axis"));
        // Four entries but three distinct names: "Nitro" comes twice, and each name is read as
        // both an axis and a button, yet warns once.
        Assert.Equal(3, _host.Runtime.Logged.Lines.Count(l => l.Level == Log.Level.Warning));
    }

    [Fact]
    public void FacadeReadsTheCurrentRuntime()
    {
        In.Config = TestInputMap.Create();
        Frame(() => { In.SetKey(Key.W, true); In.SetAccelerometer(new Vector3(0.3f, -0.9f, 0)); });
        // The Engine qualifier is needed: inside this namespace a bare Input would bind to the
        // namespace Curbside.Engine.Tests.Input, not to the class.
        Assert.True(Engine.Input.Button("Throttle"));
        Assert.Equal(0.3f, Engine.Input.Accelerometer.X);
    }

    [Fact]
    public void TiltCanBeEmulatedFromTheSteeringAxis()
    {
        In.Config = TestInputMap.Create();
        In.EmulateTilt = true;
        In.TiltAxisName = "Horizontal";
        Frame(() => In.SetKey(Key.Right, true));
        // The emulated tilt follows the smoothed axis, 0.3 after one frame, not the raw value of
        // 1.
        Assert.Equal(0.3f, In.Accelerometer.X, 4);
    }
}

public class TouchTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.1f);
    InputState In => _host.Runtime.Input;

    public TouchTests() { Log.ToConsole = false; In.SetScreenSize(new Vector2(1280, 720)); }
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Runs one frame with the mouse as given and returns the first touch, or null when there is
    /// none.
    /// </summary>
    Touch? Step(Vector2 mouse, bool down)
    {
        _host.ScriptInput = _ => In.SetMouse(mouse, down);
        _host.Frame();
        return In.TouchCount == 0 ? null : In.GetTouch(0);
    }

    [Fact]
    public void MouseIsFingerZeroThroughItsPhasesInTouchCoordinates()
    {
        var t = Step(new Vector2(100, 700), true)!.Value;
        Assert.Equal((0, TouchPhase.Began, 1), (t.FingerId, t.Phase, t.TapCount));
        // Mouse y runs down from the top of the 720-high screen, so 700 becomes 720 - 700 = 20.
        Assert.Equal(new Vector2(100, 20), t.Position);   // y up from the bottom

        t = Step(new Vector2(100, 700), true)!.Value;
        Assert.Equal(TouchPhase.Stationary, t.Phase);
        t = Step(new Vector2(130, 690), true)!.Value;
        Assert.Equal(TouchPhase.Moved, t.Phase);
        // The mouse went from y 700 to 690, up the screen, so the delta's y is +10.
        Assert.Equal(new Vector2(30, 10), t.DeltaPosition);
        t = Step(new Vector2(130, 690), false)!.Value;
        Assert.Equal(TouchPhase.Ended, t.Phase);
        Assert.Null(Step(new Vector2(130, 690), false));
    }

    [Fact]
    public void QuickRepeatedClicksCountTapsAndAPauseStartsAgain()
    {
        var at = new Vector2(400, 300);
        var counts = new List<int>();
        // A click is one frame down and one up, so the tap count is taken from the press frame.
        void Click() { counts.Add(Step(at, true)!.Value.TapCount); Step(at, false); }
        Click(); Click(); Click();   // 0.2 s apart
        // With the release frame inside Click, these four put 0.6 s between presses instead of 0.2
        // s, enough to restart the count.
        Step(at, false); Step(at, false); Step(at, false); Step(at, false);
        Click();
        Assert.Equal(new[] { 1, 2, 3, 1 }, counts);
    }

    [Fact]
    public void HostTouchesEndWhenNoLongerReported()
    {
        // Off so that the mouse cannot add a finger of its own to the counts.
        In.MouseAsTouch = false;
        _host.ScriptInput = _ => { In.SetTouch(5, new Vector2(10, 10)); In.SetTouch(7, new Vector2(20, 20)); };
        _host.Frame();
        Assert.Equal(2, In.TouchCount);
        // Finger 5 is left out, which is what ends it: it stays listed for this one frame as
        // Ended, and is gone in the next.
        _host.ScriptInput = _ => In.SetTouch(7, new Vector2(25, 20));
        _host.Frame();
        Assert.Equal((5, TouchPhase.Ended), (In.GetTouch(0).FingerId, In.GetTouch(0).Phase));
        Assert.Equal((7, TouchPhase.Moved), (In.GetTouch(1).FingerId, In.GetTouch(1).Phase));
        _host.Frame();
        Assert.Equal(1, In.TouchCount);
        Assert.Equal(7, In.GetTouch(0).FingerId);
    }
}
