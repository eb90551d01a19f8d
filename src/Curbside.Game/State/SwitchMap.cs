using Curbside.Engine;

namespace Curbside.Game.State;

/// <summary>Marks a map exit in the scenes: the map it leads to and the spawn point to enter at.</summary>
public sealed class SwitchMap : Behaviour
{
    public string map_id = "";
    public int enter_spawn_id = 0;
}
