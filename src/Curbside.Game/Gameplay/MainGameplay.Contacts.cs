using Curbside.Engine;

namespace Curbside.Game.Gameplay;

// What the vehicle's contacts ask of the drive: the passenger's mood, the passenger's voice, the arrival at the
// destination, and the mood lost to speeding.
public sealed partial class MainGameplay
{
    public const float SpeedingKmh = 90f;
    public const float SpeedingEvery = 6f;
    public const float SpeedingMoodLoss = 0.1f;

    // Mood steps are tenths: a step that lands a hair below zero through rounding still counts, and reads as 0.
    const float MoodSlack = 1e-4f;

    /// <summary>While a passenger is aboard, lowers the mood by <paramref name="m"/> unless that would go below 0.</summary>
    public void DecreaseMood(float m)
    {
        if (!passenger_onboard) return;
        LowerMood(m);
    }

    /// <summary>The destination's trigger was entered (career drives).</summary>
    public void EnteredFinish()
    {
        enteredfinish = true;
        last_update_finish = Time.Now;
    }

    /// <summary>Asks for a passenger voice clip, while a passenger is aboard.</summary>
    public void PlayRandomHumanSound()
    {
        if (!passenger_onboard) return;
        last_update_rndsoundhuman = Time.Now;
        play_random_human_sound = true;
    }

    partial void RideSpeeding() => Speeding();

    /// <summary>The frame loop's speeding step: above 90 km/h a passenger loses mood every 6 s.</summary>
    public void Speeding()
    {
        float kmh = vController?.vehicleSpeed_Km ?? 0f;
        float now = Time.Now;
        if (kmh <= SpeedingKmh || now - last_update_speeding <= SpeedingEvery) return;
        if (passenger_onboard) LowerMood(SpeedingMoodLoss);
        last_update_speeding = now;
    }

    void LowerMood(float m)
    {
        float next = mood_pass_value - m;
        if (next < -MoodSlack) return;
        mood_pass_value = next < 0f ? 0f : next;
    }
}
