using Curbside.Engine;
using Curbside.Game.State;

namespace Curbside.Game.Controls;

/// <summary>The steering-mode chooser: four buttons, the chosen mode stored at once and its button highlighted.</summary>
public sealed class ControlInGamplay : Behaviour
{
    /// <summary>One highlight per mode, in mode order (tilt, buttons, wheel, tilt with clutch and shifter).</summary>
    public Entity?[] Glow = new Entity?[4];

    protected override void Begin()
    {
        int mode = Level.GetDrivingMode();
        if (mode is >= 0 and <= 3) GlowChoice(mode);
    }

    public void tilt() => choice(0);
    public void butt() => choice(1);
    public void steer() => choice(2);
    public void manual() => choice(3);

    public void choice(int mode)
    {
        if (mode is < 0 or > 3) return;
        Level.SetDrivingMode(mode);
        GlowChoice(mode);
    }

    public void GlowChoice(int mode)
    {
        for (int i = 0; i < Glow.Length; i++) Glow[i]?.SetActive(i == mode);
    }
}
