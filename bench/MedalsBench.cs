using Splinerush.Engine;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;
using Splinerush.Game.Trial;

namespace Splinerush.Bench;

/// <summary>
/// Proposes every level's medal times: the player's car alone on the level (as in Time Trial) driven by the
/// autopilot, a few runs each; author = the best run, gold ×1.07, silver ×1.25, bronze ×1.5, each rounded up to a
/// tenth of a second. Prints the table; with --write, puts the times into the level files.
/// Run: dotnet run -c Release --project bench -- medals [levels] [--runs N] [--write] [--folder F]
/// </summary>
public static class MedalsBench
{
    public const float MaxRunSeconds = 150f;

    public static int Run(string[] args, TextWriter output)
    {
        int runs = 3;
        bool write = false;
        string folder = LevelCatalogue.DefaultFolder;
        var only = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs": runs = Math.Max(1, int.Parse(args[++i])); break;
                case "--write": write = true; break;
                case "--folder": folder = args[++i]; break;
                default:
                    foreach (var part in args[i].Split(',', StringSplitOptions.RemoveEmptyEntries))
                    {
                        var range = part.Split('-');
                        int a = int.Parse(range[0]), b = range.Length > 1 ? int.Parse(range[1]) : a;
                        for (int k = a; k <= b; k++) only.Add(k);
                    }
                    break;
            }
        }
        Log.WriteToStdErr = false;
        var files = LevelCatalogue.FileNames(folder);
        output.WriteLine($"medals: the autopilot alone on each level, best of {runs} runs; author = best, gold x{MedalTimes.GoldFactor}, silver x{MedalTimes.SilverFactor}, bronze x{MedalTimes.BronzeFactor}");
        output.WriteLine("level                       length m   best s  author   gold  silver  bronze   was (author/gold/silver/bronze)");
        for (int i = 0; i < files.Length; i++)
        {
            if (only.Count > 0 && !only.Contains(i + 1)) continue;
            string path = Path.Combine(folder, files[i]);
            var file = LevelJson.Parse(File.ReadAllBytes(path));
            int best = 0;
            for (int r = 0; r < runs; r++)
            {
                int ms = DriveAlone(path, seed: 1 + r);
                if (ms > 0 && (best == 0 || ms < best)) best = ms;
            }
            var was = file.medals;
            string before = was == null ? "none" : $"{S(was.author)}/{S(was.gold)}/{S(was.silver)}/{S(was.bronze)}";
            if (best <= 0) { output.WriteLine($"{files[i],-26} {file.RaceLength(),9:F0}   no finish: left as it is ({before})"); continue; }
            var m = MedalTimes.Propose(best);
            output.WriteLine($"{files[i],-26} {file.RaceLength(),9:F0} {best / 1000.0,8:F2} {S(m.author),7} {S(m.gold),6} {S(m.silver),7} {S(m.bronze),7}   {before}");
            if (!write) continue;
            file.medals = m;
            File.WriteAllText(path, LevelJson.Write(file) + "\n");
        }
        if (write) output.WriteLine("medals: written into the level files; rerun the level writer test to see them kept");
        return 0;
    }

    static string S(int ms) => (ms / 1000.0).ToString("F1", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The player's car alone on the level under the autopilot; its finish in milliseconds, 0 without one.</summary>
    public static int DriveAlone(string path, int seed)
    {
        using var host = new HeadlessHost(LevelsBench.Step);
        MapSplineManager.current = null;
        CheckPointManager.current = null;
        ObstacleSystem.current = null;
        PlayerCarController.Instance = null;
        RaceHooks.Reset();
        Rng.Seed(seed);
        var race = HeadlessRace.Build(host.Input, JsonLevelAsset.Load(path), aiCount: 0);
        host.Step(5);
        race.Start();
        int max = (int)(MaxRunSeconds / LevelsBench.Step);
        for (int s = 0; s < max && !race.AllFinished; s++) host.Step();
        return race.AllFinished ? RaceTime.Milliseconds(race.manager.FinishStepsOf(race.player)) : 0;
    }
}
