using Curbside.Engine;
using Curbside.Engine.Vehicles;

namespace Curbside.Game.Gameplay;

/// <summary>
/// A truck's range gearbox: it skips drivetrain gears low down (second, fourth, sixth, eighth forward) and steps one
/// at a time at the top, shifting on its own engine speeds once the drivetrain's shift time has passed.
/// </summary>
public sealed class TruckTransmission : Behaviour, ITick
{
    public Drivetrain? drivetrain;
    public float MaxEngineRPM = 1800f;
    public float MinEngineRPM = 600f;
    public float last_update;

    /// <summary>The gears the box uses, lowest first; gear numbers are the drivetrain's (2 is first forward).</summary>
    static readonly int[] Steps = { 3, 5, 7, 9, 10, 11, 12, 13 };

    protected override void Begin()
    {
        if (drivetrain == null) return;
        // The range box does the shifting; the drivetrain's own automatic would step through the skipped gears.
        drivetrain.Automatic = false;
        drivetrain.SetGearNow(3);
    }

    public void Tick()
    {
        if (drivetrain == null || Time.Now - last_update <= drivetrain.ShiftTime) return;
        int gear = drivetrain.Gear;
        if (drivetrain.Rpm >= MaxEngineRPM) gear = Up(gear);
        if (drivetrain.Rpm <= MinEngineRPM) gear = Down(gear);
        if (gear != drivetrain.Gear) drivetrain.SetGearNow(gear);
        last_update = Time.Now;
    }

    /// <summary>The next gear up the list; the top gear and gears off the list stay.</summary>
    public static int Up(int gear)
    {
        int i = Array.IndexOf(Steps, gear);
        return i < 0 || i == Steps.Length - 1 ? gear : Steps[i + 1];
    }

    /// <summary>The next gear down the list; the lowest and gears off the list stay.</summary>
    public static int Down(int gear)
    {
        int i = Array.IndexOf(Steps, gear);
        return i <= 0 ? gear : Steps[i - 1];
    }
}
