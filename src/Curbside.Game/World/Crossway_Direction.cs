namespace Curbside.Game.World;

/// <summary>Which direction of a two-way crossing a signal head shows.</summary>
public enum Crossway_Direction { DIRECTION1 = 0, DIRECTION2 = 1 }
