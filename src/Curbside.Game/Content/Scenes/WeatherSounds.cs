using Curbside.Engine;

namespace Curbside.Game.Content.Scenes;

/// <summary>
/// The rain's hiss and the thunder's rumbles, made from seeded noise when first asked for, so the game ships no
/// sound files for them and every run sounds the same. Clips are shared read-only by every world.
/// </summary>
public static class WeatherSounds
{
    const int Rate = AudioClip.SynthRate;
    public const float RainLoopSeconds = 3f;
    public const int ThunderCount = 3;

    static readonly Lazy<AudioClip> RainClip = new(() => AudioClip.FromSamples("rain", Rain(RainLoopSeconds, 4711)));
    static readonly Lazy<AudioClip[]> ThunderClips = new(() =>
    {
        var clips = new AudioClip[ThunderCount];
        // A close crack with a long tail, a far low roll, and one between.
        for (int i = 0; i < clips.Length; i++) clips[i] = AudioClip.FromSamples("thunder_" + i, Thunder(3.5f + i * 1.2f, 1f - i * 0.4f, (uint)(9001 + i * 77)));
        return clips;
    });

    /// <summary>The rain's loop: it joins end to start without a click.</summary>
    public static AudioClip RainLoop => RainClip.Value;

    /// <summary>A fresh array of the thunder clips (the clips themselves are shared).</summary>
    public static AudioClip[] Thunder() => (AudioClip[])ThunderClips.Value.Clone();

    /// <summary>Rain: a band of noise for the wash of drops far and near, patters of single drops over it, and a slow
    /// swell so the loop does not sound like a steady tone. The tail is cross-faded into the head to loop cleanly.</summary>
    public static short[] Rain(float seconds, uint seed)
    {
        int n = (int)(seconds * Rate), fade = Rate / 4;
        var raw = new double[n + fade];
        var rng = new Noise(seed);
        double low = 0, lower = 0, drop = 0, dropEnv = 0, dropLow = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            double w = rng.Next();
            // band: a low-pass at a few kHz minus a slower one takes out the rumble under the hiss
            low += (w - low) * 0.45;
            lower += (w - lower) * 0.04;
            double hiss = low - lower;
            // single drops: a short bright tick now and then, some louder than others
            if (rng.Unit() < 0.0016) { dropEnv = 0.3 + 0.7 * rng.Unit(); }
            dropEnv *= 0.992;
            drop = rng.Next() * dropEnv;
            dropLow += (drop - dropLow) * 0.6;
            double t = i / (double)Rate;
            // whole cycles over the loop, so the swell joins at the seam too
            double swell = 0.85 + 0.15 * Math.Sin(Math.Tau * t * 2 / seconds) + 0.05 * Math.Sin(Math.Tau * t * 5 / seconds + 1.3);
            raw[i] = hiss * 0.9 * swell + dropLow * 0.35;
        }
        var s = new double[n];
        for (int i = 0; i < n; i++) s[i] = raw[i];
        for (int i = 0; i < fade; i++)
        {
            double k = i / (double)fade;
            s[i] = raw[i] * k + raw[n + i] * (1 - k);
        }
        return ToSamples(s, 0.6);
    }

    /// <summary>Thunder: an optional crack (bright noise, quick fade) then a rumble of deep noise whose loudness comes
    /// in a few rolling bursts and dies away. <paramref name="close"/> 1 is overhead, 0 far away (no crack, deeper).</summary>
    public static short[] Thunder(float seconds, float close, uint seed)
    {
        int n = (int)(seconds * Rate);
        var s = new double[n];
        var rng = new Noise(seed);
        // the rolls: start times and strengths, the first at once
        int rolls = 3 + (int)(rng.Unit() * 3);
        var at = new double[rolls];
        var strength = new double[rolls];
        for (int r = 0; r < rolls; r++)
        {
            // later rolls come from farther along the bolt: quieter
            at[r] = r == 0 ? 0.05 : 0.15 + rng.Unit() * seconds * 0.35;
            strength[r] = r == 0 ? 1 : (0.4 + 0.5 * rng.Unit()) * Math.Exp(-at[r] / (seconds * 0.4));
        }
        double brown = 0, deep = 0, deeper = 0, crack = 0;
        double deepCut = 0.012 + 0.02 * close;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double w = rng.Next();
            brown = (brown + w * 0.08) * 0.995;
            deep += (brown - deep) * deepCut;
            deeper += (deep - deeper) * 0.3;
            double env = 0;
            for (int r = 0; r < rolls; r++)
            {
                double dt = t - at[r];
                if (dt < 0) continue;
                // a soft rise over a tenth of a second, then a decay of about a second
                env += strength[r] * (1 - Math.Exp(-dt / 0.1)) * Math.Exp(-dt / (0.6 + 0.1 * r));
            }
            double tail = Math.Min(1, (seconds - t) / 0.4);   // always end in silence
            crack += (w - crack) * 0.5;
            double crackEnv = close * Math.Exp(-t / 0.09) * (t < 0.004 ? t / 0.004 : 1);
            s[i] = (deeper * 6 * env + crack * crackEnv * 2.0) * tail;
        }
        return ToSamples(s, 0.9);
    }

    // Scaled so the loudest sample reaches the given peak.
    static short[] ToSamples(double[] v, double peak)
    {
        double max = 1e-9;
        foreach (var x in v) max = Math.Max(max, Math.Abs(x));
        var s = new short[v.Length];
        double k = peak / max * 32767;
        for (int i = 0; i < v.Length; i++) s[i] = (short)Math.Clamp(v[i] * k, -32767, 32767);
        return s;
    }

    // xorshift: the sounds must not draw from the game's seeded random sequence.
    struct Noise
    {
        uint _s;
        public Noise(uint seed) { _s = seed | 1u; }
        public double Unit() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return (_s & 0xFFFFFF) / (double)0x1000000; }
        public double Next() => Unit() * 2 - 1;
    }
}
