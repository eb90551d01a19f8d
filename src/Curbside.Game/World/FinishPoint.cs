using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>Destination of a taxi ride (its trigger is tagged "finish_point").</summary>
public sealed class FinishPoint : Behaviour
{
    public string finish_name = "Mall";
    public Transform? exitpoint_0;
    public Transform? exitpoint_1;
    public Transform? exitpoint_2;
    public Transform? exitpoint_3;
    public Transform? minimap_point;
    public Transform? exact_point;

    protected override void Created()
    {
        // The ride cycle reads both points from above the city, where the minimap lives.
        Lift(minimap_point);
        Lift(exact_point);
    }

    static void Lift(Transform? t)
    {
        if (t == null) return;
        var p = t.Position;
        t.Position = new Vector3(p.X, 1000f, p.Z);
    }
}
