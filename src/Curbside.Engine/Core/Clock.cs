namespace Curbside.Engine;

/// <summary>Game time: scaled and unscaled clocks, frame time, time scale, frame count and the fixed physics step.</summary>
public sealed class Clock
{
    float _scale = 1f;
    float _fixedStep = 0.02f;

    /// <summary>Scaled seconds since start; stands still while the scale is 0.</summary>
    public float Now { get; internal set; }
    /// <summary>Unscaled seconds since start.</summary>
    public float RealNow { get; internal set; }
    /// <summary>Scaled frame time (the fixed step inside a physics step).</summary>
    public float Delta => InPhysicsStep ? _fixedStep : FrameDelta;
    internal float FrameDelta { get; set; }
    public float RealDelta { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }
    /// <summary>Longest frame time fed to the simulation; a stall does not turn into a huge step.</summary>
    public float MaxDelta { get; set; } = 0.25f;

    public float Scale
    {
        get => _scale;
        set => _scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public float FixedStep
    {
        get => _fixedStep;
        set
        {
            if (!(value > 0.0005f) || value > 1f) throw new ArgumentOutOfRangeException(nameof(value), "fixed step must be in (0.0005, 1] s");
            _fixedStep = value;
        }
    }
}

/// <summary>Static access to the running clock, for game code.</summary>
public static class Time
{
    static Clock C => Runtime.Current?.Clock ?? Fallback;
    static readonly Clock Fallback = new();

    public static float Now => C.Now;
    public static float RealNow => C.RealNow;
    public static float Delta => C.Delta;
    public static float RealDelta => C.RealDelta;
    public static int FrameCount => C.FrameCount;
    public static float Scale { get => C.Scale; set => C.Scale = value; }
    public static float FixedStep { get => C.FixedStep; set => C.FixedStep = value; }
}
