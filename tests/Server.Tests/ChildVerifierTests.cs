using Xunit;

namespace Splinerush.Server.Tests;

/// <summary>The real child process: a re-drive that crashes or outlives its time costs only the child.</summary>
public class ChildVerifierTests
{
    static RunJob Job() => new(new string('a', 32), Runs.LevelHash, Runs.SeedA, Runs.A.playerSteps, Runs.A.replay.ToBytes());

    [Fact]
    public async Task AChildThatCrashesIsReportedAndTheNextRunGetsAFreshOne()
    {
        using var verifier = new ChildProcessVerifier();
        var crash = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            verifier.VerifyAsync(Path.Combine(Path.GetTempPath(), "no-such-level.json"), Job(), CancellationToken.None));
        Assert.StartsWith("verifier exited with", crash.Message);
        var verdict = await verifier.VerifyAsync(Runs.LevelPath, Job(), CancellationToken.None);
        Assert.Equal(Runs.A.playerSteps, verdict.Steps);
        // Warm now: the same child drives the next run to the same verdict.
        Assert.Equal(verdict.Steps, (await verifier.VerifyAsync(Runs.LevelPath, Job(), CancellationToken.None)).Steps);
    }

    [Fact]
    public async Task AChildOutOfTimeIsStopped()
    {
        using var verifier = new ChildProcessVerifier();
        using var soon = new CancellationTokenSource(TimeSpan.FromMilliseconds(50));
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => verifier.VerifyAsync(Runs.LevelPath, Job(), soon.Token));
        Assert.Equal(Runs.A.playerSteps, (await verifier.VerifyAsync(Runs.LevelPath, Job(), CancellationToken.None)).Steps);
    }
}
