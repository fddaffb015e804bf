using System.Diagnostics;
using Xunit;

namespace Splinerush.Game.Tests.Runs;

/// <summary>The same scripted race run in fresh processes (each with its own runtime seeds and addresses) and here.</summary>
public class ProcessReplayTests
{
    [Fact]
    public void TheSameRaceIsTheSameToTheBitInEveryProcess()
    {
        var children = new[] { StartChild(), StartChild() };
        var lines = children.Select(Finish).ToArray();
        Assert.StartsWith(ScriptedSessionRace.Prefix, lines[0]);
        Assert.Equal(lines[0], lines[1]);
        Assert.Equal(lines[0], ScriptedSessionRace.Run());
    }

    static Process StartChild()
    {
        var start = new ProcessStartInfo(DotnetHost(), $"\"{typeof(TestProgram).Assembly.Location}\" race")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        return Process.Start(start);
    }

    static string Finish(Process p)
    {
        using (p)
        {
            var stderr = p.StandardError.ReadToEndAsync();
            var lines = new List<string>();
            while (p.StandardOutput.ReadLine() is { } line) lines.Add(line);
            Assert.True(p.WaitForExit(120_000), "the child race did not end");
            Assert.True(p.ExitCode == 0, $"child exit {p.ExitCode}: {stderr.Result}");
            return lines.LastOrDefault(l => l.StartsWith(ScriptedSessionRace.Prefix)) ?? string.Join("\n", lines);
        }
    }

    /// <summary>The dotnet host running these tests (the test host is started through it), else the one on the path.</summary>
    internal static string DotnetHost()
    {
        var env = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(env) && File.Exists(env)) return env;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
