using System.Diagnostics;
using System.Text.Json;
using Splinerush.Game.Services.Leaderboard;

namespace Splinerush.Server;

/// <summary>What a re-drive found: the player's finish step (0 when it did not finish) and the ghost of the run.</summary>
public sealed record Verdict(int Steps, byte[] Ghost, string Problem);

/// <summary>Re-drives one run; throws when the re-drive itself breaks.</summary>
public interface IRunVerifier
{
    Task<Verdict> VerifyAsync(string levelFile, RunJob job, CancellationToken cancel);
}

/// <summary>
/// Re-drives in child processes: a crash or a hang there kills only the child. A child that answered stays warm for
/// the next run (its code compiled, its tables built) until it has driven <see cref="RunsPerChild"/>; a child that
/// fails, answers nonsense or runs out of time is killed and the next run starts a fresh one.
/// </summary>
public sealed class ChildProcessVerifier : IRunVerifier, IDisposable
{
    public const int RunsPerChild = 200;
    /// <summary>CPU milliseconds the children spent, in all and driving, for the load bench.</summary>
    public static long CpuMs => Interlocked.Read(ref cpuMs);
    public static long DriveCpuMs => Interlocked.Read(ref driveCpuMs);
    static long cpuMs, driveCpuMs;

    readonly System.Collections.Concurrent.ConcurrentBag<Child> idle = new();
    /// <summary>Re-drives build render meshes too (benches only: nobody watches a re-drive).</summary>
    public bool looks;

    sealed class Child : IDisposable
    {
        public Process process;
        public StreamWriter input;
        public StreamReader output;
        public int runs;
        public int cpuMsSoFar;
        public readonly System.Text.StringBuilder errors = new();

        public void Dispose()
        {
            try { if (!process.HasExited) process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { /* it has exited already */ }
            process.Dispose();
        }
    }

    /// <summary>Ends the warm children (a server stopping, a test's server going away).</summary>
    public void Dispose()
    {
        while (idle.TryTake(out var child)) child.Dispose();
    }

    static Child Start()
    {
        var start = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(VerifyOne).Assembly.Location);
        start.ArgumentList.Add(VerifyOne.Command);
        var p = Process.Start(start) ?? throw new InvalidOperationException("the verifier process did not start");
        var child = new Child { process = p, input = p.StandardInput, output = p.StandardOutput };
        child.input.AutoFlush = true;
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (child.errors) if (child.errors.Length < 4000) child.errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        return child;
    }

    public async Task<Verdict> VerifyAsync(string levelFile, RunJob job, CancellationToken cancel)
    {
        var child = idle.TryTake(out var warm) && !warm.process.HasExited ? warm : Start();
        bool keep = false;
        lock (child.errors) child.errors.Clear(); // what it said about earlier runs is not this run's reason
        try
        {
            var request = new VerifyRequest
            {
                levelFile = levelFile, seed = job.Seed, claimedSteps = job.ClaimedSteps, replay = job.Replay, looks = looks,
                setup = job.Setup == null ? null : JsonSerializer.Deserialize(job.Setup, LeaderboardJson.Default.RaceSetup),
            };
            await child.input.WriteLineAsync(JsonSerializer.Serialize(request, ServerJson.Default.VerifyRequest).AsMemory(), cancel);
            string line = await child.output.ReadLineAsync(cancel);
            if (line == null)
            {
                await child.process.WaitForExitAsync(cancel);
                string why; lock (child.errors) why = FirstLine(child.errors.ToString());
                throw new InvalidOperationException($"verifier exited with {child.process.ExitCode}: {why}");
            }
            var reply = JsonSerializer.Deserialize(line, ServerJson.Default.VerifyReply) ?? throw new JsonException("empty verdict");
            Interlocked.Add(ref cpuMs, reply.cpuMs - child.cpuMsSoFar);
            Interlocked.Add(ref driveCpuMs, reply.driveCpuMs);
            child.cpuMsSoFar = reply.cpuMs;
            keep = ++child.runs < RunsPerChild;
            return new Verdict(reply.steps, reply.ghost, reply.problem);
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"verifier answered nonsense: {e.Message}");
        }
        finally
        {
            if (keep) idle.Add(child);
            else child.Dispose();
        }
    }

    static string FirstLine(string s) => (s ?? "").Split('\n', 2)[0].Trim();

    /// <summary>The dotnet host this server runs on, else the one on the path.</summary>
    static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        var env = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(env) && File.Exists(env)) return env;
        return "dotnet";
    }
}

public sealed class VerifyRequest
{
    public string levelFile { get; set; }
    public int seed { get; set; }
    public int claimedSteps { get; set; }
    public byte[] replay { get; set; }
    /// <summary>Build the level's render meshes too (only the load bench's figure before they were dropped).</summary>
    public bool looks { get; set; }
    /// <summary>A level-loop run's set-up: re-driven in the game's own session; null for a ranked race.</summary>
    public RaceSetup setup { get; set; }
}

public sealed class VerifyReply
{
    public int steps { get; set; }
    public byte[] ghost { get; set; }
    public string problem { get; set; }
    /// <summary>The child's CPU time in all, and that of building the level and driving the race.</summary>
    public int cpuMs { get; set; }
    public int driveCpuMs { get; set; }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(VerifyRequest))]
[System.Text.Json.Serialization.JsonSerializable(typeof(VerifyReply))]
public sealed partial class ServerJson : System.Text.Json.Serialization.JsonSerializerContext { }
