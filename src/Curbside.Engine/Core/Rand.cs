namespace Curbside.Engine;

/// <summary>A world's random source (<see cref="Runtime.Random"/>); seeded by the runtime so a scripted run repeats exactly.</summary>
public sealed class RandomSource
{
    Random _rng;

    public RandomSource(int seed) => _rng = new Random(seed);

    public void Seed(int seed) => _rng = new Random(seed);

    /// <summary>Uniform in [0, 1].</summary>
    public float Value => (float)_rng.NextDouble();

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_rng.NextDouble() * (max - min);

    /// <summary>Uniform int in [min, max); returns min when max &lt;= min.</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    public System.Numerics.Vector2 InsideUnitCircle
    {
        get
        {
            float a = Range(0, MathF.PI * 2), r = MathF.Sqrt(Value);
            return new System.Numerics.Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
}

/// <summary>The current runtime's random source, for game code.</summary>
public static class Rand
{
    static RandomSource R => Runtime.Current?.Random ?? throw new InvalidOperationException("no runtime: random numbers come from a running world");

    public static void Seed(int seed) => R.Seed(seed);
    /// <summary>Uniform in [0, 1].</summary>
    public static float Value => R.Value;
    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => R.Range(min, max);
    /// <summary>Uniform int in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => R.Range(min, max);
    public static System.Numerics.Vector2 InsideUnitCircle => R.InsideUnitCircle;
}
