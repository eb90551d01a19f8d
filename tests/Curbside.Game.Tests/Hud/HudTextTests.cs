/*
 * Checks the static MainGameplay helpers that turn a gear, an amount, an engine speed or a hex
 * string into what the driving screen shows, and the rule for repeated turn signal commands. No
 * scene is built: each test passes plain values in and compares what comes back.
 */
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Hud;

[Collection(GameState.Name)]
public sealed class HudTextTests
{
    // (command, left on, right on) -> what the vehicle is asked for; null = nothing.
    [Theory]
    [InlineData(-1, false, false, -1)]
    [InlineData(1, false, false, 1)]
    [InlineData(-1, true, false, 0)]    // same side again cancels
    [InlineData(1, false, true, 0)]
    [InlineData(1, true, false, 1)]     // other side switches over
    [InlineData(-1, false, true, -1)]
    [InlineData(0, true, false, null)]  // anything else while a signal is on does nothing
    [InlineData(2, false, true, null)]
    [InlineData(0, false, false, 0)]    // with none on, the command goes through as it is
    public void Turn_signal_command_switches_over_and_cancels(int dir, bool left, bool right, int? expected)
        => Assert.Equal(expected, MainGameplay.TurnSignalRequest(dir, left, right));

    [Theory]
    [InlineData(0, "R", "R")]
    [InlineData(1, "N", "N")]
    [InlineData(2, "1", "D")]
    [InlineData(3, "2", "D")]
    [InlineData(7, "6", "D")]
    public void Gear_letters_for_manual_and_automatic(int gear, string manual, string automatic)
    {
        // Gear numbers run one ahead of the letters: 0 is reverse and 1 neutral, so gear 3 reads
        // "2" on the manual and plain "D" on the automatic.
        Assert.Equal(manual, MainGameplay.ManualGearLetter(gear));
        Assert.Equal(automatic, MainGameplay.AutomaticGearLetter(gear));
    }

    /// <summary>
    /// Zero has its own text; other amounts get a leading space and thousands commas, with a minus
    /// after the dollar sign.
    /// </summary>
    [Theory]
    [InlineData(0, "$ 0000")]
    [InlineData(7, " $7")]
    [InlineData(12500, " $12,500")]
    [InlineData(-250, " $-250")]
    [InlineData(1234567, " $1,234,567")]
    public void Pause_panel_money(int amount, string text) => Assert.Equal(text, MainGameplay.MoneyText(amount));

    /// <summary>
    /// Linear in rpm: 4000 / 8000 * -90 gives -45.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(4000f, -45f)]
    [InlineData(8000f, -90f)]
    public void Rev_needle_turns_a_quarter_for_8000_rpm(float rpm, float z) => Assert.Equal(z, MainGameplay.NeedleAngle(rpm), 3);

    [Theory]
    [InlineData("FF8C00", 1f, 0.549f, 0f)]
    [InlineData("00ff7fZZ", 0f, 1f, 0.498f)]
    public void Hex_colours_are_opaque(string hex, float r, float g, float b)
    {
        // 8C is 140, and 140 / 255 is 0.549. Lower case digits work, and characters after the
        // sixth change neither the colour nor the alpha.
        var c = MainGameplay.HexToColor(hex);
        Assert.Equal(r, c.X, 2);
        Assert.Equal(g, c.Y, 2);
        Assert.Equal(b, c.Z, 2);
        Assert.Equal(1f, c.W);
    }
}
