using System.Numerics;

namespace Curbside.Engine;

/// <summary>What the host paints behind the world: a gradient dome with sun, moon, stars and clouds. The time-of-day
/// sky fills it; nothing is drawn while <see cref="Enabled"/> is false.</summary>
public sealed class SkyLook
{
    public bool Enabled { get; set; }
    public Vector4 Zenith { get; set; }
    public Vector4 Horizon { get; set; }
    /// <summary>Unit vector toward the sun (its disc shows while above the horizon).</summary>
    public Vector3 ToSun { get; set; } = Vector3.UnitY;
    public Vector3 ToMoon { get; set; } = -Vector3.UnitY;
    public Vector4 SunColor { get; set; } = Colors.White;
    /// <summary>0 none, 1 a full starry night.</summary>
    public float Stars { get; set; }
    /// <summary>0 a clear sky, 1 overcast.</summary>
    public float Clouds { get; set; }
    public Vector4 CloudColor { get; set; } = Colors.White;
    /// <summary>Seconds of drift, so clouds move.</summary>
    public float CloudTime { get; set; }

    public void Reset()
    {
        Enabled = false; Zenith = Horizon = default; ToSun = Vector3.UnitY; ToMoon = -Vector3.UnitY; SunColor = Colors.White;
        Stars = 0; Clouds = 0; CloudColor = Colors.White; CloudTime = 0;
    }
}
