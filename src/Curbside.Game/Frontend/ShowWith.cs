using Curbside.Engine;

namespace Curbside.Game.Frontend;

/// <summary>Keeps another object shown exactly while this one is (the showroom while the garage panel is open).</summary>
public sealed class ShowWith : Behaviour
{
    public Entity? target;

    protected override void Enabled() => target?.SetActive(true);
    protected override void Disabled() => target?.SetActive(false);
}
