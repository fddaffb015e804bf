using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game;
using Splinerush.Game.Content;
using Splinerush.Game.Levels;

namespace Splinerush.Bench;

/// <summary>
/// Does the field stay in play? The game's own session from a fresh profile, headless, with the autoplay driver
/// in the player's seat, level after level through every screen: per level, the share of the player's race time
/// with an opponent within 60 m, and the player's finishing places.
/// </summary>
public static class FieldBench
{
    public const float Step = 0.02f;
    public const float NearMetres = 60f;

    public readonly record struct RaceFigures(int level, float nearShare, int place, float playerSeconds, int deaths,
        float nearFirstHalf = 0f, float nearSecondHalf = 0f, int nitroEarned = 0, int overtakes = 0);

    /// <summary>Who sits in the player's seat: today's autoplay, a skilled one (drafts, nitro into the late bonus), or the plain one standing still for the first 20 s.</summary>
    public enum Driver { Plain, Skilled, Idle }
    public const float IdleSeconds = 20f;

    static bool OpponentNear(IReadOnlyList<CarActor> cars)
    {
        float p = cars[0].Progress;
        for (int i = 1; i < cars.Count; i++)
            if (MathF.Abs(cars[i].Progress - p) <= NearMetres) return true;
        return false;
    }

    /// <summary>One session of levels 1 to <paramref name="levels"/>; one row per level raced.</summary>
    public static List<RaceFigures> RunSession(int seed, int levels, Driver driver = Driver.Plain, Difficulty difficulty = Difficulty.Normal)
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
            Settings.Set(RaceDifficulty.SettingKey, difficulty.ToString());
            Rng.Seed(seed);
            var scene = GameScene.Build(withAds: false);
            Input.SetSource(host.Input);
            var autoplay = SessionAutoplay.Attach(scene.player, host.Input);
            autoplay.autopilot.skilled = driver == Driver.Skilled;
            if (driver == Driver.Idle) autoplay.idleSeconds = IdleSeconds;
            var gp = scene.controller;
            var cars = scene.cars.carActors;
            int steps = 0, near = 0, deaths = 0;
            int firstSteps = 0, firstNear = 0, secondSteps = 0, secondNear = 0;
            scene.player.OnDie += () => deaths++;
            bool racing = false;
            host.StepUntil(() =>
            {
                if (gp.isRacing && !gp.isPlayerCompleted)
                {
                    racing = true;
                    steps++;
                    bool close = OpponentNear(cars);
                    if (close) near++;
                    if (scene.player.progressPercent < 0.5f) { firstSteps++; if (close) firstNear++; }
                    else { secondSteps++; if (close) secondNear++; }
                }
                else if (racing && gp.isPlayerCompleted)
                {
                    racing = false;
                    // The controller has already moved on to the next level's number.
                    var craft = scene.player.craft;
                    rows.Add(new RaceFigures(UserData.current.level - 1, steps == 0 ? 0f : (float)near / steps, scene.player.rank, steps * Step, deaths,
                        firstSteps == 0 ? 0f : (float)firstNear / firstSteps, secondSteps == 0 ? 0f : (float)secondNear / secondSteps,
                        scene.player.boostMeter.NitroGiven, craft.OvertakesByPlayer + craft.OvertakesOfPlayer));
                    steps = near = deaths = firstSteps = firstNear = secondSteps = secondNear = 0;
                }
                return rows.Count > 0 && rows[^1].level >= levels;
            }, levels * 150f);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        return rows;
    }

    /// <summary><c>field [--pace Name=value ...] [sessions] [levels]</c>: a row per level and the totals.</summary>
    public static int Run(string[] args, TextWriter output)
    {
        Log.WriteToStdErr = false;
        args = SetPace(args, output);
        if (args.Length > 0 && args[0] == "--craft") return RunCraft(args[1..], output);
        int sessions = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 5;
        int levels = args.Length > 1 && int.TryParse(args[1], out int l) ? l : LevelCatalogue.FileNames().Length;
        output.WriteLine($"field: {sessions} sessions of levels 1-{levels} from a fresh profile, autoplay in the player's seat, near = an opponent within {NearMetres:F0} m");
        var perLevel = new List<RaceFigures>[levels];
        for (int i = 0; i < levels; i++) perLevel[i] = new List<RaceFigures>();
        for (int k = 0; k < sessions; k++)
            foreach (var row in RunSession(1000 + k * 7919, levels))
                if (row.level >= 1 && row.level <= levels) perLevel[row.level - 1].Add(row);
        var names = LevelCatalogue.FileNames();
        Table(output, Enumerable.Range(0, levels).Select(i => (Path.GetFileNameWithoutExtension(names[i % names.Length]), perLevel[i])));
        return 0;
    }

    /// <summary>
    /// <c>field --craft [sessions] [levels]</c>: every difficulty with the plain, the skilled and the idle-start
    /// driver: win share, boosts and overtakes per race, time near a rival in each half, places.
    /// </summary>
    static int RunCraft(string[] args, TextWriter output)
    {
        int sessions = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 3;
        int levels = args.Length > 1 && int.TryParse(args[1], out int l) ? l : LevelCatalogue.FileNames().Length;
        output.WriteLine($"field --craft: {sessions} sessions of levels 1-{levels} per difficulty and driver; near = a rival within {NearMetres:F0} m; idle = no throttle for the first {IdleSeconds:F0} s");
        output.WriteLine("difficulty driver   races  wins%  boosts/race  overtakes/race  near% 1st half  near% 2nd half  mean place  last%  deaths/race  wins per level");
        foreach (var difficulty in Enum.GetValues<Difficulty>())
            foreach (var driver in Enum.GetValues<Driver>())
            {
                var rows = new List<RaceFigures>();
                for (int k = 0; k < sessions; k++) rows.AddRange(RunSession(1000 + k * 7919, levels, driver, difficulty).Where(r => r.level >= 1 && r.level <= levels));
                int races = Math.Max(rows.Count, 1);
                var perLevel = string.Join(" ", Enumerable.Range(1, levels).Select(lv => rows.Count(r => r.level == lv && r.place == 1)));
                output.WriteLine($"{difficulty,-10} {driver,-8} {rows.Count,5}  {100f * rows.Count(r => r.place == 1) / races,5:F0}  {rows.Sum(r => r.nitroEarned) / (float)races,11:F2}  {rows.Sum(r => r.overtakes) / (float)races,14:F1}" +
                    $"  {100f * rows.Sum(r => r.nearFirstHalf) / races,14:F0}  {100f * rows.Sum(r => r.nearSecondHalf) / races,14:F0}  {rows.Sum(r => r.place) / (float)races,10:F2}  {100f * rows.Count(r => r.place == 8) / races,5:F0}  {rows.Sum(r => r.deaths) / (float)races,11:F2}  {perLevel}");
            }
        return 0;
    }

    /// <summary>Takes <c>--pace Name=value</c> pairs (fields of <see cref="AIPace"/>) to try other tunings; returns the rest.</summary>
    static string[] SetPace(string[] args, TextWriter output)
    {
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] != "--pace" || i + 1 >= args.Length) { rest.Add(args[i]); continue; }
            var kv = args[++i].Split('=');
            var field = typeof(AIPace).GetField(kv[0]) ?? throw new ArgumentException("no pace value " + kv[0]);
            field.SetValue(null, float.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        output.WriteLine("pace: " + string.Join(", ", typeof(AIPace).GetFields().Select(f => $"{f.Name}={f.GetValue(null)}")));
        return rest.ToArray();
    }

    static void Table(TextWriter output, IEnumerable<(string name, List<RaceFigures> races)> levels)
    {
        output.WriteLine("level               near%  min%   places 1st..8th   wins  player s   places in races without a crash");
        var allPlaces = new int[9];
        var allClean = new int[9];
        float nearSum = 0f;
        int count = 0, below = 0;
        foreach (var (name, races) in levels)
        {
            var places = new int[9];
            var clean = new int[9];
            foreach (var r in races)
            {
                int place = Math.Clamp(r.place, 0, 8);
                places[place]++;
                allPlaces[place]++;
                if (r.deaths == 0) { clean[place]++; allClean[place]++; }
            }
            float mean = races.Count == 0 ? 0f : races.Average(r => r.nearShare);
            float min = races.Count == 0 ? 0f : races.Min(r => r.nearShare);
            if (mean < 0.7f) below++;
            nearSum += races.Sum(r => r.nearShare);
            count += races.Count;
            float seconds = races.Count == 0 ? 0f : races.Average(r => r.playerSeconds);
            output.WriteLine($"{name,-19} {mean * 100f,5:F0}  {min * 100f,4:F0}   {string.Join(" ", places[1..])}   {places[1],4}  {seconds,7:F1}   {string.Join(" ", clean[1..])}");
        }
        output.WriteLine($"all                 {nearSum / Math.Max(count, 1) * 100f,5:F0}         {string.Join(" ", allPlaces[1..])}   {allPlaces[1],4}             {string.Join(" ", allClean[1..])}");
        output.WriteLine($"levels with under 70 % near: {below}");
    }
}
