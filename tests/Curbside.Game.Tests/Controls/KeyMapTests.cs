/*
 * Checks that keys and pad controls reach the input names bound by GameInputConfig, and that the
 * README shows the same table. The constructor installs the mapping without touch and sets a
 * script that copies _held into the input on each frame, so a test edits the set and then runs
 * frames. Axes may need time to reach full value, while button events have to be read in the frame
 * they occur. Tests that need another mode install the mapping again over the first.
 */
using Curbside.Engine;
using Curbside.Game.Controls;

namespace Curbside.Game.Tests.Controls;

[Collection(GameState.Name)]
public sealed class KeyMapTests : IDisposable
{
    readonly GameTestHost G = GameTestHost.Create(0.02f).Build();
    HeadlessHost H => G.Host;
    readonly HashSet<Key> _held = new();

    public KeyMapTests()
    {
        GameInputConfig.Install(H.Runtime.Input, touch: false);
        H.ScriptInput = _ =>
        {
            // Writes the state of every key from the one after None up to Count, so a key taken
            // out of the set is reported as up in the next frame.
            for (var k = Key.None + 1; k < Key.Count; k++) H.Runtime.Input.SetKey(k, _held.Contains(k));
        };
        // A first frame with nothing held, so the first key of a test is a change from up to down.
        H.Frame();
    }

    public void Dispose() => G.Dispose();

    InputState In => H.Runtime.Input;

    [Theory]
    [InlineData(Key.W, "Throttle", 1)]
    [InlineData(Key.Up, "Throttle", 1)]
    [InlineData(Key.S, "Brake", 1)]
    [InlineData(Key.Down, "Brake", 1)]
    [InlineData(Key.A, "Horizontal", -1)]
    [InlineData(Key.Left, "Horizontal", -1)]
    [InlineData(Key.D, "Horizontal", 1)]
    [InlineData(Key.Right, "Horizontal", 1)]
    [InlineData(Key.Q, "Blinker", -1)]
    [InlineData(Key.E, "Blinker", 1)]
    [InlineData(Key.I, "EngineHazards", -1)]
    [InlineData(Key.Z, "EngineHazards", 1)]
    public void Keys_drive_the_axes_the_controller_path_reads(Key key, string axis, int sign)
    {
        _held.Add(key);
        // Half a second gives the axis time to climb to its full value, and later to fall back to
        // exactly 0.
        H.RunSeconds(0.5f);
        Assert.Equal(sign, In.Axis(axis), 3);
        _held.Clear();
        H.RunSeconds(0.5f);
        Assert.Equal(0f, In.Axis(axis));
    }

    [Fact]
    public void Blinker_and_engine_switches_jump_past_the_latch_threshold_in_one_frame()
    {
        _held.Add(Key.E);
        H.Frame();
        // A single frame has to be enough here, unlike the half second allowed to the axes above;
        // a short tap might otherwise never pass 0.5.
        Assert.True(In.Axis("Blinker") > 0.5f);
        _held.Clear();
        H.Frame();
        Assert.True(MathF.Abs(In.Axis("Blinker")) < 0.1f);
    }

    [Theory]
    [InlineData(Key.C, "Camera")]
    [InlineData(Key.LeftShift, "GearForward")]
    [InlineData(Key.LeftControl, "GearReverse")]
    [InlineData(Key.P, "Pause")]
    [InlineData(Key.L, "LightsSwitch")]
    [InlineData(Key.K, "CruiseControl")]
    [InlineData(Key.H, "Horn")]
    public void Keys_press_and_release_the_named_buttons(Key key, string button)
    {
        _held.Add(key);
        H.Frame();
        // The three states are read in three successive frames: down in the first, held in the
        // second, up in the first one without the key.
        Assert.True(In.ButtonDown(button));
        H.Frame();
        Assert.True(In.Button(button));
        _held.Clear();
        H.Frame();
        Assert.True(In.ButtonUp(button));
    }

    [Fact]
    public void Escape_is_not_a_pause_button_so_the_game_toggles_the_pause_once()
    {
        _held.Add(Key.Escape);
        H.Frame();
        _held.Clear();
        H.Frame();
        // Read in the frame where the key comes up, when a bound key would report its release.
        Assert.False(In.ButtonUp("Pause"));
        Assert.False(In.Button("Pause"));
    }

    [Fact]
    public void A_pad_drives_the_same_names()
    {
        In.SetJoystickNames(new[] { "Pad" });
        // Replaces the keyboard script, so the values below can come only from the pad.
        H.ScriptInput = _ =>
        {
            In.SetPadAxis(0, PadLayout.RightTrigger, 0.6f);
            In.SetPadAxis(0, PadLayout.LeftX, -0.7f);
            In.SetPadButton(0, PadLayout.Y, true);
        };
        H.Frame();
        Assert.Equal(0.6f, In.Axis("Throttle"), 3);
        Assert.Equal(-0.7f, In.Axis("Horizontal"), 3);
        Assert.True(In.ButtonDown("Camera"));
    }

    [Fact]
    public void Touch_mode_lets_the_steering_keys_tilt_and_every_mapped_name_exists()
    {
        GameInputConfig.Install(In, touch: true);
        Assert.True(In.EmulateTilt);
        _held.Add(Key.D);
        // In touch mode the steering key moves the emulated accelerometer, which reaches a full
        // tilt of 1 within the half second.
        H.RunSeconds(0.5f);
        Assert.Equal(1f, In.Accelerometer.X, 3);
        foreach (var name in new[] { "Throttle", "Brake", "Horizontal", "CamX", "CamY", "Camera", "Blinker", "GearForward",
                     "GearReverse", "Pause", "LightsSwitch", "CruiseControl", "Horn", "EngineHazards" })
            Assert.True(In.HasInput(name), name);
    }

    [Theory]
    [InlineData(false, new string[0], new[] { "Keyboard" })]
    [InlineData(false, new[] { "Pad" }, new[] { "Pad" })]
    [InlineData(true, new string[0], new string[0])]
    [InlineData(true, new[] { "Pad" }, new[] { "Pad" })]
    public void Outside_touch_mode_the_keyboard_counts_as_a_controller_until_a_pad_is_attached(bool touch, string[] pads, string[] seen)
    {
        GameInputConfig.Install(In, touch);
        // Names are set after the mapping is installed; the list read back may then hold the
        // keyboard entry, which gives way as soon as a pad is named.
        In.SetJoystickNames(pads);
        Assert.Equal(seen, In.JoystickNames);
        // Switching modes takes the stand-in away again.
        GameInputConfig.Install(In, !touch);
        // Clearing the pads in the opposite mode turns the result round: starting from touch, the
        // keyboard now appears, and starting without touch, the list is empty.
        In.SetJoystickNames(Array.Empty<string>());
        Assert.Equal(touch ? new[] { "Keyboard" } : Array.Empty<string>(), In.JoystickNames);
    }
}

/// <summary>
/// Needs no game host and changes no static state, so it stays out of the shared collection.
/// </summary>
public sealed class ReadmeKeyMapTests
{
    [Fact]
    public void The_readme_lists_the_key_map_the_game_binds_and_shows()
    {
        // Climbs from the test binaries to the folder that holds the solution. Reaching the root
        // without finding it leaves null, which the next check reports.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Curbside.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var lines = File.ReadAllLines(Path.Combine(dir!.FullName, "README.md"));
        int head = Array.FindIndex(lines, l => l.Trim() == "| Action | Keyboard | Gamepad |");
        Assert.True(head >= 0, "README has no key map table");
        var rows = new List<GameInputConfig.Row>();
        // Skips the heading and the separator line under it, then reads until the first line that
        // does not begin with a bar.
        for (int i = head + 2; i < lines.Length && lines[i].StartsWith('|'); i++)
        {
            // The outer bars are trimmed first, so a row splits into three cells; a bar inside a
            // cell would give four and fail the count.
            var cells = lines[i].Trim().Trim('|').Split('|');
            Assert.Equal(3, cells.Length);
            rows.Add(new(cells[0].Trim(), cells[1].Trim(), cells[2].Trim()));
        }
        // The comparison includes the order, so a binding added or moved in Rows must be changed
        // at the same place in the README.
        Assert.Equal(GameInputConfig.Rows, rows);
    }
}
