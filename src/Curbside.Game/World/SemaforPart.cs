using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>One approach of a signalled junction, on its stop-zone trigger. Its lamps are the children of its pole.</summary>
public class SemaforPart : Behaviour
{
    /// <summary>Traffic of this approach may go (green or yellow).</summary>
    public bool isOn;
}
