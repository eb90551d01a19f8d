using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>
/// One approach of a signalled junction, on its stop-zone trigger, with the lamp groups of its head. Vehicles read
/// <see cref="isOn"/>; the zone's tag tells the player's car whether it crossed on red.
/// </summary>
public class SemaforPart : Behaviour
{
    public const string TagGo = "semaforOn";
    public const string TagStop = "semaforOff";

    public VehicleLight[] greens = Array.Empty<VehicleLight>();
    public VehicleLight[] yellows = Array.Empty<VehicleLight>();
    public VehicleLight[] reds = Array.Empty<VehicleLight>();
    /// <summary>Traffic of this approach may go (green or yellow).</summary>
    public bool isOn;

    public void SetGreen() => Show(green: true, yellow: false, red: false);
    public void SetYellow() => Show(green: false, yellow: true, red: false);
    public void SetRed() => Show(green: false, yellow: false, red: true);

    void Show(bool green, bool yellow, bool red)
    {
        isOn = !red;
        Turn(greens, green);
        Turn(reds, red);
        Turn(yellows, yellow);
        Tag = red ? TagStop : TagGo;
    }

    static void Turn(VehicleLight[] group, bool on)
    {
        for (int i = 0; i < group.Length; i++) group[i]?.TurnLight(on);
    }
}
