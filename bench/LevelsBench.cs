using System.Diagnostics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;

namespace Splinerush.Bench;

/// <summary>
/// Every shipped level raced headless on one core, the level build counted: one line a level (build
/// time, race seconds, times real time, deaths, quiet steps, bytes per step) and the total.
/// Run: dotnet run -c Release --project bench -- levels [--cars N] [--rounds R] [--core C] [--only K]
/// </summary>
public static class LevelsBench
{
    public const float Step = 0.02f;
    public const float MaxRaceSeconds = 90f;

    /// <summary>One race on one level.</summary>
    public record struct Result(string level, double buildMs, double wallMs, float raceSeconds, int finished, int cars, int deaths,
        int steps, int quietSteps, long physicsTicks, long bytes, int allocatingSteps, long steadyBytes, int steadySteps, int carDeaths);

    public sealed class Options
    {
        public int cars = 8, rounds = 3, core = -1, only = 0;

        public static Options Parse(string[] args)
        {
            var o = new Options();
            for (int i = 0; i < args.Length; i += 2)
            {
                if (i + 1 >= args.Length) throw new ArgumentException("option " + args[i] + " needs a number");
                int v = int.Parse(args[i + 1]);
                switch (args[i])
                {
                    case "--cars": o.cars = Math.Max(1, v); break;
                    case "--rounds": o.rounds = Math.Max(1, v); break;
                    case "--core": o.core = v; break;
                    case "--only": o.only = v; break;
                    default: throw new ArgumentException("unknown option " + args[i]);
                }
            }
            return o;
        }
    }

    public static int Run(string[] args, TextWriter output)
    {
        var o = Options.Parse(args);
        Log.WriteToStdErr = false;
        PinToOneCore(o.core, output);
        var files = LevelCatalogue.FileNames();
        var levels = o.only > 0 ? new[] { files[(o.only - 1) % files.Length] } : files;
        var best = RaceAll(levels, o.cars, o.rounds, output);
        Print(best, o, output);
        return 0;
    }

    /// <summary>Races each level <paramref name="rounds"/> times after one warm-up race; keeps each level's fastest race.</summary>
    public static Result[] RaceAll(string[] levels, int cars, int rounds, TextWriter output)
    {
        // Warm-up: every method compiled, every first-use table made.
        foreach (var f in levels) RaceLevel(f, cars, seed: 1000);
        var best = new Result[levels.Length];
        var fewestFinished = new int[levels.Length];
        var mostDeaths = new int[levels.Length];
        var mostCarDeaths = new int[levels.Length];
        for (int round = 0; round < rounds; round++)
            for (int i = 0; i < levels.Length; i++)
            {
                var r = RaceLevel(levels[i], cars, seed: 1 + i);
                fewestFinished[i] = round == 0 ? r.finished : Math.Min(fewestFinished[i], r.finished);
                mostDeaths[i] = Math.Max(mostDeaths[i], r.deaths);
                mostCarDeaths[i] = Math.Max(mostCarDeaths[i], r.carDeaths);
                if (round == 0 || r.wallMs < best[i].wallMs) best[i] = r;
            }
        // Times from the fastest race; finishers and deaths from the worst, so a stuck car or a respawn loop shows.
        for (int i = 0; i < levels.Length; i++) best[i] = best[i] with { finished = fewestFinished[i], deaths = mostDeaths[i], carDeaths = mostCarDeaths[i] };
        return best;
    }

    static void Print(Result[] results, Options o, TextWriter output)
    {
        output.WriteLine($"levels: {o.cars} cars, fastest of {o.rounds} races a level (finished: fewest, deaths: most of them), level build counted");
        output.WriteLine("level                       build ms  race s  wall ms  x real  finished  deaths  one car  quiet %  physics ms/step  B/step  alloc steps  steady B/step");
        double build = 0, wall = 0, sim = 0, physics = 0; long bytes = 0, steady = 0; int steps = 0, quiet = 0, deaths = 0, finished = 0, allocSteps = 0, steadySteps = 0;
        double slowest = double.MaxValue; string slowestName = "";
        foreach (var r in results)
        {
            double x = r.raceSeconds / (r.wallMs / 1e3);
            if (x < slowest) { slowest = x; slowestName = r.level; }
            output.WriteLine($"{r.level,-26} {r.buildMs,9:F1} {r.raceSeconds,7:F1} {r.wallMs,8:F1} {x,7:F0} {r.finished,5}/{r.cars,-3} {r.deaths,7} {r.carDeaths,8} {r.quietSteps * 100.0 / Math.Max(1, r.steps),8:F0} " +
                $"{r.physicsTicks * 1e3 / Stopwatch.Frequency / Math.Max(1, r.steps),16:F3} {r.bytes / (double)Math.Max(1, r.steps),7:F1} {r.allocatingSteps,12} {r.steadyBytes / (double)Math.Max(1, r.steadySteps),14:F2}");
            build += r.buildMs; wall += r.wallMs; sim += r.raceSeconds; physics += r.physicsTicks * 1e3 / Stopwatch.Frequency;
            bytes += r.bytes; steps += r.steps; quiet += r.quietSteps; deaths += r.deaths; finished += r.finished;
            allocSteps += r.allocatingSteps; steady += r.steadyBytes; steadySteps += r.steadySteps;
        }
        output.WriteLine($"{"total",-26} {build,9:F1} {sim,7:F1} {wall,8:F1} {sim / (wall / 1e3),7:F0} {finished,5}/{results.Length * o.cars,-3} {deaths,7} {results.Max(r => r.carDeaths),8} {quiet * 100.0 / Math.Max(1, steps),8:F0} " +
            $"{physics / Math.Max(1, steps),16:F3} {bytes / (double)Math.Max(1, steps),7:F1} {allocSteps,12} {steady / (double)Math.Max(1, steadySteps),14:F2}");
        output.WriteLine($"levels: slowest {slowestName} at {slowest:F0}x; physics world {physics / wall * 100:F0}% of the wall time, level build {build / wall * 100:F0}%");
    }

    /// <summary>
    /// Loads, builds and races one level to its last finisher (or <see cref="MaxRaceSeconds"/>). Wall time runs
    /// from reading the file to the last step. Bytes count from the race start to the end; "steady" leaves out
    /// steps in which a car finished, died or came back, or a box pile was hit.
    /// </summary>
    public static Result RaceLevel(string file, int cars, int seed)
    {
        using var host = new HeadlessHost(Step);
        MapSplineManager.current = null;
        CheckPointManager.current = null;
        ObstacleSystem.current = null;
        PlayerCarController.Instance = null;
        RaceHooks.Reset();
        Rng.Seed(seed);
        long t0 = Stopwatch.GetTimestamp();
        // Nothing draws a headless race: the level comes without its render meshes.
        var level = JsonLevelAsset.Load(Path.Combine(LevelCatalogue.DefaultFolder, file), looks: false);
        var race = HeadlessRace.Build(host.Input, level, cars - 1);
        long t1 = Stopwatch.GetTimestamp();
        var perCar = new int[race.cars.Length];
        foreach (var car in race.cars) { var c = car; c.OnDie += () => perCar[c.id]++; }
        var timed = TimedFixedSystems.Wrap();
        host.Step(5);
        race.Start();
        var (steps0, quiet0) = Physics.StepCounts;
        var events = new RaceEvents(race);
        int steps = 0, max = (int)(MaxRaceSeconds / Step), allocating = 0, steadySteps = 0;
        long bytes = 0, steady = 0;
        while (!race.AllFinished && steps < max)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            int state = events.State();
            host.Step();
            steps++;
            long b = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += b;
            if (b > 0) allocating++;
            if (events.State() == state) { steady += b; steadySteps++; }
        }
        long t2 = Stopwatch.GetTimestamp();
        var (steps1, quiet1) = Physics.StepCounts;
        return new Result(file, (t1 - t0) * 1e3 / Stopwatch.Frequency, (t2 - t0) * 1e3 / Stopwatch.Frequency, (steps + 5) * Step,
            race.finishOrder.Count, race.cars.Length, race.deaths, steps1 - steps0, quiet1 - quiet0, timed.Ticks, bytes, allocating, steady, steadySteps, perCar.Max());
    }

    /// <summary>A number that changes whenever a race event happens: a finish, a death, a respawn, a pile hit.</summary>
    sealed class RaceEvents
    {
        readonly HeadlessRace race;
        readonly SoftObstacleTrigger[] piles;

        public RaceEvents(HeadlessRace race)
        {
            this.race = race;
            piles = race.map.GetComponentsInChildren<SoftObstacleTrigger>();
        }

        public int State()
        {
            int s = race.finishOrder.Count * 7919 + race.deaths * 104729;
            foreach (var c in race.cars) if (c.isAlive) s += 1 + c.id * 31;
            foreach (var p in piles) if (p.collider != null && !p.collider.enabled) s += 1;
            return s;
        }
    }

    public static void PinToOneCore(int core, TextWriter output)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows()) return;
        try
        {
            if (core < 0) core = Thread.GetCurrentProcessorId() % Environment.ProcessorCount;
            Process.GetCurrentProcess().ProcessorAffinity = (IntPtr)(1L << core);
            output.WriteLine($"levels: pinned to core {core}");
        }
        catch (Exception e) { output.WriteLine($"levels: not pinned ({e.Message})"); }
    }
}
