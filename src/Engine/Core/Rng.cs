namespace Splinerush.Engine;

/// <summary>The engine's random generator: float ranges include both ends, integer ranges exclude the upper end.</summary>
public static class Rng
{
    static System.Random random = new();

    public static void Seed(int seed) => random = new System.Random(seed);

    /// <summary>Uniform in [min, max], both ends reachable.</summary>
    public static float Range(float min, float max)
    {
        // 2^24 + 1 equally likely steps so that both ends can come up.
        const int Steps = 1 << 24;
        float t = random.Next(Steps + 1) / (float)Steps;
        return min + (max - min) * t;
    }

    /// <summary>Uniform in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>Uniform in [0, 1].</summary>
    public static float value => Range(0f, 1f);
    public static bool Chance(float p) => value < p;
}
