/*
 * Dispatches on the first argument: a known name runs that tool and its return value becomes the
 * exit code, and anything else goes to BenchmarkDotNet. Names match exactly, case included.
 */
using BenchmarkDotNet.Running;

namespace Splinerush.Bench;

/// <summary>BenchmarkDotNet benchmarks, or a named whole-race run: dotnet run -c Release --project bench -- [race|--filter ...].</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The slice drops the name, so `medals 1-3 --write` hands on `1-3 --write`; with the name
        // alone it is an empty array, not an error.
        if (args.Length > 0 && args[0] == "render-mix") return AudioRenderMix.Run(args[1..]);
        // Needs a second argument, since `args[1]` is read directly; a bare `render-clips` falls
        // through to the switcher below.
        if (args.Length > 1 && args[0] == "render-clips") return AudioRenderMix.WriteClips(args[1]);
        if (args.Length > 0 && args[0] == "road") return RoadBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "fuzz") return Fuzz.FuzzCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == "soak") return Soak.SoakCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == "race") return RaceThroughput.Run(Console.Out);
        if (args.Length > 0 && args[0] == "levels") return LevelsBench.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "codes") return CodesBench.Run(Console.Out);
        if (args.Length > 0 && args[0] == "editor") return EditorBench.Run(Console.Out);
        if (args.Length > 0 && args[0] == "medals") return MedalsBench.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "scale") return ScaleBench.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "field") return FieldBench.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "server-load") return ServerLoadBench.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "save") return SaveBench.Run(args[1..], Console.Out);
        // Gets the arguments whole, so `--filter` arrives intact; the summaries are dropped and
        // the exit code is 0 whatever they hold.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
