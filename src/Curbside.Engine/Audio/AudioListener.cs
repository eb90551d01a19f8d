namespace Curbside.Engine;

/// <summary>The ears of the world (usually on the main camera). The static members reach the current runtime's
/// master volume and pause switch (<see cref="Runtime.Audio"/>), as game code expects to find them here.</summary>
public sealed class AudioListener : Component
{
    static AudioWorld? W => Runtime.Current?.Audio;

    /// <summary>0..1 gain applied to every source (1 when no runtime runs).</summary>
    public static float MasterVolume
    {
        get => W?.MasterVolume ?? 1f;
        set { if (W is { } w) w.MasterVolume = value; }
    }

    /// <summary>Pauses every source that does not ignore the pause; they resume where they were.</summary>
    public static bool Paused
    {
        get => W?.Paused ?? false;
        set { if (W is { } w) w.Paused = value; }
    }

    /// <summary>The listener of the current runtime whose position spatial sounds are heard from.</summary>
    public static AudioListener? Current => W?.Listener;

    protected internal override void Enabled() => Owner!.Audio.Listener = this;
    protected internal override void Disabled() { var w = Owner!.Audio; if (w.Listener == this) w.Listener = null; }
}
