using System.Diagnostics;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;

namespace Splinerush.Bench;

/// <summary>
/// Every shipped level as a share code: its length, and how long export and import take (import includes the
/// checks a pasted code goes through). Run: dotnet run -c Release --project bench -- codes
/// </summary>
public static class CodesBench
{
    public static int Run(TextWriter output)
    {
        var lengths = new List<int>();
        var firstFormat = new List<int>();
        output.WriteLine("level                         file kB  SR1 chars  code chars  export ms  import ms");
        foreach (var file in LevelCatalogue.FileNames())
        {
            var bytes = File.ReadAllBytes(Path.Combine(LevelCatalogue.DefaultFolder, file));
            var level = LevelJson.Parse(bytes);
            LevelShareCode.Export(level); // warm
            var clock = Stopwatch.StartNew();
            string code = LevelShareCode.Export(level);
            double exportMs = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            bool ok = LevelShareCode.TryImport(code, out _, out var reason);
            double importMs = clock.Elapsed.TotalMilliseconds;
            if (!ok) { output.WriteLine($"{file}: refused ({reason})"); return 1; }
            lengths.Add(code.Length);
            // The first format (the level file alone) beside it: the same levels, the same run.
            int v1 = LevelShareCode.ExportV1(level).Length;
            firstFormat.Add(v1);
            output.WriteLine($"{file,-28} {bytes.Length / 1024.0,8:F1} {v1,10} {code.Length,11} {exportMs,10:F2} {importMs,10:F2}");
        }
        lengths.Sort();
        firstFormat.Sort();
        output.WriteLine($"SR1 codes: median {firstFormat[firstFormat.Count / 2]} characters, longest {firstFormat[^1]}");
        output.WriteLine($"codes: {lengths.Count} levels, median {lengths[lengths.Count / 2]} characters, longest {lengths[^1]}");
        return Validated(output);
    }

    // A code with its validating run: the autopilot's run on the first level, what it adds, and what checking it costs.
    static int Validated(TextWriter output)
    {
        const string File1 = "01-first-drive.json";
        var level = LevelJson.Parse(File.ReadAllBytes(Path.Combine(LevelCatalogue.DefaultFolder, File1)));
        var drive = RankedRace.Run(LevelBuild.From(LevelJson.Parse(LevelJson.WriteCompact(level)), File1, looks: false), File1, 5, null, 200 * 50);
        if (drive.playerSteps <= 0) { output.WriteLine("validated: the autopilot did not finish " + File1); return 1; }
        var run = new LevelValidation { seed = 5, replay = drive.replay, authorMs = RaceTime.Milliseconds(drive.playerSteps), courseHash = LevelBuild.CourseHash(level) };
        string code = LevelShareCode.Export(level, run);
        var clock = Stopwatch.StartNew();
        bool ok = LevelShareCode.TryImport(code, out var back, out var carried, out var reason) && LevelValidation.Confirm(back, carried, out _, out reason);
        double ms = clock.Elapsed.TotalMilliseconds;
        if (!ok) { output.WriteLine($"validated: refused ({reason})"); return 1; }
        output.WriteLine($"validated: {File1} with a {RaceTime.TextOfMilliseconds(run.authorMs)} run ({drive.playerSteps} steps): {code.Length} characters "
            + $"({code.Length - LevelShareCode.Export(level).Length} for the run), import and re-drive {ms:F0} ms");
        return 0;
    }
}
