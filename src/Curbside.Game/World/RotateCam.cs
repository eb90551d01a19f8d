using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>A slow turn about the world's vertical axis, a tenth of a degree each frame (menu backdrops).</summary>
public class RotateCam : Behaviour, ITick
{
    public void Tick() => Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.1f * Mathx.Deg2Rad) * Transform.Rotation;
}
