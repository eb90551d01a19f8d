using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>Turns to face the main camera about the vertical axis only (billboards).</summary>
public class LookAtCamera : Behaviour, ITick
{
    public void Tick()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var d = cam.Transform.Position - Transform.Position;
        d.Y = 0;
        if (d.LengthSquared() < 1e-8f) return;
        Transform.Rotation = Mathx.Euler(0, MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg, 0);
    }
}
