using Splinerush.Engine;
using Splinerush.Engine.Storage;

namespace Splinerush.Game.Data;

/// <summary>
/// The numbers that set how the race feels, read once from content/tuning.json (see docs/change-a-tuning-value.md).
/// A value missing, unreadable or outside its range keeps the built-in one below and says so in the log.
/// </summary>
public sealed class Tuning
{
    public sealed class Nitro
    {
        public float seconds { get; init; } = 5f;
        /// <summary>The HUD bar runs this much longer than the burst, so it is never seen empty while nitro still pushes.</summary>
        public float barExtraSeconds { get; init; } = 0.3f;
        public float boostForce { get; init; } = 80000f;
        public float maxSpeedMetresPerSecond { get; init; } = 80f;
    }

    public sealed class Drive
    {
        public float boostForce { get; init; } = 9200f;
        public float maxSpeedMetresPerSecond { get; init; } = 65f;
        /// <summary>Metres of lateral target per pixel of drag per second of step.</summary>
        public float dragGain { get; init; } = 2.25f;
        public float keySteerMetresPerSecond { get; init; } = 12f;
        /// <summary>The player's speed cap rises from this share of the race...</summary>
        public float lateBonusFromShare { get; init; } = 0.4f;
        /// <summary>...over this further share...</summary>
        public float lateBonusSpanShare { get; init; } = 0.25f;
        /// <summary>...by this much (a factor of 1 + gain at the end of the span).</summary>
        public float lateBonusGain { get; init; } = 0.3f;
    }

    public sealed class Shield
    {
        public float graceSeconds { get; init; } = 5f;
        public float reloadDelaySeconds { get; init; } = 0.5f;
    }

    public sealed class Pace
    {
        public float holdBackFromMetres { get; init; } = 40f;
        public float holdBackSpanMetres { get; init; } = 200f;
        public float holdBackMin { get; init; } = 0.88f;
        public float catchUpFromMetres { get; init; } = 0f;
        public float catchUpSpanMetres { get; init; } = 80f;
        public float catchUpMax { get; init; } = 1.2f;
        public float startCapMin { get; init; } = 0.85f;
        public float startCapMax { get; init; } = 1f;
        /// <summary>A risk taker ahead of the player eases off only from this far ahead (every other car from 300 m).</summary>
        public float riskTakerHoldBackFromMetres { get; init; } = 2000f;
    }

    public sealed class Obstacles
    {
        /// <summary>Obstacle clocks advance this much per physics step (not per second).</summary>
        public float clockPerStep { get; init; } = 0.018f;
        public float sawSpinDegreesPerStep { get; init; } = 4f;
    }

    /// <summary>What one difficulty does to the rivals.</summary>
    public sealed class Rivals
    {
        /// <summary>Their top speed as a share of the player's (HARD: of their own car's).</summary>
        public float topSpeedFactor { get; init; } = 1.15f;
        /// <summary>Scales the catch-up above 1 (aiPace.catchUpMax): 1 is the level loop's own.</summary>
        public float catchUpGain { get; init; } = 1f;
        /// <summary>How many rivals never ease off ahead of the player.</summary>
        public int riskTakers { get; init; }
    }

    public sealed class Difficulties
    {
        public Rivals easy { get; init; } = new() { topSpeedFactor = 1.08f, catchUpGain = 0.5f };
        public Rivals normal { get; init; } = new();
        public Rivals hard { get; init; } = new() { topSpeedFactor = 1.155f, catchUpGain = 1.05f, riskTakers = 7 };
        /// <summary>HARD: a rival's speed rating is at most what a player who upgrades as they go has: this on level 1...</summary>
        public float hardSpeedRatingLevel1 { get; init; } = 140f;
        /// <summary>...this much more each level...</summary>
        public float hardSpeedRatingPerLevel { get; init; } = 0.6f;
        /// <summary>...and never more than this (the starter car fully upgraded).</summary>
        public float hardSpeedRatingMax { get; init; } = 164f;
    }

    public sealed class Draft
    {
        /// <summary>The drafting car's speed cap while in a rival's slipstream, as a factor.</summary>
        public float speedGain { get; init; } = 1.05f;
    }

    public Nitro nitro { get; init; } = new();
    public Drive drive { get; init; } = new();
    public Shield shield { get; init; } = new();
    public Pace aiPace { get; init; } = new();
    public Obstacles obstacles { get; init; } = new();
    public Difficulties difficulty { get; init; } = new();
    public Draft draft { get; init; } = new();

    public const string RelativePath = "content/tuning.json";

    static Tuning current;

    /// <summary>The shipped tuning, read on first use.</summary>
    public static Tuning Current => current ??= Load(Path.Combine(AppContext.BaseDirectory, RelativePath));

    /// <summary>Tests try other numbers; null goes back to the shipped file.</summary>
    internal static void UseForTests(Tuning tuning) => current = tuning;

    const string BuiltIn = "the built-in values are used";

    public static Tuning Load(string path)
        => ShippedFile.TryReadText(path, "Tuning", out var text, BuiltIn) ? Parse(text, path) : new Tuning();

    public static Tuning Parse(string json, string origin = "tuning")
    {
        if (!ShippedFile.TryParse(json, origin, "Tuning", out Tuning t, BuiltIn)) return new Tuning();
        var problems = Problems(t).ToList();
        foreach (var p in problems) Log.Error($"Tuning '{origin}': {p}; {BuiltIn}");
        return problems.Count == 0 ? t : new Tuning();
    }

    /// <summary>Values no race could be played with: each named with its allowed range.</summary>
    public static IEnumerable<string> Problems(Tuning t)
    {
        if (t.nitro == null || t.drive == null || t.shield == null || t.aiPace == null || t.obstacles == null
            || t.difficulty?.easy == null || t.difficulty.normal == null || t.difficulty.hard == null || t.draft == null) { yield return "a section is null"; yield break; }
        static string Out(string name, float v, float lo, float hi) => float.IsFinite(v) && v >= lo && v <= hi ? null : $"{name} = {v} is outside {lo}..{hi}";
        var checks = new[]
        {
            Out("nitro.seconds", t.nitro.seconds, 0.5f, 30f),
            Out("nitro.barExtraSeconds", t.nitro.barExtraSeconds, 0f, 5f),
            Out("nitro.boostForce", t.nitro.boostForce, 0f, 1e6f),
            Out("nitro.maxSpeedMetresPerSecond", t.nitro.maxSpeedMetresPerSecond, 1f, 200f),
            Out("drive.boostForce", t.drive.boostForce, 0f, 1e6f),
            Out("drive.maxSpeedMetresPerSecond", t.drive.maxSpeedMetresPerSecond, 1f, 200f),
            Out("drive.dragGain", t.drive.dragGain, 0.01f, 100f),
            Out("drive.keySteerMetresPerSecond", t.drive.keySteerMetresPerSecond, 0.1f, 100f),
            Out("drive.lateBonusFromShare", t.drive.lateBonusFromShare, 0f, 1f),
            Out("drive.lateBonusSpanShare", t.drive.lateBonusSpanShare, 0.01f, 1f),
            Out("drive.lateBonusGain", t.drive.lateBonusGain, 0f, 2f),
            Out("shield.graceSeconds", t.shield.graceSeconds, 0f, 30f),
            Out("shield.reloadDelaySeconds", t.shield.reloadDelaySeconds, 0f, 10f),
            Out("aiPace.holdBackFromMetres", t.aiPace.holdBackFromMetres, 0f, 2000f),
            Out("aiPace.holdBackSpanMetres", t.aiPace.holdBackSpanMetres, 1f, 2000f),
            Out("aiPace.holdBackMin", t.aiPace.holdBackMin, 0.1f, 1f),
            Out("aiPace.catchUpFromMetres", t.aiPace.catchUpFromMetres, 0f, 2000f),
            Out("aiPace.catchUpSpanMetres", t.aiPace.catchUpSpanMetres, 1f, 2000f),
            Out("aiPace.catchUpMax", t.aiPace.catchUpMax, 1f, 3f),
            Out("aiPace.startCapMin", t.aiPace.startCapMin, 0.1f, 1f),
            Out("aiPace.startCapMax", t.aiPace.startCapMax, t.aiPace.startCapMin, 1.5f),
            Out("aiPace.riskTakerHoldBackFromMetres", t.aiPace.riskTakerHoldBackFromMetres, 0f, 100000f),
            Out("obstacles.clockPerStep", t.obstacles.clockPerStep, 0.001f, 1f),
            Out("obstacles.sawSpinDegreesPerStep", t.obstacles.sawSpinDegreesPerStep, 0f, 90f),
            Out("difficulty.hardSpeedRatingLevel1", t.difficulty.hardSpeedRatingLevel1, 1f, 400f),
            Out("difficulty.hardSpeedRatingPerLevel", t.difficulty.hardSpeedRatingPerLevel, 0f, 20f),
            Out("difficulty.hardSpeedRatingMax", t.difficulty.hardSpeedRatingMax, t.difficulty.hardSpeedRatingLevel1, 400f),
            Out("draft.speedGain", t.draft.speedGain, 1f, 1.5f),
        };
        checks = checks.Concat(RivalsProblems("easy", t.difficulty.easy)).Concat(RivalsProblems("normal", t.difficulty.normal))
            .Concat(RivalsProblems("hard", t.difficulty.hard)).ToArray();
        foreach (var c in checks) if (c != null) yield return c;
    }

    static IEnumerable<string> RivalsProblems(string name, Rivals r)
    {
        if (!(float.IsFinite(r.topSpeedFactor) && r.topSpeedFactor >= 0.5f && r.topSpeedFactor <= 2f)) yield return $"difficulty.{name}.topSpeedFactor = {r.topSpeedFactor} is outside 0.5..2";
        if (!(float.IsFinite(r.catchUpGain) && r.catchUpGain >= 0f && r.catchUpGain <= 5f)) yield return $"difficulty.{name}.catchUpGain = {r.catchUpGain} is outside 0..5";
        if (r.riskTakers < 0 || r.riskTakers > 31) yield return $"difficulty.{name}.riskTakers = {r.riskTakers} is outside 0..31";
    }
}
