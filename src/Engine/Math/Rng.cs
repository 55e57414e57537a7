namespace Bladebound.Engine;

/// <summary>A seedable random source: int ranges are [min, max), float ranges [min, max].</summary>
public sealed class Rng(int seed)
{
    private System.Random _r = new(seed);

    public void Reseed(int seed) => _r = new System.Random(seed);

    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : _r.Next(minInclusive, maxExclusive);

    public float Range(float min, float max)
    {
        // Include the upper bound: pick from 2^24 + 1 evenly spaced points.
        const int steps = 1 << 24;
        float t = _r.Next(steps + 1) / (float)steps;
        return min + (max - min) * t;
    }

    public float value => Range(0f, 1f);

    public Vector2 insideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.PI * 2f), r = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
}

/// <summary>The run's shared random source (seed it with <see cref="InitState"/> for repeatable tests).</summary>
public static class RandomValue
{
    private static Rng R => EngineContext.Current.Random;
    public static void InitState(int seed) => R.Reseed(seed);
    public static int Range(int minInclusive, int maxExclusive) => R.Range(minInclusive, maxExclusive);
    public static float Range(float min, float max) => R.Range(min, max);
    public static float value => R.value;
    public static Vector2 insideUnitCircle => R.insideUnitCircle;
}
