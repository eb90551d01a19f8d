namespace Curbside.Engine.Services.Publisher;

public enum AdKind { Interstitial, Video }

/// <summary>How a shown video ended, as the video-ad network reports it.</summary>
public enum AdResult { Failed = 0, Skipped = 1, Finished = 2 }

/// <summary>
/// The house ad on screen: what it is, how long it runs and how far it got. The clock is unscaled time, so an ad
/// shown over a paused drive still counts down.
/// </summary>
public sealed class AdScreen
{
    internal AdScreen(AdKind kind, float length, Action<AdResult>? ended)
    {
        Kind = kind;
        Length = length;
        _ended = ended;
    }

    readonly Action<AdResult>? _ended;

    public AdKind Kind { get; }
    /// <summary>Seconds it runs (the interstitial's countdown, the video's length).</summary>
    public float Length { get; }
    public float Elapsed { get; internal set; }
    public float Remaining => MathF.Max(0f, Length - Elapsed);
    /// <summary>Whole seconds left, as the countdown shows them.</summary>
    public int RemainingWholeSeconds => (int)MathF.Ceiling(Remaining);
    /// <summary>The video ran to its end (a finished video stays up until it is closed).</summary>
    public bool Completed => Elapsed >= Length;
    /// <summary>An interstitial can be closed once its countdown ran out; a video at any time (early = skipped).</summary>
    public bool CanClose => Kind == AdKind.Video || Completed;

    internal AdResult Outcome => Kind == AdKind.Video && !Completed ? AdResult.Skipped : AdResult.Finished;
    internal void Report(AdResult r) => _ended?.Invoke(r);
}
