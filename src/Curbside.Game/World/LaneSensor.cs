using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>
/// Marks its <see cref="Lane"/> occupied while any vehicle's body is inside the stretch its trigger covers, so cars
/// waiting to turn in give way to the traffic coming along it, the player's car included.
/// </summary>
public sealed class LaneSensor : Behaviour, ITriggerHandler
{
    public Lane? lane;
    // the colliders counted in: a body taken away (despawned, its layer changed) still leaves by the one it came in as
    readonly List<Collider> _inside = new(8);   // room for a queue of cars, so a car driving in allocates nothing

    public int Inside => _inside.Count;

    static bool Counts(Collider other)
    {
        var body = other.AttachedBody;
        if (other.IsTrigger || body == null) return false;
        int layer = body.Entity.Layer;
        return layer == Layers.Traffic || layer == Layers.Vehicle || layer == Layers.VehicleInterior;
    }

    public void TriggerEnter(Collider other)
    {
        if (!Counts(other) || _inside.Contains(other)) return;
        _inside.Add(other);
        if (lane != null) lane.occupied = true;
    }

    public void TriggerExit(Collider other)
    {
        if (!_inside.Remove(other)) return;
        if (lane != null) lane.occupied = _inside.Count > 0;
    }
}
