using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>A steady spin about the object's own axes, degrees per second, from a random starting phase.</summary>
public class Rotate : Behaviour, ITick
{
    public Vector3 speed;

    protected override void Begin() => Turn(speed * Rand.Range(0f, 1f));

    public void Tick() => Turn(speed * Time.Delta);

    void Turn(Vector3 degrees) => Transform.LocalRotation *= Mathx.Euler(degrees);
}
