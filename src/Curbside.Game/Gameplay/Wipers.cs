/*
 * Turns the wiper transforms about Z on each physics step, to an angle taken from a 0 to 90 degree
 * triangle wave of the game clock. With wipering at 1 or 2 the sweep runs on. At any other value
 * it keeps the last speed until the first wiper nears zero, when returned_wipers ends the writes.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Gameplay;

/// <summary>Windscreen wipers: sweep slow or fast, and after switching off run on until they are back at rest.</summary>
public sealed class Wipers : Behaviour, IPhysicsTick
{
    public Transform[] wipers = Array.Empty<Transform>();
    /// <summary>0 off, 1 slow, 2 fast.</summary>
    public int wipering = 0;
    public float speed = 75f;
    /// <summary>At rest.</summary>
    public bool returned_wipers = true;
    public float fake_time = 0f;
    /// <summary>Two wipers that sweep mirrored.</summary>
    public bool bus = false;

    public void PhysicsTick()
    {
        if (wipers.Length == 0 || wipers[0] == null) return;
        if (wipering == 2) { speed = 150f; returned_wipers = false; }
        else if (wipering == 1) { speed = 75f; returned_wipers = false; }
        else
        {
            if (returned_wipers) return;
            // Tested before this step's move, so the wipers stay where the previous step left
            // them, up to 1 degree off zero.
            if (MathF.Abs(Mathx.DeltaAngle(0f, wipers[0].LocalEuler.Z)) <= 1f)
            {
                returned_wipers = true;
                return;
            }
        }
        float z = PingPong(-(Time.Now * speed), 90f);
        var first = wipers[0].LocalEuler;
        if (bus)
        {
            wipers[0].LocalEuler = new Vector3(first.X, first.Y, z);
            if (wipers.Length > 1 && wipers[1] != null) wipers[1].LocalEuler = new Vector3(first.X, first.Y, -z);
        }
        else
        {
            for (int i = 0; i < wipers.Length; i++)
            {
                if (wipers[i] == null) continue;
                var e = wipers[i].LocalEuler;
                wipers[i].LocalEuler = new Vector3(e.X, e.Y, z);
            }
        }
    }

    /// <summary>Triangle wave between 0 and length.</summary>
    public static float PingPong(float t, float length)
    {
        float period = length * 2f;
        float r = t % period;
        // The remainder keeps the sign of t, which PhysicsTick passes negated: t = -30 with length
        // 90 gives r = -30, then 150, and returns 90 - 60 = 30.
        if (r < 0) r += period;
        return length - MathF.Abs(r - length);
    }
}
