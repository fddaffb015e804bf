using Splinerush.Engine;
using Splinerush.Game;
using Splinerush.Game.Levels;

namespace Splinerush.Bench;

/// <summary>
/// Does the field stay in play? Every shipped level raced headless with the autoplay driver in the player's
/// seat, a few seeds each: the share of the player's race time with an opponent within 60 m, and the
/// player's finishing places.
/// </summary>
public static class FieldBench
{
    public const float Step = 0.02f;
    public const float MaxRaceSeconds = 120f;
    public const float NearMetres = 60f;

    public readonly record struct RaceFigures(float nearShare, int place, float playerSeconds, bool finished);

    /// <summary>One race of <paramref name="file"/>; the near share counts from the start until the player finishes.</summary>
    public static RaceFigures RunRace(string file, int seed)
    {
        using var host = new HeadlessHost(Step);
        MapSplineManager.current = null;
        CheckPointManager.current = null;
        ObstacleSystem.current = null;
        PlayerCarController.Instance = null;
        RaceHooks.Reset();
        Rng.Seed(seed);
        var level = JsonLevelAsset.Load(Path.Combine(LevelCatalogue.DefaultFolder, file));
        var race = LevelRace.Build(host.Input, level);
        host.Step(5);
        race.Start();
        int steps = 0, near = 0, max = (int)(MaxRaceSeconds / Step);
        while (!race.player.isRaceCompleted && steps < max)
        {
            host.Step();
            steps++;
            if (OpponentNear(race)) near++;
        }
        int place = race.finishOrder.IndexOf(race.player) + 1;
        return new RaceFigures(steps == 0 ? 0f : (float)near / steps, place, steps * Step, race.player.isRaceCompleted);
    }

    static bool OpponentNear(LevelRace race)
    {
        float p = race.player.Progress;
        var cars = race.cars;
        for (int i = 1; i < cars.Length; i++)
            if (MathF.Abs(cars[i].Progress - p) <= NearMetres) return true;
        return false;
    }

    /// <summary><c>field [seeds] [level-file ...]</c>: a table per level and the totals.</summary>
    public static int Run(string[] args, TextWriter output)
    {
        Log.WriteToStdErr = false;
        int seeds = args.Length > 0 && int.TryParse(args[0], out int s) ? s : 6;
        var files = args.Length > 1 ? args[1..] : LevelCatalogue.FileNames().ToArray();
        output.WriteLine($"field: {seeds} races per level, autoplay in the player's seat, near = an opponent within {NearMetres:F0} m");
        output.WriteLine("level           near%  min%   places (1st..8th)   wins  player s");
        var allPlaces = new int[9];
        float nearSum = 0f; int races = 0, levelsBelow = 0;
        foreach (var file in files)
        {
            var places = new int[9];
            float levelNear = 0f, minNear = 1f, seconds = 0f;
            for (int seed = 1; seed <= seeds; seed++)
            {
                var f = RunRace(file, seed * 7919 + file.Sum(c => c));
                levelNear += f.nearShare;
                minNear = MathF.Min(minNear, f.nearShare);
                seconds += f.playerSeconds;
                places[Math.Clamp(f.place, 0, 8)]++;
            }
            for (int i = 0; i < 9; i++) allPlaces[i] += places[i];
            float mean = levelNear / seeds;
            if (mean < 0.7f) levelsBelow++;
            nearSum += levelNear; races += seeds;
            output.WriteLine($"{Path.GetFileNameWithoutExtension(file),-15} {mean * 100f,5:F0}  {minNear * 100f,4:F0}   {string.Join(" ", places[1..])}   {places[1],4}  {seconds / seeds,7:F1}"
                + (places[0] > 0 ? $"  ({places[0]} not finished)" : ""));
        }
        output.WriteLine($"all             {nearSum / Math.Max(races, 1) * 100f,5:F0}         {string.Join(" ", allPlaces[1..])}   {allPlaces[1],4}"
            + $"   levels under 70 %: {levelsBelow}");
        return 0;
    }
}
