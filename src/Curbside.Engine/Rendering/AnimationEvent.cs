namespace Curbside.Engine;

/// <summary>A named call at a time of a clip: the animation raises its event and calls the method of that name,
/// with the argument when there is one, on the behaviours of the animated object.</summary>
public readonly record struct AnimationEvent(float Time, string Name, object? Argument = null);
