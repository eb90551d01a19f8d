namespace Curbside.Engine;

/// <summary>Sun: parallel light along the entity's forward. Point: a lamp that lights all round within its range.
/// Spot: a cone along forward. Projector: a spot cone with a hard far range (the headlight beam).</summary>
public enum LightKind { Sun, Point, Spot, Projector }
