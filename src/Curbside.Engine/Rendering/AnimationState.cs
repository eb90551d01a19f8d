namespace Curbside.Engine;

/// <summary>One clip's playback inside an <see cref="Animation"/>: time, speed, weight and whether it plays.</summary>
public sealed class AnimationState
{
    internal readonly ClipBinding Binding;
    internal float FadeTarget = 1;
    internal float FadeSpeed;
    internal bool Fresh;

    public string Name { get; }
    public AnimationClip Clip => Binding.Clip;
    /// <summary>Play time in seconds (grows past the length while looping).</summary>
    public float Time { get; set; }
    public float Speed { get; set; } = 1f;
    public float Weight { get; set; } = 1f;
    /// <summary>True while this state plays.</summary>
    public bool Enabled { get; set; }
    public bool Loop { get; set; }
    public float Length => Clip.Length;

    /// <summary>Time over length: 1 at the end of one pass; grows past 1 while looping.</summary>
    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0;
        set => Time = value * Length;
    }

    internal AnimationState(string name, ClipBinding binding)
    {
        Name = name;
        Binding = binding;
        Loop = binding.Clip.Loop;
    }
}
