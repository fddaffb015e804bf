using Splinerush.Engine;

namespace Splinerush.Game.Race;

/// <summary>
/// The race's own random draws (the computer drivers' choices, turbine start angles), seeded once per race: menus,
/// sounds and camera shakes draw from the shared generator as often as frames come, so they must not move these.
/// </summary>
public static class RaceRng
{
    static readonly RandomStream stream = new(0);

    /// <summary>The seed the current race runs on.</summary>
    public static int CurrentSeed { get; private set; }

    public static void Seed(int seed) { CurrentSeed = seed; stream.Seed(seed); }

    /// <summary>A seed for a new race, drawn from the shared generator (so a test that seeds it gets the same race).</summary>
    public static int NewSeed() => Rng.Range(0, int.MaxValue);

    /// <summary>
    /// A stream of its own for one part of the race's set-up (the grid's opponents), from the race seed: the same
    /// seed gives the same draws however often and whenever the set-up is made.
    /// </summary>
    public static RandomStream SetUpStream(int part) => new(unchecked(CurrentSeed * 31 + part));

    /// <summary>
    /// Starts the race's stream again from the seed and <paramref name="part"/>, the seed kept: what was drawn before
    /// (in however many steps a load or a menu took) no longer moves what is drawn after.
    /// </summary>
    public static void Restart(int part) => stream.Seed(unchecked(CurrentSeed * 31 + part));

    public static float Range(float min, float max) => stream.Range(min, max);
    public static int Range(int min, int max) => stream.Range(min, max);
}
