namespace Curbside.Engine;

/// <summary>The ears of the world (usually on the main camera), with the master volume and the pause switch.</summary>
public sealed class AudioListener : Component
{
    static float _masterVolume = 1f;

    /// <summary>0..1 gain applied to every source.</summary>
    public static float MasterVolume { get => _masterVolume; set => _masterVolume = float.IsNaN(value) ? 0 : Mathx.Clamp01(value); }
    /// <summary>Pauses every source that does not ignore the pause; they resume where they were.</summary>
    public static bool Paused { get; set; }

    /// <summary>The listener whose position spatial sounds are heard from (the last enabled one).</summary>
    public static AudioListener? Current { get; private set; }

    protected internal override void Enabled() => Current = this;
    protected internal override void Disabled() { if (Current == this) Current = null; }

    /// <summary>Back to full volume, not paused (tests).</summary>
    public static void Reset() { _masterVolume = 1f; Paused = false; }
}
