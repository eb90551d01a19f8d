using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>A lane a car may have to give way to: while it is occupied, a car checking it holds.</summary>
public sealed class Lane : Behaviour
{
    public bool occupied;
}
