/*
 * Rocks a prop along a triangle wave of game time, narrowing hang_angle each tick.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.World;

/// <summary>A prop that swings about its Z axis, the swing slowly dying away.</summary>
public class Hanging : Behaviour, ITick
{
    public bool hang;
    public float hang_angle = 50f;

    public void Tick()
    {
        if (!hang || hang_angle == 0f) return;
        hang_angle = Mathx.Lerp(hang_angle, 0f, 0.05f * Time.Delta);
        // At 50 this spans -25 to 25 degrees; hang_angle scales time too, so the period stays 4/3
        // s.
        float z = PingPong(Time.Now * 1.5f * hang_angle, hang_angle) - 0.5f * hang_angle;
        Transform.LocalRotation = Mathx.Euler(0, 0, z);
    }

    static float PingPong(float t, float length)
    {
        if (length <= 0) return 0;
        // With length 50, t = 70 folds back to 30.
        float m = t % (2 * length);
        if (m < 0) m += 2 * length;
        return m <= length ? m : 2 * length - m;
    }
}
