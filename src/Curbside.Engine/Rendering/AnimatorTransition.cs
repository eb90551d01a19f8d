namespace Curbside.Engine;

/// <summary>
/// A way from one state ("*" for any) to another, taken when every condition holds and, with an exit time, once the
/// source's normalised time has reached it. Triggers it used are reset when taken.
/// </summary>
public sealed class AnimatorTransition
{
    public string From { get; }
    public string To { get; }
    public float Duration { get; }
    /// <summary>Normalised time of the source the transition waits for; negative for none.</summary>
    public float ExitTime { get; }
    public AnimatorCondition[] Conditions { get; }

    public AnimatorTransition(string from, string to, float duration, float exitTime, AnimatorCondition[] conditions)
    {
        From = from; To = to; Duration = MathF.Max(0, duration); ExitTime = exitTime; Conditions = conditions ?? Array.Empty<AnimatorCondition>();
    }
}
