/*
 * Polls joystick buttons and axes by name and turns them into per-pad state that callers query by
 * control. Each tick, Poll copies the current packets to the old ones, picks a PadMap per joystick
 * name, has Read fill the packet and then filterAnalogs trim the sticks. The isDown, isPressed and
 * getAnalog queries only look at those packets, so their answers change when a poll or a direct
 * read call runs, not when they are asked. The overlay joins two views: mapped values from the
 * packets, and raw ones asked of the input afresh.
 */
using System.Globalization;
using System.Text;
using Curbside.Engine;

namespace Curbside.Game.Controls;

/// <summary>
/// Reads every attached pad through its model's map into a <see cref="ControllerPacket"/> each frame, keeps the
/// last frame's packets so a press can be told from a hold, and shows an overlay of every pad's mapped and raw
/// state. The model comes from the joystick name; an unknown name, or a host that maps every pad itself, is read
/// through the generic map. The drive and the menu read pads through the named inputs, not through this.
/// </summary>
public sealed class PadController : Behaviour, ITick, IGuiDraw
{
    /// <summary>
    /// Sizes both packet arrays and the first dimension of the name tables, so an id checked
    /// against it is a valid index into all of them.
    /// </summary>
    public const int mMAXCONTROLLERS = 4;
    public const string mVersion = "0.03";
    /// <summary>Stick values nearer 0 than this read 0.</summary>
    public const float DeadZone = 0.2f;
    /// <summary>
    /// Bounds for the raw numbers a map may use: buttons 0 to 19, axes 1 to 13. The Shield map's
    /// left trigger is axis 13, so a smaller axis count would make that trigger read 0.
    /// </summary>
    public const int RawButtons = 20, RawAxes = 13;

    /// <summary>
    /// Length of the host's name list, which can include empty slots and exceed four; loops over
    /// packets go through Attached, which caps it.
    /// </summary>
    public int mActivePadCount;
    public ControllerPacket[] mPadData = NewPackets();
    public ControllerPacket[] mPadDataOld = NewPackets();
    public string[] mPadName = Array.Empty<string>();
    /// <summary>Draw the overlay.</summary>
    public bool showOverlay = true;

    /// <summary>
    /// Built once for all pads so that polling looks names up instead of formatting strings every
    /// frame.
    /// </summary>
    static readonly string[,] ButtonNames = BuildButtonNames();
    static readonly string[,] AxisNames = BuildAxisNames();
    static readonly string[] AxisWords = BuildAxisWords();

    static ControllerPacket[] NewPackets()
    {
        var a = new ControllerPacket[mMAXCONTROLLERS];
        // Each slot needs a packet of its own, since Read and filterAnalogs change packets in
        // place.
        for (int i = 0; i < a.Length; i++) a[i] = new ControllerPacket();
        return a;
    }

    public void Tick() => Poll();

    /// <summary>One poll: last frame's packets kept, every attached pad read through its map.</summary>
    public void Poll()
    {
        // Must come before any reading: copied afterwards, both sets would hold the same state and
        // isPressed would never be true. For the same reason a second poll before the query loses
        // a press, as the new state has already become the old one.
        for (int i = 0; i < mMAXCONTROLLERS; i++) mPadDataOld[i].CopyFrom(mPadData[i]);
        var input = Runtime.Current?.Input;
        mPadName = input?.JoystickNames ?? Array.Empty<string>();
        mActivePadCount = mPadName.Length;
        if (mActivePadCount == 0 || input == null) return;
        bool common = input.PadsInCommonLayout;
        // More names than slots: the first four are read.
        int n = Math.Min(mActivePadCount, mMAXCONTROLLERS);
        for (int id = 0; id < n; id++)
        {
            if (string.IsNullOrEmpty(mPadName[id])) continue;   // an empty slot of the host's list
            Read(input, id, PadMap.For(mPadName[id], common));
            // Read stores unfiltered stick values, so the dead zone has to be applied after it, on
            // every poll.
            filterAnalogs(id);
        }
    }

    // ----- queries -----

    public int PadCount() => mActivePadCount;

    /// <summary>
    /// The cast to uint turns a negative id into a huge number, so one comparison rejects both
    /// ends. The bound here is the name list, not the four packets.
    /// </summary>
    public bool KnownPad(int id) => (uint)id < (uint)mPadName.Length && PadMap.IsKnown(mPadName[id]);

    public bool isDown(int id, ControllerButtons b) => (uint)id < mMAXCONTROLLERS && Field(mPadData[id], b);

    /// <summary>
    /// True only for the poll in which the button went down: down now and up in the previous
    /// packet.
    /// </summary>
    public bool isPressed(int id, ControllerButtons b)
        => (uint)id < mMAXCONTROLLERS && Field(mPadData[id], b) && !Field(mPadDataOld[id], b);

    public float getAnalog(int id, ControllerAnalogs c) => (uint)id < mMAXCONTROLLERS ? Field(mPadData[id], c) : 0f;

    public bool isDown(ControllerButtons b)
    {
        for (int i = 0; i < Attached; i++) if (isDown(i, b)) return true;
        return false;
    }

    public bool isPressed(ControllerButtons b)
    {
        for (int i = 0; i < Attached; i++) if (isPressed(i, b)) return true;
        return false;
    }

    public float getAnalog(ControllerAnalogs c)
    {
        float sum = 0f;
        for (int i = 0; i < Attached; i++) sum += getAnalog(i, c);
        // Pads add up, so 0.7 and 0.6 give 1 after the clamp, while 0.5 and -0.5 cancel to 0.
        return Math.Clamp(sum, -1f, 1f);
    }

    /// <summary>
    /// Overwrites the pad's current packet using a fixed map, whatever its name; the old packet is
    /// untouched and no dead zone is applied.
    /// </summary>
    public void readSHIELDPAD(int id) => Read(Runtime.Current?.Input, id, PadMap.Shield);
    public void readXBOX360(int id) => Read(Runtime.Current?.Input, id, PadMap.Xbox360);

    /// <summary>Stick values inside the dead zone read 0; triggers and the d-pad are left as they are.</summary>
    public void filterAnalogs(int id)
    {
        if ((uint)id >= mMAXCONTROLLERS) return;
        var p = mPadData[id];
        p.leftStickX = Dead(p.leftStickX);
        p.leftStickY = Dead(p.leftStickY);
        p.rightStickX = Dead(p.rightStickX);
        p.rightStickY = Dead(p.rightStickY);
    }

    // ----- overlay -----

    // PERF: a debug overlay; its text is built each GUI pass only while it is shown.
    public void DrawGui()
    {
        if (!showOverlay) return;
        Engine.Ui.Gui.Label(10, 10, Screen.Width, Screen.Height, OverlayText());
    }

    public string OverlayText()
    {
        var sb = new StringBuilder();
        sb.Append("PadController Version:").Append(mVersion).Append("    Controllers Attached :").Append(mActivePadCount).Append('\n');
        sb.Append('=', 44).Append('\n');
        // Runs over every name, even past the fourth; the range checks in the queries and in
        // DebugPadUnknown make such pads show zeros.
        for (int i = 0; i < mActivePadCount; i++)
        {
            sb.Append(i).Append(' ').Append(mPadName[i]).Append('\n');
            sb.Append(KnownPad(i) ? DebugPadData(i) : "+++DONT HAVE A HANDLER FOR THIS GAMEPAD+++\n");
            sb.Append(DebugPadUnknown(i));
        }
        return sb.ToString();
    }

    public string DebugPadData(int id)
    {
        var sb = new StringBuilder(" ");
        (string label, ControllerButtons b)[] buttons =
        {
            ("X:", ControllerButtons.BUTX), (" Y:", ControllerButtons.BUTY), (" A:", ControllerButtons.BUTA),
            (" B:", ControllerButtons.BUTB), (" L: ", ControllerButtons.LEFT), (" R:", ControllerButtons.RIGHT),
            (" U:", ControllerButtons.UP), (" D:", ControllerButtons.DOWN), (" LT:", ControllerButtons.LEFTTOP),
            (" RT:", ControllerButtons.RIGHTTOP), (" LAS:", ControllerButtons.LAS_BUTTON),
            (" RAS:", ControllerButtons.RAS_BUTTON), (" Pause:", ControllerButtons.PAUSE),
        };
        foreach (var (label, b) in buttons) sb.Append(label).Append(isDown(id, b) ? '1' : '0');
        sb.Append('\n');
        (string label, ControllerAnalogs c)[] analogs =
        {
            ("LX:", ControllerAnalogs.LEFTX), (" LY:", ControllerAnalogs.LEFTY), (" RX:", ControllerAnalogs.RIGHTX),
            (" RY:", ControllerAnalogs.RIGHTY), (" LTRIG:", ControllerAnalogs.LEFTTRIGGER), (" RTRIG:", ControllerAnalogs.RIGHTTRIGGER),
        };
        foreach (var (label, c) in analogs) sb.Append(label).Append(getAnalog(id, c).ToString(CultureInfo.InvariantCulture));
        return sb.Append("\n\n").ToString();
    }

    public string DebugPadUnknown(int id)
    {
        var input = Runtime.Current?.Input;
        var sb = new StringBuilder(" ");
        // Guards the name tables, which have rows for four pads only; it is tested before each
        // lookup.
        bool inRange = (uint)id < mMAXCONTROLLERS;
        for (int k = 0; k < RawButtons; k++)
            sb.Append(" but").Append(k).Append(':').Append(inRange && input != null && input.Button(ButtonNames[id, k]) ? '1' : '0');
        sb.Append('\n');
        for (int a = 0; a < RawAxes; a++)
        {
            string word = AxisWords[a];
            // The extra space keeps "3rd" to "9th" in step with the four-character "10th" and
            // later.
            sb.Append(a < 9 ? " " : "").Append(word).Append(" axis:");
            float v = inRange && input != null ? input.Axis(AxisNames[id, a]) : 0f;
            sb.Append(v.ToString(CultureInfo.InvariantCulture));
        }
        return sb.Append("\n\n").ToString();
    }

    // ----- helpers -----

    int Attached => Math.Min(mActivePadCount, mMAXCONTROLLERS);

    /// <summary>
    /// Values are not rescaled: 0.19 gives 0, but 0.2 passes as 0.2. Each axis is tested alone, so
    /// a stick at (0.1, 0.9) becomes (0, 0.9).
    /// </summary>
    static float Dead(float v) => MathF.Abs(v) < DeadZone ? 0f : v;

    void Read(InputState? input, int id, PadMap m)
    {
        if (input == null || (uint)id >= mMAXCONTROLLERS) return;
        var p = mPadData[id];
        // A map marks a missing button with -1, which reads as up.
        bool Btn(int k) => k >= 0 && k < RawButtons && input.Button(ButtonNames[id, k]);
        // Map axes count from 1 and the table from 0, so axis 13 of pad 0 looks up "1_13th axis".
        // Axis 0 means none and reads 0.
        float Ax(int n) => n >= 1 && n <= RawAxes ? input.Axis(AxisNames[id, n - 1]) : 0f;
        p.butA = Btn(m.A); p.butB = Btn(m.B); p.butX = Btn(m.X); p.butY = Btn(m.Y);
        p.leftTop = Btn(m.LeftTop); p.rightTop = Btn(m.RightTop);
        p.leftAsDown = Btn(m.LeftStick); p.rightAsDown = Btn(m.RightStick);
        p.pause = Btn(m.Pause);
        p.leftStickX = Ax(m.LeftX); p.leftStickY = Ax(m.LeftY);
        p.rightStickX = Ax(m.RightX); p.rightStickY = Ax(m.RightY);
        p.leftTrigger = Ax(m.LeftTrigger); p.rightTrigger = Ax(m.RightTrigger);
        // A horizontal axis of 0, as in the generic map, means the d-pad is four buttons.
        if (m.DpadXAxis > 0)
        {
            float h = Ax(m.DpadXAxis), v = Ax(m.DpadYAxis);
            p.left = h < 0f; p.right = h > 0f;
            // The vertical sign differs by model: 1 is up on the Xbox 360 map and down on the
            // Shield map. Exactly 0 is neither.
            p.up = m.DpadUpPositive ? v > 0f : v < 0f;
            p.down = m.DpadUpPositive ? v < 0f : v > 0f;
        }
        else
        {
            p.up = Btn(m.DpadUp); p.down = Btn(m.DpadDown); p.left = Btn(m.DpadLeft); p.right = Btn(m.DpadRight);
        }
    }

    static bool Field(ControllerPacket? p, ControllerButtons b) => p != null && b switch
    {
        ControllerButtons.LAS_BUTTON => p.leftAsDown,
        ControllerButtons.RAS_BUTTON => p.rightAsDown,
        ControllerButtons.BUTX => p.butX,
        ControllerButtons.BUTY => p.butY,
        ControllerButtons.BUTA => p.butA,
        ControllerButtons.BUTB => p.butB,
        ControllerButtons.UP => p.up,
        ControllerButtons.DOWN => p.down,
        ControllerButtons.LEFT => p.left,
        ControllerButtons.RIGHT => p.right,
        ControllerButtons.LEFTTOP => p.leftTop,
        ControllerButtons.RIGHTTOP => p.rightTop,
        ControllerButtons.PAUSE => p.pause,
        _ => false,
    };

    static float Field(ControllerPacket? p, ControllerAnalogs c) => p == null ? 0f : c switch
    {
        ControllerAnalogs.LEFTX => p.leftStickX,
        ControllerAnalogs.LEFTY => p.leftStickY,
        ControllerAnalogs.RIGHTX => p.rightStickX,
        ControllerAnalogs.RIGHTY => p.rightStickY,
        ControllerAnalogs.LEFTTRIGGER => p.leftTrigger,
        ControllerAnalogs.RIGHTTRIGGER => p.rightTrigger,
        _ => 0f,
    };

    static string[] BuildAxisWords()
    {
        var w = new string[RawAxes];
        w[0] = "X"; w[1] = "Y"; w[2] = "3rd";
        // Index 3 gives "4th" and index 12 "13th"; the first three are set by hand because they
        // don't follow the pattern.
        for (int a = 3; a < RawAxes; a++) w[a] = (a + 1).ToString(CultureInfo.InvariantCulture) + "th";
        return w;
    }

    static string[,] BuildButtonNames()
    {
        var names = new string[mMAXCONTROLLERS, RawButtons];
        for (int p = 0; p < mMAXCONTROLLERS; p++)
            for (int k = 0; k < RawButtons; k++)
                names[p, k] = string.Create(CultureInfo.InvariantCulture, $"joystick {p + 1} button {k}");
        return names;
    }

    static string[,] BuildAxisNames()
    {
        // Builds its own words because static fields initialise in textual order: AxisWords is
        // declared after AxisNames and would still be null here.
        var words = BuildAxisWords();
        var names = new string[mMAXCONTROLLERS, RawAxes];
        for (int p = 0; p < mMAXCONTROLLERS; p++)
            for (int a = 0; a < RawAxes; a++)
                names[p, a] = string.Create(CultureInfo.InvariantCulture, $"{p + 1}_{words[a]} axis");
        return names;
    }
}
