namespace Splinerush.Engine;

/// <summary>A seeded stream of draws: float ranges include both ends, integer ranges exclude the upper end.</summary>
public sealed class RandomStream
{
    System.Random random;

    public RandomStream() { random = new System.Random(); }
    public RandomStream(int seed) { random = new System.Random(seed); }

    public void Seed(int seed) => random = new System.Random(seed);

    /// <summary>Uniform in [min, max], both ends reachable.</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 equally likely steps so that both ends can come up.
        const int Steps = 1 << 24;
        int step = random.Next(Steps + 1);
        if (step == Steps) return max; // min + (max - min) * 1 can round to a neighbour of max
        float v = min + (max - min) * (step / (float)Steps);
        // Rounding must never carry a value past either end.
        return min <= max ? Math.Clamp(v, min, max) : Math.Clamp(v, max, min);
    }

    /// <summary>Uniform in [min, max); returns min when max &lt;= min.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);
}

/// <summary>The engine's shared random generator: float ranges include both ends, integer ranges exclude the upper end.</summary>
public static class Rng
{
    static readonly RandomStream shared = new();

    public static void Seed(int seed) => shared.Seed(seed);

    /// <summary>Uniform in [min, max], both ends reachable.</summary>
    public static float Range(float min, float max) => shared.Range(min, max);

    /// <summary>Uniform in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => shared.Range(min, max);

    /// <summary>Uniform in [0, 1].</summary>
    public static float value => Range(0f, 1f);
    /// <summary>True with probability <paramref name="p"/>: never for 0 or less, always for 1 or more.</summary>
    public static bool Chance(float p) => p >= 1f || value < p;
}
