using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Multiplayer;

/// <summary>
/// Another participant's marker on the minimap. At creation its renderer gets a private copy of the template's
/// material, so one marker can be tinted without touching the others. Each late frame it sits over its vehicle at the
/// marker height, turned with the vehicle's heading only: as a plain child it would swing far off the car whenever
/// the car pitches or rolls, being a thousand units above it.
/// </summary>
public sealed class MpGPSTruck : Behaviour, ILateTick
{
    /// <summary>The marker's renderer.</summary>
    public MeshRenderer? rend;
    /// <summary>The marker material set in the template (shared by every copy).</summary>
    public Material? mat;
    /// <summary>This marker's own copy of <see cref="mat"/>.</summary>
    public Material? my_mat;
    /// <summary>The vehicle it marks; none leaves the marker where it is.</summary>
    public Transform? vehicle;
    /// <summary>World height of the marker, just over the minimap model.</summary>
    public float height = 1010f;

    protected override void Created()
    {
        rend ??= Get<MeshRenderer>();
        if (mat == null) return;
        my_mat = mat.Clone();
        if (rend != null) rend.Material = my_mat;
    }

    public void LateTick()
    {
        if (vehicle == null) return;
        var p = vehicle.Position;
        Transform.Position = new Vector3(p.X, height, p.Z);
        Transform.Euler = new Vector3(0f, vehicle.Euler.Y, 0f);
    }
}
