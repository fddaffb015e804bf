using System.Text.Json;
using Splinerush.Game;
using Splinerush.Game.Levels;

namespace Splinerush.Server;

/// <summary>The child side of a re-drive: one run in on standard input, its verdict out on standard output.</summary>
public static class VerifyOne
{
    public const string Command = "verify-one";

    public static int Run(Stream input, Stream output)
    {
        var request = JsonSerializer.Deserialize(input, ServerJson.Default.VerifyRequest);
        if (request == null) return 2;
        var reply = Verify(request);
        JsonSerializer.Serialize(output, reply, ServerJson.Default.VerifyReply);
        output.Flush();
        return 0;
    }

    /// <summary>Re-drives the run on its level from its seed and steps, up to the replay's last step.</summary>
    public static VerifyReply Verify(VerifyRequest request)
    {
        var replay = RaceReplay.FromBytes(request.replay, ActionRecorder.MaxReplaySteps, out string problem);
        if (replay == null) return new VerifyReply { problem = problem };
        var level = JsonLevelAsset.Load(request.levelFile);
        string levelId = Path.GetFileNameWithoutExtension(request.levelFile);
        var result = RankedRace.Run(level, levelId, request.seed, replay, replay.steps.Length);
        return new VerifyReply { steps = result.playerSteps, ghost = result.ghost?.ToBytes() };
    }
}
