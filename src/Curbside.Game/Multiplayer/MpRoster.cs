using Curbside.Engine;

namespace Curbside.Game.Multiplayer;

/// <summary>
/// What the carrier says of this copy itself: the spawn slot the host gave it (0 when hosting). Kept on the carrier,
/// which belongs to this world, rather than in a class-wide value another world in the process could overwrite.
/// </summary>
public sealed class MpRoster : Component
{
    public int local_spawn;
}
