using System.Numerics;
using Curbside.Engine;

namespace Curbside.Desktop;

/// <summary>Swings the bench camera slowly so the frames are not all the same view.</summary>
internal sealed class BenchOrbit : Behaviour, ITick
{
    public Transform? Camera;
    float _angle;

    public void Tick()
    {
        if (Camera == null) return;
        _angle += Time.RealDelta * 10f;
        var target = new Vector3(0, 0, 45);
        var offset = Vector3.Transform(new Vector3(0, 30, -80), Mathx.Euler(0, MathF.Sin(_angle * Mathx.Deg2Rad) * 25, 0));
        Camera.Position = target + offset;
        Camera.LookAt(target);
    }
}
