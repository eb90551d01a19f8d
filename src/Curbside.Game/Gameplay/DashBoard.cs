using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Vehicles;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The cabin's instruments: rev and speed needles turned about their local Z, and a digital read-out in km/h. Sits on
/// a direct child of the vehicle and reads the vehicle's drivetrain late in each frame.
/// </summary>
public sealed class DashBoard : Behaviour, ILateTick
{
    public enum SpeedoMeterType { RigidBody = 0, Wheel = 1 }

    /// <summary>Rev needle angle at 0 rpm, degrees.</summary>
    public float tachoMeterNeedleAngle;
    public float actualtachoMeterNeedleAngle;
    /// <summary>Degrees of rev needle per 10 rpm.</summary>
    public float RPMFactor = 3.5714f;
    /// <summary>Speed needle angle at standstill, degrees.</summary>
    public float speedoMeterNeedleAngle;
    public float actualspeedoMeterNeedleAngle;
    /// <summary>Degrees of speed needle per km/h.</summary>
    public float speedoMeterFactor;
    public SpeedoMeterType speedoMeterType = SpeedoMeterType.RigidBody;
    public Text3D? digitalSpeedoOnBoard;
    public Entity? tachoMeterNeedleOnBoard, speedoMeterNeedleOnBoard;
    public Drivetrain? drivetrain;
    /// <summary>This frame's speed, km/h.</summary>
    public float speedoMeterVelo;
    /// <summary>This frame's speed, m/s, without sign.</summary>
    public float absVelo;

    /// <summary>The whole km/h the read-out shows, so its text is only rebuilt when that changes.</summary>
    int _shownKmh = -1;

    protected override void Created()
    {
        drivetrain = Entity.Parent?.Get<Drivetrain>();
    }

    public void LateTick()
    {
        float v = drivetrain == null ? 0f
            : speedoMeterType == SpeedoMeterType.Wheel ? drivetrain.DrivenWheelSpeed : drivetrain.Velocity;
        absVelo = MathF.Abs(v);
        speedoMeterVelo = absVelo * 3.6f;
        if (RPMFactor < 0f) RPMFactor = 0f;
        if (drivetrain != null)
        {
            actualtachoMeterNeedleAngle = tachoMeterNeedleAngle + drivetrain.Rpm * (RPMFactor / 10f);
            actualspeedoMeterNeedleAngle = speedoMeterVelo * speedoMeterFactor + speedoMeterNeedleAngle;
        }
        if (float.IsNaN(actualtachoMeterNeedleAngle)) return;
        Turn(tachoMeterNeedleOnBoard, actualtachoMeterNeedleAngle);
        Turn(speedoMeterNeedleOnBoard, actualspeedoMeterNeedleAngle);
        if (digitalSpeedoOnBoard != null)
        {
            // A speed beyond int range is no speed worth showing digit by digit; it reads as the largest.
            int kmh = speedoMeterVelo >= int.MaxValue ? int.MaxValue : (int)speedoMeterVelo;
            if (kmh != _shownKmh || digitalSpeedoOnBoard.Text.Length == 0)
            {
                _shownKmh = kmh;
                digitalSpeedoOnBoard.Text = ReadOut(kmh);
            }
        }
    }

    /// <summary>Whole km/h with at least three digits, then "KM" (the read-out is metric whatever the settings say).</summary>
    public static string ReadOut(int kmh) => kmh.ToString("000", CultureInfo.InvariantCulture) + "KM";

    static void Turn(Entity? needle, float angle)
    {
        if (needle == null) return;
        var e = needle.Transform.LocalEuler;
        needle.Transform.LocalEuler = new Vector3(e.X, e.Y, angle);
    }
}
