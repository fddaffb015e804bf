using System.Globalization;
using Splinerush.Game.Localization;

namespace Splinerush.Game.Trial;

/// <summary>Ways to play over the same race scene: who races, what pays, what is saved.</summary>
public enum PlayKind { Loop, TimeTrial, Daily, MyLevel }

/// <summary>
/// The way the next race is played. The level loop races the field and moves the progress record; a Time Trial
/// (and the daily challenge, one of them) puts the player's car alone on a chosen level with its ghost.
/// </summary>
public sealed class RaceMode
{
    public static readonly RaceMode Loop = new(PlayKind.Loop, 0, default);

    public readonly PlayKind kind;
    /// <summary>The level number raced (Time Trial and daily); the loop races the progress record's level.</summary>
    public readonly int level;
    public readonly DateOnly day;
    /// <summary>A player's own level: its file and its name (the record follows its course, see <see cref="Levels.LevelValidation.RecordIdOf"/>).</summary>
    public readonly string file, name;

    RaceMode(PlayKind kind, int level, DateOnly day, string file = null, string name = null)
    {
        this.kind = kind; this.level = level; this.day = day; this.file = file; this.name = name;
    }

    public static RaceMode TimeTrial(int level) => new(PlayKind.TimeTrial, Math.Max(1, level), default);
    public static RaceMode Daily(DateOnly day, int level) => new(PlayKind.Daily, Math.Max(1, level), day);
    /// <summary>A Time Trial on a level from My levels.</summary>
    public static RaceMode MyLevel(string file, string name) => new(PlayKind.MyLevel, 1, default, file, name);

    /// <summary>Medals pay coins on the game's own levels only: anyone can write a level file's medal times.</summary>
    public bool MedalsPay => kind != PlayKind.MyLevel;

    public bool IsTrial => kind != PlayKind.Loop;
    /// <summary>Only the loop races the computer drivers and moves the level record on.</summary>
    public bool Rivals => kind == PlayKind.Loop;

    /// <summary>Where the run's best time, ghost and medals are kept: the level's own, or the day's for the daily challenge.</summary>
    public string RecordId(string levelId) => kind == PlayKind.Daily ? DailyChallenge.RecordId(day, levelId) : levelId;
}

/// <summary>The start of a Time Trial: 3-2-1-GO, a launch for throttle pressed just at GO, a stall for a jump start.</summary>
public static class LaunchRules
{
    /// <summary>Seconds between the countdown's numbers; "3" shows at 0, "1" at 2, GO at 3.</summary>
    public const float Interval = 1f;
    public const float OneAt = 2f * Interval, GoAt = 3f * Interval;
    /// <summary>How close to GO a press must come for the launch.</summary>
    public const float Window = 0.15f;
    public const float StallSeconds = 0.5f;
    /// <summary>Forward speed the launch adds at once, metres a second.</summary>
    public const float LaunchSpeed = 12f;

    public enum Launch { Normal, Perfect, Stall }

    /// <summary>
    /// <paramref name="heldBeforeOne"/>: the throttle was down at some moment before "1" showed.
    /// <paramref name="pressedAt"/>: seconds from GO of the press that held the throttle down at GO, or of the first
    /// press after it; null when there was none (yet).
    /// </summary>
    public static Launch Judge(bool heldBeforeOne, float? pressedAt)
    {
        if (heldBeforeOne) return Launch.Stall;
        if (pressedAt is float t && MathF.Abs(t) <= Window + 1e-4f) return Launch.Perfect;
        return Launch.Normal;
    }
}

/// <summary>
/// The run's times at each checkpoint past the start, compared with the best run's as they come. Made once per
/// level; a run passes the gates in order (a respawn behind one does not pass it again).
/// </summary>
public sealed class SplitBoard
{
    float[] gates = Array.Empty<float>();
    int[] times = Array.Empty<int>();
    IReadOnlyList<int> best = Array.Empty<int>();
    int next;

    public int Count => gates.Length;
    public float[] Gates => gates;
    public int Passed => next;

    /// <summary>The checkpoints' road progress in order, and the best run's times at them (may be empty).</summary>
    public void Reset(float[] gateProgress, IReadOnlyList<int> bestTimes)
    {
        if (gates.Length != gateProgress.Length) times = new int[gateProgress.Length];
        gates = gateProgress;
        best = bestTimes ?? Array.Empty<int>();
        next = 0;
        Array.Clear(times);
    }

    /// <summary>A new run on the same gates against the same best.</summary>
    public void Restart() { next = 0; Array.Clear(times); }

    /// <summary>True when <paramref name="progress"/> passes the next gate; its index and the difference to the best run there.</summary>
    public bool Pass(float progress, int ms, out int gate, out int? deltaMs)
    {
        gate = -1; deltaMs = null;
        if (next >= gates.Length || progress < gates[next]) return false;
        gate = next;
        times[next] = ms;
        if (best.Count == gates.Length) deltaMs = ms - best[next];
        next++;
        return true;
    }

    /// <summary>The times of this run's gates, for keeping with a new best; null unless every gate was passed.</summary>
    public int[] Splits() => next == gates.Length && gates.Length > 0 ? (int[])times.Clone() : null;

    /// <summary>"−0.42" ahead of the best (green), "+1.10" behind (red): a true minus sign, two decimals, any culture.</summary>
    public static string DeltaText(int deltaMs)
    {
        string n = Strings.Figure(Math.Abs(deltaMs) / 1000m, "0.00");
        return (deltaMs < 0 ? "\u2212" : "+") + n;
    }
}
