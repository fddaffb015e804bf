using Splinerush.Engine;
using Splinerush.Game.Race;

namespace Splinerush.Game.Trial;

/// <summary>The medals of a level, worst to best; each also stands for the time it asks for.</summary>
public enum Medal { None = 0, Bronze = 1, Silver = 2, Gold = 3, Author = 4 }

/// <summary>A level's four target times in whole milliseconds, as its file stores them.</summary>
public sealed class LevelMedals
{
    public int bronze, silver, gold, author;

    public int TimeOf(Medal m) => m switch
    {
        Medal.Bronze => bronze,
        Medal.Silver => silver,
        Medal.Gold => gold,
        Medal.Author => author,
        _ => 0,
    };

    /// <summary>The best medal a finish in <paramref name="ms"/> earns; None for no finish.</summary>
    public Medal Earned(int ms)
    {
        if (ms <= 0) return Medal.None;
        for (var m = Medal.Author; m >= Medal.Bronze; m--)
            if (ms <= TimeOf(m)) return m;
        return Medal.None;
    }

    /// <summary>The next medal above <paramref name="held"/>; None once the author time is beaten.</summary>
    public static Medal Next(Medal held) => held >= Medal.Author ? Medal.None : held + 1;

    public LevelMedals Copy() => new() { bronze = bronze, silver = silver, gold = gold, author = author };

    public override string ToString() => $"bronze {bronze} silver {silver} gold {gold} author {author}";
}

/// <summary>
/// Where medal times come from and how bad ones are mended: from a level's length when a file has none or
/// has times that cannot be right (negative, out of order, faster than the fastest car could drive it).
/// </summary>
public static class MedalTimes
{
    /// <summary>The fastest any car goes (nitro's cap): no finish can beat the length at this speed.</summary>
    public static float FastestCarSpeed => PlayerControlRules.NitroMaxSpeed;
    /// <summary>An author time from the length alone: a good run's average speed.</summary>
    public const float AuthorAverageSpeed = 70f;
    public const double GoldFactor = 1.07, SilverFactor = 1.25, BronzeFactor = 1.5;

    /// <summary>The medals a run of <paramref name="authorMs"/> proposes: each rounded up to a tenth of a second.</summary>
    public static LevelMedals Propose(int authorMs)
    {
        int author = RoundUp(authorMs);
        return new LevelMedals
        {
            author = author,
            gold = RoundUp(author * GoldFactor),
            silver = RoundUp(author * SilverFactor),
            bronze = RoundUp(author * BronzeFactor),
        };
    }

    static int RoundUp(double ms) => (int)(Math.Ceiling(Math.Round(ms, 3) / 100.0) * 100.0);

    /// <summary>The medals a level of <paramref name="metres"/> gets when its file has none that can be used.</summary>
    public static LevelMedals FromLength(float metres) => Propose((int)Math.Ceiling(Math.Max(metres, 1f) / AuthorAverageSpeed * 1000.0));

    /// <summary>The shortest time a level of <paramref name="metres"/> can be driven in.</summary>
    public static int ImpossibleBelowMs(float metres) => (int)Math.Floor(Math.Max(metres, 0f) / FastestCarSpeed * 1000.0);

    /// <summary>Why the times cannot be used as they are; null when they can.</summary>
    public static string Problem(LevelMedals m, float metres)
    {
        if (m == null) return "it has no medal times";
        if (m.bronze <= 0 || m.silver <= 0 || m.gold <= 0 || m.author <= 0) return $"a medal time is missing or negative ({m})";
        if (!(m.author <= m.gold && m.gold <= m.silver && m.silver <= m.bronze)) return $"the medal times are out of order ({m})";
        if (m.author < ImpossibleBelowMs(metres)) return $"the author time {m.author} ms is faster than {metres:0} m at {FastestCarSpeed} m/s";
        return null;
    }

    /// <summary>The times to race against: the file's own when usable, otherwise from the length, with a log line.</summary>
    public static LevelMedals Mended(LevelMedals m, float metres, string source)
    {
        string problem = Problem(m, metres);
        if (problem == null) return m;
        var made = FromLength(metres);
        Log.Info($"Level '{source}': {problem}; medals from its length of {metres:0} m: {made}.");
        return made;
    }
}
