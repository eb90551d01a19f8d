using Curbside.Engine;

namespace Curbside.Game.Frontend;

/// <summary>Marks an object in menu scenes; it does nothing.</summary>
#pragma warning disable CS8981 // the name saved scenes use
public sealed class spr : Behaviour
#pragma warning restore CS8981
{
}
