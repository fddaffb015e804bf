using System.Diagnostics;
using System.Text.Json;

namespace Splinerush.Server;

/// <summary>What a re-drive found: the player's finish step (0 when it did not finish) and the ghost of the run.</summary>
public sealed record Verdict(int Steps, byte[] Ghost, string Problem);

/// <summary>Re-drives one run; throws when the re-drive itself breaks.</summary>
public interface IRunVerifier
{
    Task<Verdict> VerifyAsync(string levelFile, RunJob job, CancellationToken cancel);
}

/// <summary>Each re-drive in a child process of its own: a crash or a hang there kills only the child.</summary>
public sealed class ChildProcessVerifier : IRunVerifier
{
    public async Task<Verdict> VerifyAsync(string levelFile, RunJob job, CancellationToken cancel)
    {
        var start = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(VerifyOne).Assembly.Location);
        start.ArgumentList.Add(VerifyOne.Command);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("the verifier process did not start");
        try
        {
            var request = new VerifyRequest { levelFile = levelFile, seed = job.Seed, claimedSteps = job.ClaimedSteps, replay = job.Replay };
            await JsonSerializer.SerializeAsync(p.StandardInput.BaseStream, request, ServerJson.Default.VerifyRequest, cancel);
            p.StandardInput.Close();
            var output = p.StandardOutput.BaseStream;
            var stderr = p.StandardError.ReadToEndAsync(cancel);
            var reply = await JsonSerializer.DeserializeAsync(output, ServerJson.Default.VerifyReply, cancel);
            await p.WaitForExitAsync(cancel);
            if (p.ExitCode != 0 || reply == null) throw new InvalidOperationException($"verifier exited with {p.ExitCode}: {FirstLine(await stderr)}");
            return new Verdict(reply.steps, reply.ghost, reply.problem);
        }
        catch (Exception e) when (e is JsonException)
        {
            throw new InvalidOperationException($"verifier answered nonsense: {e.Message}");
        }
        finally
        {
            if (!p.HasExited) { try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } }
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
}

public sealed class VerifyReply
{
    public int steps { get; set; }
    public byte[] ghost { get; set; }
    public string problem { get; set; }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(VerifyRequest))]
[System.Text.Json.Serialization.JsonSerializable(typeof(VerifyReply))]
public sealed partial class ServerJson : System.Text.Json.Serialization.JsonSerializerContext { }
