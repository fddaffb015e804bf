/*
 * Runs mutated inputs through the chosen parsers and tallies how each one ended. Run reads the
 * options, creates one target at a time and hands it to RunTarget, which gives each input to a
 * worker task under a time limit and sorts the outcome into rejected, escaped, hung or impossible.
 * Note saves the input of each new kind of failure, so it can be replayed. Results are printed per
 * target.
 */
using System.Diagnostics;
using Splinerush.Engine;

namespace Splinerush.Bench.Fuzz;

/// <summary>
/// fuzz [N] [--only NAME] [--seed S] [--keep DIR]: N mutated inputs (default 10 000) for every parser of outside
/// input; counts exceptions that escape, inputs that take over 2 s, and impossible values that were accepted.
/// Exit code 1 when any escaped or hung.
/// </summary>
public static class FuzzCommand
{
    /// <summary>
    /// Marks an input as too slow although it did finish; the 60 s wait in RunTarget is for those
    /// that do not.
    /// </summary>
    const double HangMs = 2000;

    public static int Run(string[] args)
    {
        int n = 10_000, seed = 1;
        string only = null, keep = Path.Combine(Path.GetTempPath(), "splinerush-fuzz");
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
            else if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i]);
            else if (args[i] == "--keep" && i + 1 < args.Length) keep = args[++i];
            else if (int.TryParse(args[i], out var v)) n = v;
        }
        Log.WriteToStdErr = false;
        Directory.CreateDirectory(keep);
        using var host = new HeadlessHost(dataPath: Path.Combine(Path.GetTempPath(), "sr-fuzz-host-" + Environment.ProcessId));
        // Factories, not instances: the targets' constructors change shared state such as the data
        // folder, so each is built just before its own run and one skipped by --only is not built.
        var factories = new (string key, Func<IFuzzTarget> make)[]
        {
            ("store", () => new StoreTarget()), ("remote", () => new RemoteConfigTarget()), ("settings", () => new SettingsTarget()),
            ("levels", () => new LevelTarget()), ("catalogue", () => new CatalogueTarget()), ("geo", () => new GeoReplyTarget()),
        };
        Console.WriteLine($"{"parser",-22} {"inputs",7} {"escaped",8} {"hangs",6} {"impossible",11} {"rejected",9} {"max ms",8}");
        bool bad = false;
        foreach (var (key, make) in factories)
        {
            if (only != null && only != key) continue;
            var r = RunTarget(make(), key, n, seed, keep);
            Console.WriteLine($"{r.name,-22} {r.inputs,7} {r.escaped,8} {r.hangs,6} {r.impossible,11} {r.rejected,9} {r.maxMs,8:0}");
            foreach (var e in r.examples) Console.WriteLine("    " + e);
            // Impossible values appear in the table but do not change the exit code.
            bad |= r.escaped > 0 || r.hangs > 0;
        }
        Console.WriteLine($"failing inputs are kept in {keep}");
        return bad ? 1 : 0;
    }

    sealed class Result
    {
        public string name;
        public int inputs, escaped, hangs, impossible, rejected;
        public double maxMs;
        public readonly List<string> examples = new();
        public readonly HashSet<string> kinds = new();
    }

    static Result RunTarget(IFuzzTarget target, string key, int n, int seed, string keep)
    {
        var r = new Result { name = target.Name };
        // A fresh mutator with the same seed per target, so its inputs do not depend on which
        // targets ran before.
        var mutator = new JsonMutator(seed);
        var clock = new Stopwatch();
        for (int i = 0; i < n; i++)
        {
            // The seeds go first unchanged, then mutations take them in turn. With two seeds,
            // inputs 0 and 1 are the originals and input 2 is a mutation of the first.
            string input = i < target.Seeds.Length ? target.Seeds[i] : mutator.Mutate(target.Seeds[i % target.Seeds.Length]);
            r.inputs++;
            string impossible = null;
            Exception escaped = null;
            clock.Restart();
            var run = Task.Run(() => target.Run(input));
            // Waits on a continuation because waiting on the run itself would rethrow the parser's
            // exception here.
            if (!run.ContinueWith(_ => { }, TaskScheduler.Default).Wait(TimeSpan.FromSeconds(60)))
            {
                r.hangs++;
                Note(r, key, keep, i, "hang", "no answer within 60 s (parser abandoned)", input);
                // A running task cannot be stopped and may still touch the shared state, so the
                // target's remaining inputs are given up.
                break;
            }
            double ms = clock.Elapsed.TotalMilliseconds;
            if (run.IsFaulted)
            {
                // Unwraps the task's AggregateException, so IsExpected sees the type the parser
                // threw.
                var e = run.Exception!.GetBaseException();
                if (target.IsExpected(e)) r.rejected++;
                else escaped = e;
            }
            else impossible = run.Result;
            r.maxMs = Math.Max(r.maxMs, ms);
            // Counted apart from the outcome: a slow input that also throws adds to both columns.
            if (ms > HangMs) { r.hangs++; Note(r, key, keep, i, "hang", $"{ms:0} ms", input); }
            if (escaped != null)
            {
                r.escaped++;
                Note(r, key, keep, i, "escaped " + escaped.GetType().Name, escaped.GetType().Name + ": " + escaped.Message + " at " + FirstFrame(escaped), input);
            }
            else if (impossible != null)
            {
                r.impossible++;
                Note(r, key, keep, i, "impossible " + impossible.Split(' ')[0], impossible, input);
            }
        }
        return r;
    }

    /// <summary>
    /// Picks the first stack line that names the game's namespace, passing over library frames on
    /// top; "?" when there is none.
    /// </summary>
    static string FirstFrame(Exception e)
        => e.StackTrace?.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Contains("Splinerush")) ?? "?";

    // One example per kind of failure, its input kept for a test.
    static void Note(Result r, string key, string keep, int index, string kind, string what, string input)
    {
        // The text after the last " at " is the stack frame, so one exception type from one place
        // is noted once, whatever its message. Text without " at " counts in full. At most 12
        // examples are kept per target.
        if (!r.kinds.Add(kind + what.Split(" at ")[^1]) || r.examples.Count >= 12) return;
        string file = Path.Combine(keep, $"{key}-{index}.json");
        File.WriteAllText(file, input);
        r.examples.Add($"{kind}: {what} ({file})");
    }
}
