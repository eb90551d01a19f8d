namespace Curbside.Engine.Vehicles;

/// <summary>
/// Makes an engine loop follow the drivetrain: pitch rises with rpm, volume with throttle and rpm. The listener's side
/// (inside the cabin or outside) sets the overall level.
/// </summary>
public sealed class EngineSound : Component, ITick
{
    /// <summary>Found on the entity or its parents at creation when not set.</summary>
    public Drivetrain? Drivetrain;
    /// <summary>The engine loop; found on the entity or its children at creation when not set.</summary>
    public AudioSource? Source;
    public float MinPitch = 0.6f;
    public float MaxPitch = 2.2f;
    public float IdleVolume = 0.35f;
    public float FullVolume = 1f;
    /// <summary>Level when the camera is in the cabin.</summary>
    public float InsideVolume = 0.55f;
    /// <summary>Level when the camera is outside.</summary>
    public float OutsideVolume = 1f;
    /// <summary>The game sets this from its camera mode.</summary>
    public bool Inside;
    /// <summary>Off: the loop is silent (a parked trailer, a held vehicle).</summary>
    public bool PlaySounds = true;

    float _throttle;
    float _pitch = 1f;
    float _volume;

    public float Pitch => _pitch;
    public float Volume => _volume;

    protected internal override void Created()
    {
        Drivetrain ??= Get<Drivetrain>() ?? GetInParent<Drivetrain>();
        Source ??= Get<AudioSource>() ?? GetInChildren<AudioSource>();
    }

    /// <summary>The controller feeds the applied throttle each frame.</summary>
    public void SetThrottle(float throttle) => _throttle = Mathx.Clamp01(throttle);

    public void Tick()
    {
        var d = Drivetrain;
        if (d == null) return;
        float r = Mathx.Clamp01(d.Rpm / MathF.Max(1f, d.MaxRpm));
        _pitch = Mathx.Lerp(MinPitch, MaxPitch, r);
        float level = Mathx.Lerp(IdleVolume, FullVolume, 0.6f * _throttle + 0.4f * r);
        // A stopped engine fades out as it spins down.
        if (!d.EngineRunning && !d.IsCranking) level *= Mathx.Clamp01(d.Rpm / 400f);
        _volume = PlaySounds ? level * (Inside ? InsideVolume : OutsideVolume) : 0f;
        var s = Source;
        if (s == null) return;
        s.Pitch = MathF.Max(0.05f, _pitch);
        s.Volume = _volume;
        if (_volume > 0.001f && !s.IsPlaying && s.Clip != null) s.Play();
    }
}
