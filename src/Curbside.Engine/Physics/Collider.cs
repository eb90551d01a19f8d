namespace Curbside.Engine;

/// <summary>A collision shape on an entity; a trigger reports overlaps instead of pushing. (Placeholder.)</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

/// <summary>One solid contact as handlers see it. (Placeholder.)</summary>
public sealed class Contact
{
    public Collider Other { get; internal set; } = null!;
}
