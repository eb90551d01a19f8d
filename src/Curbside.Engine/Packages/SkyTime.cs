using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// The time-of-day sky: from the hour and the weather it places the sun and the moon, colours the sky, the ambient
/// light and the haze, and fills the world's <see cref="SkyLook"/> for the host to paint. The sun light it is given
/// follows the sun by day and becomes pale moonlight at night.
/// </summary>
public sealed class SkyTime : Behaviour, ITick
{
    float _hour = 12f;

    /// <summary>Hour of day, 0 up to 24 (wrapped).</summary>
    public float Hour
    {
        get => _hour;
        set
        {
            float h = float.IsFinite(value) ? value % 24f : 12f;
            _hour = h < 0 ? h + 24f : h;
        }
    }

    /// <summary>Cloud and air settings; taken from the same entity when not set.</summary>
    public SkyWeather? Weather { get; set; }
    /// <summary>The scene's sun light, turned and coloured by the sky.</summary>
    public Light? SunLight { get; set; }
    /// <summary>Compass bearing of sunrise in degrees (the sun crosses the sky from there).</summary>
    public float SunriseBearing { get; set; } = 80f;
    /// <summary>Highest sun elevation in degrees (at noon).</summary>
    public float NoonElevation { get; set; } = 62f;
    /// <summary>Whether the haze takes the horizon's colour (the world fades into the sky).</summary>
    public bool ColorFog { get; set; } = true;

    /// <summary>Toward the sun, toward the moon (unit vectors).</summary>
    public Vector3 ToSun { get; private set; } = Vector3.UnitY;
    public Vector3 ToMoon { get; private set; } = -Vector3.UnitY;
    /// <summary>0 at night, 1 in full day.</summary>
    public float Daylight { get; private set; } = 1f;
    /// <summary>The sky's colour near the horizon now (mirrors and plain clears use it).</summary>
    public Vector4 SkyColor { get; private set; }

    static readonly Vector3 DayZenith = new(0.22f, 0.45f, 0.85f), DayHorizon = new(0.68f, 0.80f, 0.94f);
    static readonly Vector3 DuskZenith = new(0.20f, 0.25f, 0.50f), DuskHorizon = new(0.96f, 0.55f, 0.32f);
    static readonly Vector3 NightZenith = new(0.008f, 0.012f, 0.035f), NightHorizon = new(0.035f, 0.05f, 0.10f);
    static readonly Vector3 Overcast = new(0.58f, 0.61f, 0.65f);

    protected internal override void Created()
    {
        Weather ??= Get<SkyWeather>();
        Apply();
    }

    public void Tick()
    {
        var look = (Owner ?? Runtime.Current)?.Render.Settings.Sky;
        if (look != null) look.CloudTime += Time.Delta;
        Apply();
    }

    protected internal override void Disabled()
    {
        var s = (Owner ?? Runtime.Current)?.Render.Settings;
        if (s != null) s.Sky.Enabled = false;
    }

    /// <summary>Works the sky out for the current hour and weather and writes it into the world's settings.</summary>
    public void Apply()
    {
        var settings = (Owner ?? Runtime.Current)?.Render.Settings;
        float cover = Weather?.Cover ?? 0.2f, haze = Weather?.Haze ?? 0f;

        ToSun = SunDirection(_hour);
        // The moon rides roughly opposite the sun, a little higher so it shows over the city at night.
        ToMoon = Vector3.Normalize(new Vector3(-ToSun.X, MathF.Max(-ToSun.Y, 0.05f) * 0.9f + 0.15f, -ToSun.Z + 0.2f));
        float elev = ToSun.Y;
        Daylight = Smooth(-0.12f, 0.2f, elev);
        float dusk = Mathx.Clamp01(1f - MathF.Abs(elev - 0.04f) / 0.28f);

        var zenith = Vector3.Lerp(NightZenith, DayZenith, Daylight);
        var horizon = Vector3.Lerp(NightHorizon, DayHorizon, Daylight);
        zenith = Vector3.Lerp(zenith, DuskZenith, dusk * 0.5f);
        horizon = Vector3.Lerp(horizon, DuskHorizon, dusk * 0.75f);
        // Clouds and haze grey the sky toward a flat dome, as bright as the hour allows; a fog's air (the thickest
        // haze) leaves no blue at all, since the fog takes the horizon's colour.
        float grey = Mathx.Clamp01(cover * cover * 0.9f + haze * 0.6f + MathF.Max(haze - 0.6f, 0f) * 2f);
        var flat = Overcast * (0.06f + 0.94f * Daylight);
        zenith = Vector3.Lerp(zenith, flat * 0.92f, grey);
        horizon = Vector3.Lerp(horizon, flat, grey);

        var skyColor = new Vector4(horizon, 1);
        SkyColor = skyColor;
        if (settings == null) return;

        float dim = 1f - 0.72f * cover * cover - 0.35f * haze;
        var warm = Vector3.Lerp(new Vector3(1f, 0.97f, 0.9f), new Vector3(1f, 0.62f, 0.38f), dusk);
        if (SunLight != null)
        {
            if (elev > -0.02f)
            {
                SunLight.Transform.Rotation = LookRotation(-ToSun);
                SunLight.Color = new Vector4(warm, 1);
                SunLight.Intensity = 1.15f * Smooth(-0.02f, 0.12f, elev) * MathF.Max(dim, 0.2f);
            }
            else
            {
                // Moonlight: faint, cold, from the moon's side; it keeps night streets readable.
                SunLight.Transform.Rotation = LookRotation(-ToMoon);
                SunLight.Color = new Vector4(0.55f, 0.65f, 0.95f, 1);
                SunLight.Intensity = 0.16f * (1f - 0.7f * cover);
            }
        }

        var ambDay = new Vector3(0.40f, 0.42f, 0.47f) * (0.85f + 0.3f * grey);
        var ambNight = new Vector3(0.07f, 0.08f, 0.13f);
        settings.AmbientColor = new Vector4(Vector3.Lerp(ambNight, ambDay, Daylight), 1);
        settings.SkyColor = skyColor;
        if (ColorFog) settings.FogColor = skyColor;

        var look = settings.Sky;
        look.Enabled = true;
        look.Zenith = new Vector4(zenith, 1);
        look.Horizon = skyColor;
        look.ToSun = ToSun;
        look.ToMoon = ToMoon;
        look.SunColor = new Vector4(warm * (1f - 0.85f * grey), elev > -0.05f ? 1f - grey * 0.9f : 0f);
        look.Stars = (1f - Daylight) * (1f - cover) * (1f - haze);
        look.Clouds = cover;
        var cloudLit = Vector3.Lerp(new Vector3(0.05f, 0.055f, 0.08f), new Vector3(1f, 0.98f, 0.96f), Daylight);
        cloudLit = Vector3.Lerp(cloudLit, cloudLit * new Vector3(1f, 0.75f, 0.6f), dusk * 0.6f);
        look.CloudColor = new Vector4(Vector3.Lerp(cloudLit, flat * 1.05f, cover * 0.7f), 1);
    }

    /// <summary>Toward the sun at an hour: it rises at 6, stands highest at 12 and sets at 18.</summary>
    public Vector3 SunDirection(float hour)
    {
        float a = (hour - 6f) / 12f * MathF.PI;   // 0 at sunrise, π at sunset
        float b = SunriseBearing * Mathx.Deg2Rad;
        var east = new Vector3(MathF.Sin(b), 0, MathF.Cos(b));
        var south = new Vector3(-east.Z, 0, east.X);
        float top = NoonElevation * Mathx.Deg2Rad;
        var up = Vector3.UnitY * MathF.Sin(top) + south * MathF.Cos(top);
        return Vector3.Normalize(east * MathF.Cos(a) + up * MathF.Sin(a));
    }

    static float Smooth(float e0, float e1, float x)
    {
        float t = Mathx.Clamp01((x - e0) / (e1 - e0));
        return t * t * (3 - 2 * t);
    }

    // Forward along dir: the light's forward is the direction it shines.
    static Quaternion LookRotation(Vector3 dir)
    {
        float yaw = MathF.Atan2(dir.X, dir.Z) * Mathx.Rad2Deg;
        float pitch = -MathF.Asin(Mathx.Clamp(dir.Y, -1f, 1f)) * Mathx.Rad2Deg;
        return Mathx.Euler(pitch, yaw, 0);
    }
}
