using System.Diagnostics;
using Splinerush.Engine;
using Splinerush.Game.Levels;

namespace Splinerush.Bench;

/// <summary>
/// Every shipped level raced by 8, 16 and 32 cars: the cost of a car (wall time per simulated second and
/// physics time per step, each divided by the cars), deaths and finishers.
/// Run: dotnet run -c Release --project bench -- scale [--rounds R] [--core C]
/// </summary>
public static class ScaleBench
{
    static readonly int[] Fields = { 8, 16, 32 };

    public static int Run(string[] args, TextWriter output)
    {
        var o = LevelsBench.Options.Parse(args);
        if (!args.Contains("--rounds")) o.rounds = 1;
        Log.WriteToStdErr = false;
        LevelsBench.PinToOneCore(o.core, output);
        var files = LevelCatalogue.FileNames();
        output.WriteLine($"scale: all {files.Length} levels, fastest of {o.rounds} races a level (finished: fewest, deaths: most), level build counted");
        output.WriteLine("cars  x real  wall ms per race s  per car  physics ms/step  per car  deaths  deaths per car  one car most  finished  worst level (deaths)");
        foreach (int cars in Fields)
        {
            var results = LevelsBench.RaceAll(files, cars, o.rounds, TextWriter.Null);
            double wall = results.Sum(r => r.wallMs), sim = results.Sum(r => (double)r.raceSeconds);
            double physics = results.Sum(r => r.physicsTicks * 1e3 / Stopwatch.Frequency);
            int steps = results.Sum(r => r.steps), deaths = results.Sum(r => r.deaths), finished = results.Sum(r => r.finished);
            var worst = results.OrderByDescending(r => r.deaths).First();
            output.WriteLine($"{cars,4} {sim / (wall / 1e3),7:F0} {wall / sim,19:F2} {wall / sim / cars,8:F3} {physics / steps,16:F3} {physics / steps / cars,8:F4} " +
                $"{deaths,7} {deaths / (double)(cars * results.Length),15:F2} {results.Max(r => r.carDeaths),13} {finished,5}/{cars * results.Length,-4} {worst.level} ({worst.deaths})");
        }
        return 0;
    }
}
