namespace Curbside.Engine;

/// <summary>The enabled audio sources and one-shot sounds the host plays. Without a sound device this state is
/// all there is: the game reads it back as if sound played.</summary>
public static class AudioWorld
{
    public static readonly ComponentSet<AudioSource> Sources = new();

    /// <summary>A fire-and-forget sound started by <see cref="AudioSource.PlayOneShot"/>.</summary>
    public readonly record struct OneShot(AudioSource Source, AudioClip Clip, float Volume);

    static readonly List<OneShot> PendingShots = new();

    /// <summary>True when a host plays sound (a device opened).</summary>
    public static bool HasDevice { get; set; }

    internal static void AddOneShot(in OneShot s) { lock (PendingShots) PendingShots.Add(s); }

    /// <summary>The host takes the one-shots queued since it last looked.</summary>
    public static void TakeOneShots(List<OneShot> into)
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
