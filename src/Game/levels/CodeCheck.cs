

namespace Splinerush.Game.Levels;

/// <summary>What the check of a pasted code found: its run confirmed (with the time driven), no run in it, or refused.</summary>
public readonly record struct CodeVerdict(bool refused, bool validated, int authorMs, string reason)
{
    public static CodeVerdict Refused(string reason) => new(true, false, 0, reason);
    public static readonly CodeVerdict NoRun = new(false, false, 0, null);
    public static CodeVerdict Validated(int ms) => new(false, true, ms, null);
}

/// <summary>
/// Drives a pasted code's validating run again, away from the running game: a headless drive replaces the engine's
/// current runtime, so the desktop runs it in a process of its own (<see cref="Runner"/>), bounded by <see cref="Limit"/>.
/// </summary>
public static class CodeCheck
{
    /// <summary>A twenty-minute run drives headless in well under this on a slow machine.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    /// <summary>Set by the host. Without one a run can't be checked, and the code's author time is not believed.</summary>
    public static Func<string, TimeSpan, Task<CodeVerdict>> Runner { get; set; }

    public static Task<CodeVerdict> Run(string code)
        => Runner != null ? Runner(code, Limit) : Task.FromResult(CodeVerdict.Refused("the validating run can't be checked here"));

    /// <summary>The verdict line the check prints ("validated MS", "none", "refused: REASON"), read back.</summary>
    public static CodeVerdict Parse(string line)
    {
        line = (line ?? "").Trim();
        if (line == "none") return CodeVerdict.NoRun;
        if (line.StartsWith("validated ", StringComparison.Ordinal)
            && int.TryParse(line.AsSpan(10), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int ms) && ms > 0)
            return CodeVerdict.Validated(ms);
        if (line.StartsWith("refused: ", StringComparison.Ordinal) && line.Length > 9) return CodeVerdict.Refused(line[9..]);
        return CodeVerdict.Refused("the validating run could not be checked");
    }

    public static string Line(CodeVerdict v)
        => v.refused ? "refused: " + v.reason : v.validated ? "validated " + v.authorMs.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none";
}
