using System.Numerics;
using Curbside.Engine;
using Curbside.Game.World;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The lamp logic a driven vehicle and a remote participant's vehicle share: the 1 s blink cycle, the headlight
/// phases with their projector, and switching a set of lamps.
/// </summary>
internal static class VehicleLamps
{
    /// <summary>Blinkers are dark for the first 0.65 s of each 1 s cycle and lit for the rest.</summary>
    public const float BlinkLitFrom = 0.65f;
    public const float BlinkPeriod = 1f;

    /// <summary>Whether blinking lamps are lit at <paramref name="now"/>; a cycle that has run its period starts again.</summary>
    public static bool BlinkLit(float now, ref float cycleStart)
    {
        float t = now - cycleStart;
        if (t >= BlinkPeriod) cycleStart = now;
        return t >= BlinkLitFrom;
    }

    /// <summary>
    /// Phase 2 high beam, 1 low beam (with the trailer's parking lamps), 0 all off; any other phase changes nothing.
    /// </summary>
    public static void Headlights(int phase, ref bool lightsState, Entity? projection, Light? projector,
        VehicleLight[] lowBeam, VehicleLight[] highBeam, VehicleLight? trailerParking)
    {
        switch (phase)
        {
            case 2:
                lightsState = true;
                AimProjector(projection, projector, 5f, 50f);
                SetAll(highBeam, true);
                break;
            case 1:
                lightsState = true;
                AimProjector(projection, projector, 10f, 15f);
                SetAll(lowBeam, true);
                trailerParking?.TurnLight(true);
                break;
            case 0:
                lightsState = false;
                projection?.SetActive(false);
                SetAll(lowBeam, false);
                SetAll(highBeam, false);
                trailerParking?.TurnLight(false);
                break;
        }
    }

    /// <summary>Shows the headlight projector tilted down by <paramref name="pitch"/> degrees, reaching so far.</summary>
    public static void AimProjector(Entity? projection, Light? projector, float pitch, float reach)
    {
        if (projection == null) return;
        projection.SetActive(true);
        var e = projection.Transform.Euler;
        projection.Transform.Euler = new Vector3(pitch, e.Y, e.Z);
        if (projector != null) projector.Range = reach;
    }

    public static void SetAll(VehicleLight[] lamps, bool on)
    {
        for (int i = 0; i < lamps.Length; i++) lamps[i]?.TurnLight(on);
    }
}
