/*
 * Checks how PadController turns raw pad buttons and axes into named ones. Each test attaches pads
 * by name, sets raw values on the host's input state, runs a frame so the controller reads them,
 * and then queries it. The pad's name selects a PadMap, and the tests take raw indices from that
 * same map, so they verify the routing and not the numbers in the map. Raw values persist until
 * they are reset, so loops clear one input before testing the next.
 */
using Curbside.Engine;
using Curbside.Game.Controls;

namespace Curbside.Game.Tests.Controls;

/// <summary>Pads read through their model's map from the raw per-pad buttons and axes.</summary>
public sealed class PadControllerTests : IDisposable
{
    readonly HeadlessHost H = new(0.02f);
    readonly PadController Pads;
    InputState In => H.Runtime.Input;

    public PadControllerTests()
    {
        Log.ToConsole = false;
        Pads = H.Runtime.Scenes.CreateEmpty("pads").Create("pads").Add<PadController>();
        H.Frame();
    }

    public void Dispose() => H.Dispose();

    /// <summary>
    /// The position of a name in the list is the pad's index. The frame lets the controller notice
    /// the pads before a test sets their inputs.
    /// </summary>
    void Attach(params string[] names)
    {
        In.SetJoystickNames(names);
        H.Frame();
    }

    static readonly ControllerButtons[] AllButtons = Enum.GetValues<ControllerButtons>();

    public static TheoryData<string, string> Models() => new()
    {
        { "NVIDIA Corporation NVIDIA Controller v01", "SHIELD" },
        { "Logitech Controller (Wireless Gamepad F710) rev 2", "XBOX 360" },
        { "Controller (XBOX 360 For Windows)", "XBOX 360" },
        { "PDP Afterglow Gamepad for Xbox 360", "XBOX 360" },
        { "Broadcom Bluetooth HID", "SHIELD" },
        { "Microsoft X-Box 360 pad", "generic" },   // not one of the listed names
        { "xbox 360 for windows", "generic" },      // the names are told apart case by case
        { "Sony Interactive Entertainment Wireless Controller", "generic" },
    };

    /// <summary>
    /// Any name but the two listed falls to the generic map, matching the "generic" entries in
    /// Models.
    /// </summary>
    static PadMap MapNamed(string name) => name switch { "SHIELD" => PadMap.Shield, "XBOX 360" => PadMap.Xbox360, _ => PadMap.Generic };

    [Theory]
    [MemberData(nameof(Models))]
    public void Each_model_reads_its_own_buttons_as_the_named_buttons(string padName, string mapName)
    {
        var map = MapNamed(mapName);
        // Same asks for the shared map instance itself, not just one with equal values.
        Assert.Same(map, PadMap.For(padName, commonLayout: false));
        Attach(padName);
        (ControllerButtons b, int raw)[] buttons =
        {
            (ControllerButtons.BUTA, map.A), (ControllerButtons.BUTB, map.B), (ControllerButtons.BUTX, map.X),
            (ControllerButtons.BUTY, map.Y), (ControllerButtons.LEFTTOP, map.LeftTop), (ControllerButtons.RIGHTTOP, map.RightTop),
            (ControllerButtons.LAS_BUTTON, map.LeftStick), (ControllerButtons.RAS_BUTTON, map.RightStick),
            (ControllerButtons.PAUSE, map.Pause),
        };
        foreach (var (b, raw) in buttons)
        {
            // Just one raw button is down in each round. The release at the end of a round takes
            // effect in the next round's frame, before anything is checked.
            In.SetPadButton(0, raw, true);
            H.Frame();
            // The comparison reads from the left, as (other == b) == isDown, so the expected
            // button must be down and every other one up, including the d-pad directions.
            foreach (var other in AllButtons) Assert.True(other == b == Pads.isDown(0, other), $"{padName}: raw button {raw} should be {b} only, {other} reads {Pads.isDown(0, other)}");
            In.SetPadButton(0, raw, false);
        }
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Each_model_reads_its_own_axes_as_sticks_triggers_and_d_pad(string padName, string mapName)
    {
        var map = MapNamed(mapName);
        Attach(padName);
        (ControllerAnalogs c, int axis)[] axes =
        {
            (ControllerAnalogs.LEFTX, map.LeftX), (ControllerAnalogs.LEFTY, map.LeftY), (ControllerAnalogs.RIGHTX, map.RightX),
            (ControllerAnalogs.RIGHTY, map.RightY), (ControllerAnalogs.LEFTTRIGGER, map.LeftTrigger),
            (ControllerAnalogs.RIGHTTRIGGER, map.RightTrigger),
        };
        foreach (var (c, axis) in axes)
        {
            // The maps number axes from 1 while SetPadAxis counts from 0, hence the minus one. The
            // value 0.6 lies well above the stick dead zone, so it must come through unchanged.
            In.SetPadAxis(0, axis - 1, 0.6f);
            H.Frame();
            foreach (var other in Enum.GetValues<ControllerAnalogs>())
                Assert.Equal(other == c ? 0.6f : 0f, Pads.getAnalog(0, other), 3);
            In.SetPadAxis(0, axis - 1, 0f);
        }

        // Runs the frame itself, then requires the expected direction to be the only one down.
        void Dpad(ControllerButtons expected)
        {
            H.Frame();
            foreach (var d in new[] { ControllerButtons.UP, ControllerButtons.DOWN, ControllerButtons.LEFT, ControllerButtons.RIGHT })
                Assert.True(d == expected == Pads.isDown(0, d), $"{padName}: expected {expected}, {d} reads {Pads.isDown(0, d)}");
        }
        // Since map axes start at 1, a value above zero means the d-pad reports as two axes;
        // otherwise its four directions are separate buttons.
        if (map.DpadXAxis > 0)
        {
            In.SetPadAxis(0, map.DpadXAxis - 1, -1f); Dpad(ControllerButtons.LEFT);
            In.SetPadAxis(0, map.DpadXAxis - 1, 1f); Dpad(ControllerButtons.RIGHT);
            // The horizontal axis goes back to rest first, or LEFT or RIGHT would still read as
            // down beside UP.
            In.SetPadAxis(0, map.DpadXAxis - 1, 0f);
            // Models differ in the sign that means up, so DpadUpPositive chooses it, and the
            // opposite sign must then read as DOWN.
            In.SetPadAxis(0, map.DpadYAxis - 1, map.DpadUpPositive ? 1f : -1f); Dpad(ControllerButtons.UP);
            In.SetPadAxis(0, map.DpadYAxis - 1, map.DpadUpPositive ? -1f : 1f); Dpad(ControllerButtons.DOWN);
        }
        else
        {
            foreach (var (raw, d) in new[] { (map.DpadUp, ControllerButtons.UP), (map.DpadDown, ControllerButtons.DOWN),
                         (map.DpadLeft, ControllerButtons.LEFT), (map.DpadRight, ControllerButtons.RIGHT) })
            {
                In.SetPadButton(0, raw, true); Dpad(d);
                In.SetPadButton(0, raw, false);
            }
        }
    }

    [Fact]
    public void A_host_that_maps_its_pads_itself_has_every_pad_read_through_the_generic_map()
    {
        // Set before the pad is attached, so the map is chosen with it. The name used would
        // otherwise select the Xbox 360 map.
        In.PadsInCommonLayout = true;
        Attach("Controller (XBOX 360 For Windows)");
        // PadLayout indices already count from 0, so nothing is subtracted here, unlike the map
        // axes.
        In.SetPadAxis(0, PadLayout.RightX, 0.8f);
        In.SetPadButton(0, PadLayout.Start, true);
        H.Frame();
        Assert.Equal(0.8f, Pads.getAnalog(0, ControllerAnalogs.RIGHTX), 3);
        Assert.True(Pads.isDown(0, ControllerButtons.PAUSE));
        Assert.True(Pads.KnownPad(0));
    }

    /// <summary>
    /// The dead zone ends at 0.2, which itself counts, and goes by size whatever the sign. Values
    /// beyond it are not rescaled: 0.2 reads 0.2, not 0. The trigger's 0.1 would vanish if the
    /// stick rule applied to it.
    /// </summary>
    [Theory]
    [InlineData(0.19f, 0f)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(-0.5f, -0.5f)]
    public void Sticks_have_a_dead_zone_and_triggers_do_not(float raw, float read)
    {
        Attach("Broadcom Bluetooth HID");
        In.SetPadAxis(0, PadMap.Shield.LeftX - 1, raw);
        In.SetPadAxis(0, PadMap.Shield.LeftTrigger - 1, 0.1f);
        H.Frame();
        Assert.Equal(read, Pads.getAnalog(0, ControllerAnalogs.LEFTX), 4);
        Assert.Equal(0.1f, Pads.getAnalog(0, ControllerAnalogs.LEFTTRIGGER), 4);
    }

    [Fact]
    public void Queries_across_pads_add_up_clamped_and_a_press_counts_in_its_first_frame_only()
    {
        // With no pad attached, queries give zero or false and the overlay shows its heading
        // alone.
        Assert.Equal(0, Pads.PadCount());
        Assert.False(Pads.isDown(ControllerButtons.BUTA));
        Assert.Equal(0f, Pads.getAnalog(ControllerAnalogs.LEFTX));
        Assert.Equal("PadController Version:0.03    Controllers Attached :0\n" + new string('=', 44) + "\n", Pads.OverlayText());

        Attach("XBOX 360 For Windows", "XBOX 360 For Windows");
        // Both left sticks are fully over, so the plain sum would be 2; the query over all pads
        // must stop at 1.
        In.SetPadAxis(0, 0, 1f);
        In.SetPadAxis(1, 0, 1f);
        // The button is down on the second pad only, so the query over all pads finds it while pad
        // 0 reads up.
        In.SetPadButton(1, 0, true);
        H.Frame();
        Assert.Equal(1f, Pads.getAnalog(ControllerAnalogs.LEFTX));
        Assert.True(Pads.isPressed(ControllerButtons.BUTA));
        // A second frame with the button still down ends the press but not the hold.
        H.Frame();
        Assert.True(Pads.isDown(ControllerButtons.BUTA));
        Assert.False(Pads.isPressed(ControllerButtons.BUTA));
        Assert.False(Pads.isDown(0, ControllerButtons.BUTA));
        // An index beyond the attached pads and a button value outside the enum both read as not
        // down instead of throwing.
        Assert.False(Pads.isDown(7, ControllerButtons.BUTA));
        Assert.False(Pads.isDown(0, (ControllerButtons)99));
    }

    [Fact]
    public void The_overlay_lists_each_pad_with_its_mapped_and_raw_state()
    {
        // The second name has no map of its own, so the overlay must flag it and yet still list
        // it.
        Attach("Broadcom Bluetooth HID", "Mystery Pad");
        In.SetPadButton(0, 0, true);
        H.Frame();
        var text = Pads.OverlayText();
        Assert.Contains("Controllers Attached :2\n", text);
        Assert.Contains("0 Broadcom Bluetooth HID\n X:0 Y:0 A:1 B:0 L: 0", text);
        Assert.Contains("1 Mystery Pad\n+++DONT HAVE A HANDLER FOR THIS GAMEPAD+++\n", text);
        Assert.Contains(" but0:1 but1:0", text);
        Assert.Contains(" 9th axis:0", text);
        Assert.Contains("10th axis:0", text);
        // Ordinals are padded to a common width: " 9th" has a leading space and "10th" has none.
        Assert.DoesNotContain(" 10th axis", text);
    }
}
