using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game;
using Splinerush.Engine.Storage;
using Splinerush.Game.Content;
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

    public readonly record struct RaceFigures(float nearShare, int place, float playerSeconds, bool finished, int level = 0);

    /// <summary>One race of <paramref name="file"/>; the near share counts from the start until the player finishes.</summary>
    public static RaceFigures RunRace(string file, int seed, VehicleBodyData body)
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
        SetUpAsTheGame(race, body);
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

    /// <summary>
    /// The numbers and places of the game's own grid: the player's car with <paramref name="body"/> (no upgrades),
    /// the others at 1.15 times its top speed, every car on its grid slot behind the start.
    /// </summary>
    static void SetUpAsTheGame(LevelRace race, VehicleBodyData body)
    {
        GamePlayController.ApplyGridStats(race.cars, body.maxSpeed, body.acceleration, body.acceleration);
        var start = race.road.roadPoints[race.startPoint];
        var r = start.rotation;
        Vector3 f = Vector3.Transform(Vector3.UnitZ, r), right = Vector3.Transform(Vector3.UnitX, r), up = Vector3.Transform(Vector3.UnitY, r);
        float rest = new CarPhysicsAsset().RestHeight();
        for (int i = 0; i < race.cars.Length; i++)
        {
            var car = race.cars[i];
            GamePlayController.GridSlot(i, out float back, out float side);
            car.SetPosition(start.position + right * side - f * back + up * rest);
            car.SetRotation(r);
            car.vehicleMovement.progress = start.progress - back;
        }
    }

    static bool OpponentNear(LevelRace race) => OpponentNear(race.cars);

    static bool OpponentNear(IReadOnlyList<CarActor> cars)
    {
        float p = cars[0].Progress;
        for (int i = 1; i < cars.Count; i++)
            if (MathF.Abs(cars[i].Progress - p) <= NearMetres) return true;
        return false;
    }

    /// <summary>
    /// The game itself from a fresh profile, with the autoplay in the player's seat: level after level through
    /// every screen, as in the window. Returns one row per level raced.
    /// </summary>
    public static List<RaceFigures> RunSession(int seed, int levels)
    {
        var folder = Path.Combine(Path.GetTempPath(), "sr-field-" + Guid.NewGuid().ToString("N"));
        var rows = new List<RaceFigures>();
        try
        {
            using var host = new HeadlessHost(Step, dataPath: folder);
            PlayerPrefs.Reload();
            Settings.Reset();
            Tracker.Reset();
            MainThread.Clear();
            RaceHooks.Reset();
            RemoteConfigControl.ResetToBuiltInDefaults();
            RemoteConfigControl.time_load_startads = 1;
            GameManager.Instance = null;
            GameStartView.Instance = null;
            UserData.Load(true);
            Rng.Seed(seed);
            var scene = GameScene.Build(withAds: false);
            Input.SetSource(host.Input);
            SessionAutoplay.Attach(scene.player, host.Input);
            var gp = scene.controller;
            var cars = scene.cars.carActors;
            int steps = 0, near = 0;
            bool racing = false;
            float limit = levels * 150f;
            host.StepUntil(() =>
            {
                if (gp.isRacing && !gp.isPlayerCompleted)
                {
                    racing = true;
                    steps++;
                    if (OpponentNear(cars)) near++;
                }
                else if (racing && gp.isPlayerCompleted)
                {
                    racing = false;
                    // The controller has already moved on to the next level number.
                    rows.Add(new RaceFigures(steps == 0 ? 0f : (float)near / steps, scene.player.rank, steps * Step, true, UserData.current.level - 1));
                    steps = near = 0;
                }
                return rows.Count > 0 && rows[^1].level >= levels;
            }, limit);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        return rows;
    }

    /// <summary><c>field-game [sessions] [levels]</c>: the game's own session, a table per level and the totals.</summary>
    public static int RunGame(string[] args, TextWriter output)
    {
        Log.WriteToStdErr = false;
        int sessions = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 4;
        int levels = args.Length > 1 && int.TryParse(args[1], out int l) ? l : LevelCatalogue.FileNames().Length;
        output.WriteLine($"field-game: {sessions} sessions of levels 1-{levels} from a fresh profile, autoplay in the player's seat, near = an opponent within {NearMetres:F0} m");
        var perLevel = new List<RaceFigures>[levels];
        for (int i = 0; i < levels; i++) perLevel[i] = new List<RaceFigures>();
        for (int k = 0; k < sessions; k++)
        {
            var rows = RunSession(1000 + k * 7919, levels);
            foreach (var row in rows) if (row.level >= 1 && row.level <= levels) perLevel[row.level - 1].Add(row);
        }
        var names = LevelCatalogue.FileNames();
        Table(output, Enumerable.Range(0, levels).Select(i => (Path.GetFileNameWithoutExtension(names[i % names.Length]), perLevel[i])));
        return 0;
    }

    static void Table(TextWriter output, IEnumerable<(string name, List<RaceFigures> races)> levels)
    {
        output.WriteLine("level               near%  min%   places 1st..8th    wins  player s");
        var allPlaces = new int[9];
        float nearSum = 0f; int count = 0, below = 0;
        foreach (var (name, races) in levels)
        {
            var places = new int[9];
            foreach (var r in races) places[Math.Clamp(r.place, 0, 8)]++;
            for (int i = 0; i < 9; i++) allPlaces[i] += places[i];
            float mean = races.Count == 0 ? 0f : races.Average(r => r.nearShare);
            float min = races.Count == 0 ? 0f : races.Min(r => r.nearShare);
            if (mean < 0.7f) below++;
            nearSum += races.Sum(r => r.nearShare); count += races.Count;
            output.WriteLine($"{name,-19} {mean * 100f,5:F0}  {min * 100f,4:F0}   {string.Join(" ", places[1..])}   {places[1],4}  {(races.Count == 0 ? 0f : races.Average(r => r.playerSeconds)),7:F1}"
                + (places[0] > 0 ? $"  ({places[0]} not finished)" : ""));
        }
        output.WriteLine($"all                 {nearSum / Math.Max(count, 1) * 100f,5:F0}         {string.Join(" ", allPlaces[1..])}   {allPlaces[1],4}   levels under 70 %: {below}");
    }

    /// <summary><c>field [--body bd_N] [seeds] [level-file ...]</c>: a table per level and the totals.</summary>
    public static int Run(string[] args, TextWriter output)
    {
        Log.WriteToStdErr = false;
        string bodyName = "bd_11";
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--body" && i + 1 < args.Length) bodyName = args[++i];
            else rest.Add(args[i]);
        }
        int seeds = rest.Count > 0 && int.TryParse(rest[0], out int s) ? s : 6;
        var files = rest.Count > 1 ? rest.Skip(1).ToArray() : LevelCatalogue.FileNames().ToArray();
        var body = VehicleCatalogue.Default.dataBase.GetVehicleBodyData(bodyName)
            ?? throw new ArgumentException("no body " + bodyName);
        output.WriteLine($"field: {seeds} races per level, autoplay in the player's seat with {bodyName} ({body.maxSpeed} km/h), near = an opponent within {NearMetres:F0} m");
        output.WriteLine("level           near%  min%   places (1st..8th)   wins  player s");
        var allPlaces = new int[9];
        float nearSum = 0f; int races = 0, levelsBelow = 0;
        foreach (var file in files)
        {
            var places = new int[9];
            float levelNear = 0f, minNear = 1f, seconds = 0f;
            for (int seed = 1; seed <= seeds; seed++)
            {
                var f = RunRace(file, seed * 7919 + file.Sum(c => c), body);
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
