using System.Globalization;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Splinerush.Game.Levels;
using Splinerush.Game.Menus;
using Splinerush.Game.Platform;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Session;

namespace Splinerush.Bench;

/// <summary>
/// Does the field stay in play? The game's own session from a fresh profile, headless, with the autoplay driver
/// in the player's seat, level after level through every screen: per level, the share of the player's race time
/// with an opponent within 60 m, and the player's finishing places.
/// </summary>
public static class FieldBench
{
    /// <summary>
    /// Seconds of game time per host step; it also turns a count of steps into the player's race
    /// time.
    /// </summary>
    public const float Step = 0.02f;
    public const float NearMetres = 60f;

    public readonly record struct RaceFigures(int level, float nearShare, int place, float playerSeconds, int deaths,
        float nearFirstHalf = 0f, float nearSecondHalf = 0f, int nitroEarned = 0, int overtakes = 0, int raceSeed = 0);

    /// <summary>Who sits in the player's seat: today's autoplay, a skilled one (drafts, nitro into the late bonus), or the plain one standing still for the first 20 s.</summary>
    public enum Driver { Plain, Skilled, Idle }
    public const float IdleSeconds = 20f;

    /// <summary>
    /// Takes the car at index 0 as the player and compares progress along the road, ahead or
    /// behind; exactly 60 m still counts as near.
    /// </summary>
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
            autoplay.buysUpgrades = true; // HARD's rivals are matched to a player who upgrades as they go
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
                    if (!racing) HoldCollections(true);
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
                    HoldCollections(false);
                    // The controller has already moved on to the next level's number.
                    var craft = scene.player.craft;
                    rows.Add(new RaceFigures(UserData.current.level - 1, steps == 0 ? 0f : (float)near / steps, scene.player.rank, steps * Step, deaths,
                        firstSteps == 0 ? 0f : (float)firstNear / firstSteps, secondSteps == 0 ? 0f : (float)secondNear / secondSteps,
                        scene.player.boostMeter.NitroGiven, craft.OvertakesByPlayer + craft.OvertakesOfPlayer, gp.raceSeed));
                    steps = near = deaths = firstSteps = firstNear = secondSteps = secondNear = 0;
                }
                return rows.Count > 0 && rows[^1].level >= levels;
            }, levels * 150f);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { /* a leftover temporary folder is harmless */ }
        }
        return rows;
    }

    /// <summary>
    /// A collection in the middle of a race can move it by a rounding step (seen in about one session of 45 under
    /// full load), so two runs of the same sessions would part: no collection runs while the player races.
    /// </summary>
    static void HoldCollections(bool hold)
    {
        try
        {
            if (hold) GC.TryStartNoGCRegion(200L << 20);
            else if (System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // a collection the game asked for ended the region already
        }
    }

    /// <summary><c>field [--pace Name=value ...] [sessions] [levels]</c>: a row per level and the totals.</summary>
    public static int Run(string[] args, TextWriter output)
    {
        Log.WriteToStdErr = false;
        var all = args;
        args = SetPace(args, output);
        if (args.Length > 0 && args[0] == "--craft") return RunCraft(args[1..], output, PaceArgs(all));
        if (args.Length > 0 && args[0] == "--one") return RunOne(args[1..], output);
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
    /// <c>field --craft [--jobs J] [--only Difficulty[,Driver]] [sessions] [levels]</c>: every difficulty with the
    /// plain, the skilled and the idle-start driver: win share, boosts and overtakes per race, time near a rival in
    /// each half, places. Each session runs in its own process (J at a time, all cores by default) on a fixed seed,
    /// so two runs of the same code give the same figures; rates carry a 95 % interval.
    /// </summary>
    static int RunCraft(string[] args, TextWriter output, string[] paceArgs)
    {
        int jobs = Environment.ProcessorCount;
        string only = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--jobs" && i + 1 < args.Length) jobs = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
            else rest.Add(args[i]);
        }
        int sessions = rest.Count > 0 && int.TryParse(rest[0], out int n) ? n : 8;
        int levels = rest.Count > 1 && int.TryParse(rest[1], out int l) ? l : LevelCatalogue.FileNames().Length;
        var cells = new List<(Difficulty difficulty, Driver driver)>();
        foreach (var difficulty in Enum.GetValues<Difficulty>())
            foreach (var driver in Enum.GetValues<Driver>())
                if (only == null || only.Split(',').All(w => w == difficulty.ToString() || w == driver.ToString())) cells.Add((difficulty, driver));
        output.WriteLine($"field --craft: {sessions} sessions of levels 1-{levels} per difficulty and driver ({jobs} at a time); near = a rival within {NearMetres:F0} m; idle = no throttle for the first {IdleSeconds:F0} s; ± = 95 % interval");
        var work = cells.SelectMany(c => Enumerable.Range(0, sessions).Select(k => (c.difficulty, c.driver, seed: SessionSeed(k)))).ToList();
        var results = new List<RaceFigures>[work.Count];
        Parallel.For(0, work.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs },
            i => results[i] = RunChild(work[i].seed, levels, work[i].driver, work[i].difficulty, paceArgs));
        output.WriteLine("difficulty driver   races  wins% (95 %)     boosts/race  overtakes/race  near% 1st half  near% 2nd half  mean place  last% (95 %)     deaths/race  wins per level (of the sessions)");
        foreach (var (difficulty, driver) in cells)
        {
            var rows = Enumerable.Range(0, work.Count).Where(i => work[i].difficulty == difficulty && work[i].driver == driver)
                .SelectMany(i => results[i]).Where(r => r.level >= 1 && r.level <= levels).ToList();
            int races = Math.Max(rows.Count, 1);
            int wins = rows.Count(r => r.place == 1), lasts = rows.Count(r => r.place == 8);
            var perLevel = string.Join(" ", Enumerable.Range(1, levels).Select(lv => rows.Count(r => r.level == lv && r.place == 1)));
            output.WriteLine(FormattableString.Invariant($"{difficulty,-10} {driver,-8} {rows.Count,5}  {Share(wins, rows.Count),-15}  {Mean(rows.Select(r => (double)r.nitroEarned)),-11}  {Mean(rows.Select(r => (double)r.overtakes)),-14}") +
                FormattableString.Invariant($"  {100f * rows.Sum(r => r.nearFirstHalf) / races,14:F0}  {100f * rows.Sum(r => r.nearSecondHalf) / races,14:F0}  {rows.Sum(r => r.place) / (float)races,10:F2}  {Share(lasts, rows.Count),-15}  {rows.Sum(r => r.deaths) / (float)races,11:F2}  {perLevel}"));
        }
        return 0;
    }

    /// <summary>The seed of the k-th session of every cell: the same sessions for every difficulty and driver.</summary>
    public static int SessionSeed(int k) => 1000 + k * 7919;

    /// <summary>A share in per cent with its 95 % Wilson interval, e.g. "62 (58-66)".</summary>
    public static string Share(int hits, int n)
    {
        if (n == 0) return "-";
        var (low, high) = Wilson(hits, n);
        return FormattableString.Invariant($"{100.0 * hits / n:F0} ({100 * low:F0}-{100 * high:F0})");
    }

    /// <summary>The 95 % Wilson score interval of a share: sound near 0 and 1, where the normal one is not.</summary>
    public static (double low, double high) Wilson(int hits, int n)
    {
        const double z = 1.959964;
        double p = (double)hits / n, z2 = z * z / n;
        double centre = (p + z2 / 2) / (1 + z2);
        double half = z * Math.Sqrt(p * (1 - p) / n + z2 / (4 * n)) / (1 + z2);
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    /// <summary>A mean with its 95 % interval, e.g. "1.32±0.08".</summary>
    static string Mean(IEnumerable<double> values)
    {
        var v = values.ToArray();
        if (v.Length == 0) return "-";
        double mean = v.Average();
        double sd = v.Length > 1 ? Math.Sqrt(v.Sum(x => (x - mean) * (x - mean)) / (v.Length - 1)) : 0;
        return FormattableString.Invariant($"{mean:F2}±{1.959964 * sd / Math.Sqrt(v.Length):F2}");
    }

    /// <summary>One session in a child process of this bench: statics start fresh, and sessions run side by side.</summary>
    static List<RaceFigures> RunChild(int seed, int levels, Driver driver, Difficulty difficulty, string[] paceArgs)
    {
        var start = new System.Diagnostics.ProcessStartInfo { RedirectStandardOutput = true, UseShellExecute = false };
        // A collection mid-race can move a race by a rounding step (seen once in ~45 sessions under full load):
        // a large first generation keeps the sessions' collections at the same points, so runs repeat.
        start.Environment["DOTNET_GCgen0size"] = "0x8000000";
        string self = Environment.ProcessPath ?? "dotnet";
        start.FileName = self;
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(FieldBench).Assembly.Location);
        start.ArgumentList.Add("field");
        foreach (var a in paceArgs) start.ArgumentList.Add(a);
        foreach (var a in new[] { "--one", seed.ToString(CultureInfo.InvariantCulture), levels.ToString(CultureInfo.InvariantCulture), driver.ToString(), difficulty.ToString() })
            start.ArgumentList.Add(a);
        using var child = System.Diagnostics.Process.Start(start) ?? throw new InvalidOperationException("could not start " + self);
        var rows = new List<RaceFigures>();
        string line;
        while ((line = child.StandardOutput.ReadLine()) != null)
        {
            var f = line.Split(' ');
            if (f.Length < 11 || f[0] != "race") continue;
            float F(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
            int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
            rows.Add(new RaceFigures(I(1), F(3), I(2), F(4), I(5), F(6), F(7), I(8), I(9), I(10)));
        }
        child.WaitForExit();
        if (child.ExitCode != 0) throw new InvalidOperationException($"session {seed} ({difficulty}, {driver}) failed with exit code {child.ExitCode}");
        return rows;
    }

    /// <summary><c>field --one seed levels driver difficulty</c>: one session, a machine-read line per race (the parallel runs' child).</summary>
    static int RunOne(string[] args, TextWriter output)
    {
        int seed = int.Parse(args[0], CultureInfo.InvariantCulture);
        int levels = int.Parse(args[1], CultureInfo.InvariantCulture);
        var driver = Enum.Parse<Driver>(args[2]);
        var difficulty = Enum.Parse<Difficulty>(args[3]);
        foreach (var r in RunSession(seed, levels, driver, difficulty))
            output.WriteLine(FormattableString.Invariant($"race {r.level} {r.place} {r.nearShare:R} {r.playerSeconds:R} {r.deaths} {r.nearFirstHalf:R} {r.nearSecondHalf:R} {r.nitroEarned} {r.overtakes} {r.raceSeed}"));
        return 0;
    }

    static string[] PaceArgs(string[] args)
    {
        var pace = new List<string>();
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--pace") { pace.Add(args[i]); pace.Add(args[++i]); }
        return pace.ToArray();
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
            field.SetValue(null, float.Parse(kv[1], CultureInfo.InvariantCulture));
        }
        output.WriteLine("pace: " + string.Join(", ", typeof(AIPace).GetFields().Select(f => $"{f.Name}={f.GetValue(null)}")));
        return rest.ToArray();
    }

    static void Table(TextWriter output, IEnumerable<(string name, List<RaceFigures> races)> levels)
    {
        output.WriteLine("level               near%  min%   places 1st..8th   wins  player s   places in races without a crash");
        // Indexed by finishing place. Slot 0 takes a rank of 0 or less and is left out of the
        // printed columns; ranks above 8 count as 8.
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
            // A level without races has a mean of 0 and so counts as below 70 %.
            if (mean < 0.7f) below++;
            // Sums races rather than level means, so the total weighs each race equally.
            nearSum += races.Sum(r => r.nearShare);
            count += races.Count;
            float seconds = races.Count == 0 ? 0f : races.Average(r => r.playerSeconds);
            output.WriteLine($"{name,-19} {mean * 100f,5:F0}  {min * 100f,4:F0}   {string.Join(" ", places[1..])}   {places[1],4}  {seconds,7:F1}   {string.Join(" ", clean[1..])}");
        }
        output.WriteLine($"all                 {nearSum / Math.Max(count, 1) * 100f,5:F0}         {string.Join(" ", allPlaces[1..])}   {allPlaces[1],4}             {string.Join(" ", allClean[1..])}");
        output.WriteLine($"levels with under 70 % near: {below}");
    }
}
