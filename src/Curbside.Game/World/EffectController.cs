using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>Marks the root of an effect; it has no behaviour of its own.</summary>
public class EffectController : Behaviour { }
