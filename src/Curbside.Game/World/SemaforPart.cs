using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>One approach of a signalled junction, on its stop-zone trigger, with the lamp groups of its head.</summary>
public class SemaforPart : Behaviour
{
    public VehicleLight[] greens = Array.Empty<VehicleLight>();
    public VehicleLight[] yellows = Array.Empty<VehicleLight>();
    public VehicleLight[] reds = Array.Empty<VehicleLight>();
    /// <summary>Traffic of this approach may go (green or yellow).</summary>
    public bool isOn;
}
