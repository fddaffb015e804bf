using Splinerush.Game.Tests.Runs;

namespace Splinerush.Game.Tests;

/// <summary>
/// The test assembly run as a program (`dotnet Splinerush.Game.Tests.dll race`): a child process for the
/// tests that need a fresh process (a fresh runtime: its own hash seeds, addresses and first uses).
/// </summary>
public static class TestProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == "race")
        {
            Console.WriteLine(ScriptedSessionRace.Run());
            return 0;
        }
        if (args.Length == 3 && args[0] == "ranked")
        {
            Console.WriteLine(RankedRaceTests.RunChildCommand(args[1], float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture)));
            return 0;
        }
        Console.Error.WriteLine("usage: Splinerush.Game.Tests.dll race | ranked REPLAY FPS");
        return 2;
    }
}
