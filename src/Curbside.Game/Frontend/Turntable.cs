using Curbside.Engine;

namespace Curbside.Game.Frontend;

/// <summary>Turns the showroom's turntable slowly round its vertical axis.</summary>
public sealed class Turntable : Behaviour, ITick
{
    /// <summary>Degrees per second (unscaled: the menu may run with the clock stopped).</summary>
    public float speed = 14f;
    float _yaw;

    public void Tick()
    {
        _yaw = (_yaw + speed * Time.RealDelta) % 360f;
        Transform.LocalRotation = Mathx.Euler(0, _yaw, 0);
    }
}
