using System.Threading.Channels;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Splinerush.Server;

/// <summary>
/// Verifier workers: each takes the oldest queued run from the database, re-drives it and ranks or refuses it. They
/// keep nothing of their own, so any number of them, in any number of processes, can work one database.
/// </summary>
public sealed class VerifierPool : BackgroundService
{
    /// <summary>A run claimed this long ago and still not done lost its verifier: it is queued again.</summary>
    public static readonly TimeSpan StaleClaim = TimeSpan.FromSeconds(60);
    static readonly TimeSpan IdlePoll = TimeSpan.FromMilliseconds(500);

    readonly Store store;
    readonly KnownLevels levels;
    readonly ServerOptions options;
    readonly IRunVerifier verifier;
    readonly ILogger<VerifierPool> log;
    readonly Channel<bool> wake = Channel.CreateBounded<bool>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite });

    public VerifierPool(Store store, KnownLevels levels, ServerOptions options, ILogger<VerifierPool> log)
    {
        this.store = store;
        this.levels = levels;
        this.options = options;
        this.log = log;
        verifier = options.Verifier ?? new ChildProcessVerifier { looks = options.VerifyWithLooks };
    }

    public override async Task StopAsync(CancellationToken cancel)
    {
        await base.StopAsync(cancel);
        (verifier as IDisposable)?.Dispose();
    }

    /// <summary>A run was queued here: a waiting worker looks now rather than at its next poll.</summary>
    public void Wake() => wake.Writer.TryWrite(true);

    protected override Task ExecuteAsync(CancellationToken stop)
        => Task.WhenAll(Enumerable.Range(0, options.Verifiers).Select(_ => Task.Run(() => Work(stop), stop)));

    async Task Work(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            bool did;
            try { did = await VerifyNextAsync(stop); }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { return; }
            catch (Exception e)
            {
                // The database is away: wait and try again, the run stays queued.
                log.LogWarning("verifier: {Message}", e.Message);
                did = false;
            }
            if (did) continue;
            using var idle = CancellationTokenSource.CreateLinkedTokenSource(stop);
            idle.CancelAfter(IdlePoll);
            try { await wake.Reader.ReadAsync(idle.Token); }
            catch (OperationCanceledException) when (!stop.IsCancellationRequested) { /* stopping */ }
            catch (OperationCanceledException) { return; }
        }
    }

    /// <summary>Verifies one queued run; false when there was none.</summary>
    public async Task<bool> VerifyNextAsync(CancellationToken stop)
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var job = await store.ClaimNextAsync(now, now - (long)StaleClaim.TotalMilliseconds);
        if (job == null) return false;
        if (!levels.TryGet(job.LevelHash, out string file))
        {
            await store.RejectedAsync(job.RunId, "refused", "unknown level");
            return true;
        }
        Verdict verdict;
        using (var limit = CancellationTokenSource.CreateLinkedTokenSource(stop))
        {
            limit.CancelAfter(options.VerifyTimeout);
            try { verdict = await verifier.VerifyAsync(file, job, limit.Token); }
            catch (OperationCanceledException) when (!stop.IsCancellationRequested)
            {
                await store.RejectedAsync(job.RunId, "failed", $"verifier ran past {options.VerifyTimeout.TotalSeconds:0} s");
                return true;
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogWarning("verifier crashed on run {Run}: {Message}", job.RunId, e.Message);
                await store.RejectedAsync(job.RunId, "failed", "verifier crashed: " + OneLine(e.Message));
                return true;
            }
        }
        if (verdict.Problem != null) await store.RejectedAsync(job.RunId, "refused", OneLine(verdict.Problem));
        else if (verdict.Steps <= 0) await store.RejectedAsync(job.RunId, "refused", "the re-driven race did not finish");
        else if (verdict.Steps != job.ClaimedSteps)
            await store.RejectedAsync(job.RunId, "refused", $"the re-driven race finished at step {verdict.Steps}, not {job.ClaimedSteps}");
        else await store.VerifiedAsync(job, verdict.Steps, verdict.Ghost, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        return true;
    }

    static string OneLine(string s)
    {
        s = (s ?? "").Split('\n', 2)[0].Trim();
        return s.Length > 200 ? s[..200] : s;
    }
}
