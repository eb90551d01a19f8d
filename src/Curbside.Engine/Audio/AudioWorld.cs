namespace Curbside.Engine;

/// <summary>One runtime's enabled audio sources, one-shot sounds, listener, master volume and pause switch, which the
/// host plays. Without a sound device this state is all there is: the game reads it back as if sound played.</summary>
public sealed class AudioWorld
{
    public readonly ComponentSet<AudioSource> Sources = new();

    /// <summary>A fire-and-forget sound started by <see cref="AudioSource.PlayOneShot"/>.</summary>
    public readonly record struct OneShot(AudioSource Source, AudioClip Clip, float Volume);

    readonly List<OneShot> PendingShots = new();
    float _masterVolume = 1f;

    /// <summary>True when a host plays sound (a device opened).</summary>
    public bool HasDevice { get; set; }

    /// <summary>0..1 gain applied to every source.</summary>
    public float MasterVolume { get => _masterVolume; set => _masterVolume = float.IsNaN(value) ? 0 : Mathx.Clamp01(value); }
    /// <summary>Pauses every source that does not ignore the pause; they resume where they were.</summary>
    public bool Paused { get; set; }

    /// <summary>The listener whose position spatial sounds are heard from (the last enabled one).</summary>
    public AudioListener? Listener { get; internal set; }

    internal void AddOneShot(in OneShot s) { lock (PendingShots) PendingShots.Add(s); }

    /// <summary>The host takes the one-shots queued since it last looked.</summary>
    public void TakeOneShots(List<OneShot> into)
    {
        lock (PendingShots) { into.AddRange(PendingShots); PendingShots.Clear(); }
    }

    /// <summary>Gain of a spatial source at a distance: full within the minimum distance, then falling as
    /// minimum / distance, and silent past the maximum distance.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        minDistance = MathF.Max(minDistance, 0.01f);
        if (distance <= minDistance) return 1f;
        if (distance >= maxDistance) return 0f;
        float g = minDistance / distance;
        // Fade the last tenth to zero so a source does not cut off at the edge.
        float edge = maxDistance * 0.9f;
        if (distance > edge) g *= (maxDistance - distance) / (maxDistance - edge);
        return g;
    }
}
