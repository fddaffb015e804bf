/*
 * Starts the built program as a child process, hands it level codes and compares the verdict that
 * comes back. One test runs real children through a good run, a code without a run, a false time
 * and a limit too short to meet. The other needs no process: it feeds single lines to the parser
 * that turns a child's answer into a verdict.
 */
using System.Diagnostics;
using Splinerush.Desktop;
using Splinerush.Game.Levels;
using Splinerush.Game.Tests.Levels;
using Splinerush.Game.Tests.Runs;
using Xunit;

namespace Splinerush.Game.Tests.Robustness;

/// <summary>The game's check of a pasted code runs the built program again with --check-code: a verdict line back, or a refusal when it runs too long.</summary>
public class ChildCodeCheckTests
{
    /// <summary>
    /// The dotnet host runs the assembly that contains ChildCodeCheck. Redirected streams require
    /// UseShellExecute to be false.
    /// </summary>
    static ProcessStartInfo Program()
    {
        var start = new ProcessStartInfo(ProcessReplayTests.DotnetHost())
        {
            UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(typeof(ChildCodeCheck).Assembly.Location);
        start.ArgumentList.Add("--check-code");
        return start;
    }

    [Fact]
    public async Task AValidatedRunIsConfirmedAFalseOneRefusedAndASlowCheckEnded()
    {
        var (level, run) = LevelValidationTests.validated.Value;
        var limit = TimeSpan.FromMinutes(2);
        Assert.Equal(CodeVerdict.Validated(run.authorMs), await ChildCodeCheck.Run(LevelShareCode.Export(level, run), limit, Program()));
        Assert.Equal(CodeVerdict.NoRun, await ChildCodeCheck.Run(LevelShareCode.Export(level), limit, Program()));

        // Seed, replay and course hash stay true and just the time is 1,500 ms too short, so the
        // refusal has to come from comparing the claim with the replayed run.
        var lie = new LevelValidation { seed = run.seed, replay = run.replay, authorMs = run.authorMs - 1500, courseHash = run.courseHash };
        var refused = await ChildCodeCheck.Run(LevelShareCode.Export(level, lie), limit, Program());
        Assert.True(refused.refused);
        Assert.StartsWith("the validating run does not finish in the claimed", refused.reason);

        // The code is the good one again; one millisecond is too short to start a process, so the
        // limit alone causes the refusal.
        var slow = await ChildCodeCheck.Run(LevelShareCode.Export(level, run), TimeSpan.FromMilliseconds(1), Program());
        Assert.True(slow.refused);
        Assert.Contains("took longer than", slow.reason);
    }

    /// <summary>
    /// "none" is neither refused nor validated. A negative time, an empty line and unrelated output
    /// are refused, so a child that prints something else is not taken for a success.
    /// </summary>
    [Theory]
    [InlineData("validated 41220", false, true, 41220)]
    [InlineData("none", false, false, 0)]
    [InlineData("refused: the code is empty", true, false, 0)]
    [InlineData("validated -5", true, false, 0)]
    [InlineData("", true, false, 0)]
    [InlineData("Splinerush 1.0", true, false, 0)]
    public void AVerdictLineReadsBack(string line, bool refused, bool validated, int ms)
    {
        var v = CodeCheck.Parse(line);
        Assert.Equal((refused, validated, ms), (v.refused, v.validated, v.authorMs));
        // Accepted verdicts must survive being written and parsed again.
        if (!refused) Assert.Equal(v, CodeCheck.Parse(CodeCheck.Line(v)));
    }
}
