namespace Curbside.Engine;

/// <summary>The game's one random source; seeded by the runtime so a scripted run repeats exactly.</summary>
public static class Rand
{
    static Random _rng = new(1);

    public static void Seed(int seed) => _rng = new Random(seed);

    /// <summary>Uniform in [0, 1].</summary>
    public static float Value => (float)_rng.NextDouble();

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_rng.NextDouble() * (max - min);

    /// <summary>Uniform int in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    public static System.Numerics.Vector2 InsideUnitCircle
    {
        get
        {
            float a = Range(0, MathF.PI * 2), r = MathF.Sqrt(Value);
            return new System.Numerics.Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
}
