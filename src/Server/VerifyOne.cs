using System.Text.Json;
using Splinerush.Game.Levels;
using Splinerush.Game.Session;
using Splinerush.Game.Race;

namespace Splinerush.Server;

/// <summary>The child side of the re-drives: runs in on standard input, their verdicts out on standard output.</summary>
public static class VerifyOne
{
    public const string Command = "verify-one";

    /// <summary>One run a line in, its verdict a line out, until standard input closes.</summary>
    public static int Run(Stream input, Stream output)
    {
        using var reader = new StreamReader(input);
        using var writer = new StreamWriter(output) { AutoFlush = true };
        while (reader.ReadLine() is { } line)
        {
            var request = JsonSerializer.Deserialize(line, ServerJson.Default.VerifyRequest);
            if (request == null) return 2;
            var reply = Verify(request);
            reply.cpuMs = (int)System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
            writer.WriteLine(JsonSerializer.Serialize(reply, ServerJson.Default.VerifyReply));
        }
        return 0;
    }

    /// <summary>Re-drives the run on its level from its seed and steps, up to the replay's last step.</summary>
    public static VerifyReply Verify(VerifyRequest request)
    {
        var replay = RaceReplay.FromBytes(request.replay, ActionRecorder.MaxReplaySteps, out string problem);
        if (replay == null) return new VerifyReply { problem = problem };
        var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        if (request.setup != null)
        {
            // A level-loop race: the game's own session, set up as the player's was, from the server's own level files.
            var session = SessionRace.Run(request.setup, request.seed, replay, replay.steps.Length, levelsFolder: Path.GetDirectoryName(request.levelFile),
                looks: request.looks);
            var spent = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu;
            if (session.problem != null) return new VerifyReply { problem = session.problem };
            return new VerifyReply { steps = session.playerSteps, ghost = session.ghost?.ToBytes(), driveCpuMs = (int)spent.TotalMilliseconds };
        }
        var level = JsonLevelAsset.Load(request.levelFile, looks: request.looks); // nobody watches a re-drive: no render meshes (the same race to the bit)
        string levelId = Path.GetFileNameWithoutExtension(request.levelFile);
        var result = RankedRace.Run(level, levelId, request.seed, replay, replay.steps.Length);
        var driven = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu;
        return new VerifyReply { steps = result.playerSteps, ghost = result.ghost?.ToBytes(), driveCpuMs = (int)driven.TotalMilliseconds };
    }
}
