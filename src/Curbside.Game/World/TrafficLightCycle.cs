using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>
/// The ten-mode cycle both scenery signal heads run: its lamp table and its timing. Modes 0-7 are the two-way
/// cycle, 8 and 9 the out-of-order yellow blink, 10 dark.
/// </summary>
public static class TrafficLightCycle
{
    public const int Dark = 10, BlinkOff = 8, BlinkOn = 9;
    public const int Red = 0, Yellow = 1, Green = 2;

    static readonly Vector4 Lit = new(1, 1, 1, 1), Dim = new(0.2f, 0.2f, 0.2f, 1);

    /// <summary>Entry mode * 6 + direction * 3 + lamp (0 red, 1 yellow, 2 green).</summary>
    public static readonly bool[] Table = Build(
        "100001", "100010", "100100", "110100", "001100", "010100", "100100", "100110", "000000", "010010", "000000");

    static bool[] Build(params string[] rows)
    {
        var t = new bool[rows.Length * 6];
        for (int m = 0; m < rows.Length; m++)
            for (int k = 0; k < 6; k++) t[m * 6 + k] = rows[m][k] == '1';
        return t;
    }

    public static bool Lamp(int mode, Crossway_Direction direction, int lamp)
        => Table[Math.Clamp(mode, 0, Dark) * 6 + (int)direction * 3 + lamp];

    public static int StartMode(bool active, bool outOfOrder) => !active ? Dark : outOfOrder ? BlinkOff : 0;

    /// <summary>
    /// Advances the mode by one frame. Counters run at twice real time (three times while blinking), so a mode of
    /// one second ends at 2. A long frame may pass several modes, but never beyond the end of the cycle or a blink.
    /// </summary>
    public static void Advance(ref int mode, ref float counter, int directionTime, float dt)
    {
        if (mode == Dark) return;
        if (mode < 0 || mode > Dark) { mode = 0; counter = 0; }
        while (true)
        {
            counter += (mode >= BlinkOff ? 3f : 2f) * dt;
            float end = mode == 0 || mode == 4 ? 2f * directionTime : 2f;
            if (counter < end) return;
            int ended = mode;
            mode = ended switch { 7 => 0, BlinkOff => BlinkOn, BlinkOn => BlinkOff, _ => ended + 1 };
            counter = 0f;
            if (ended == 7 || ended == BlinkOn) return;
        }
    }

    /// <summary>Shows one lamp: its material slot brightened or dimmed, its light sources switched.</summary>
    /// <summary>Lights a head's three lamps for a mode and direction: material slots and lamp lights per colour.</summary>
    public static void ShowMode(MeshRenderer? renderer, int mode, Crossway_Direction direction, (int slot, Light? a, Light? b) red,
        (int slot, Light? a, Light? b) yellow, (int slot, Light? a, Light? b) green)
    {
        ShowLamp(renderer, red.slot, Lamp(mode, direction, Red), red.a, red.b);
        ShowLamp(renderer, yellow.slot, Lamp(mode, direction, Yellow), yellow.a, yellow.b);
        ShowLamp(renderer, green.slot, Lamp(mode, direction, Green), green.a, green.b);
    }

    public static void ShowLamp(MeshRenderer? renderer, int slot, bool on, Light? a, Light? b)
    {
        if (renderer != null && slot >= 0 && slot < renderer.Materials.Length)
            renderer.InstanceMaterialAt(slot).Color = on ? Lit : Dim;
        if (a != null) a.IsEnabled = on;
        if (b != null) b.IsEnabled = on;
    }

    public static Light? LightOf(Entity e, string child) => e.Child(child)?.Get<Light>();
}
