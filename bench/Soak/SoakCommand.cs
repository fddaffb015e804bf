using System.Diagnostics;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Splinerush.Game.Session;

namespace Splinerush.Bench.Soak;

/// <summary>
/// soak [LEVELS] [--lap N] [--census]: the whole game headless with the autoplay in the player's seat, level after level.
/// After each level a full collection; per lap (default: the number of shipped levels) the smallest and largest managed
/// heap of its levels and the resident memory at the lap's end, and their growth over the lap before. What a level leaves behind shows as
/// growth from lap to lap, since every lap plays the same levels; --census lists what grew.
/// </summary>
public static class SoakCommand
{
    public static int Run(string[] args)
    {
        int levels = 60, lap = 0;
        Census census = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--census") census = new Census();
            else if (args[i] == "--lap" && i + 1 < args.Length) lap = int.Parse(args[++i]);
            else if (int.TryParse(args[i], out var n)) levels = n;
        }
        Log.WriteToStdErr = false;
        string dir = Path.Combine(Path.GetTempPath(), "sr-soak-" + Environment.ProcessId);
        using var host = new HeadlessHost(dataPath: dir);
        PlayerPrefs.Reload();
        UserData.ResetForTests();
        var scene = GameScene.Build(withAds: false);
        SessionAutoplay.Attach(scene.player, host.Input);
        if (lap <= 0) lap = Math.Max(1, scene.controller.levelCollection.assetMap.Length);
        Console.WriteLine($"soak: {levels} levels, lap of {lap}; managed heap after a full collection at each level's start (the lap's smallest and largest), resident memory at the lap's end, free space inside the heap");
        Console.WriteLine($"{"lap",4} {"levels",7} {"heap MB",9} {"growth",8} {"RSS MB",8} {"growth",8} {"max MB",8} {"free MB",8} {"game s",8} {"wall s",7}");
        var wall = Stopwatch.StartNew();
        double lastHeap = 0, lastRss = 0;
        int played = 0, first = UserData.current.level;
        var lapHeaps = new List<double>();
        bool ok = true;
        for (int l = 1; l <= levels; l++)
        {
            int target = first + l;
            if (!host.StepUntil(() => UserData.current.level >= target && scene.controller.vehicleReady, 60f * 15))
            {
                Console.WriteLine($"level {target - 1} did not finish within 15 minutes of game time");
                StallReport.Print(Console.Out);
                ok = false;
                break;
            }
            played++;
            var (sample, rssNow) = Measure();
            lapHeaps.Add(sample);
            if (PauseAt.Contains(target - 1)) { Console.WriteLine($"pid {Environment.ProcessId} at level {target - 1}"); Thread.Sleep(60000); }
            if (EachLevel) Console.WriteLine($"      level {target - 1}: heap {sample:0.0} MB, RSS {rssNow:0.0} MB");
            if (played % lap != 0 && played != levels) continue;
            // The smallest of the lap's levels: what stays whatever level is loaded. Between levels the heap also holds
            // the level being played and, for a while, the one before (up to the lap's largest, shown too).
            lapHeaps.Sort();
            double heap = lapHeaps[0], most = lapHeaps[^1], rss = rssNow;
            lapHeaps.Clear();
            string hg = lastHeap > 0 ? $"{100 * (heap - lastHeap) / lastHeap,7:+0.0;-0.0}%" : "       -";
            string rg = lastRss > 0 ? $"{100 * (rss - lastRss) / lastRss,7:+0.0;-0.0}%" : "       -";
            Console.WriteLine($"{(played + lap - 1) / lap,4} {played,7} {heap,9:0.0} {hg} {rss,8:0.0} {rg} {most,8:0.0} {lastFragmentedMb,8:0.0} {Time.time,8:0} {wall.Elapsed.TotalSeconds,7:0}");
            lastHeap = heap; lastRss = rss;
            if (census != null)
            {
                var gi = GC.GetGCMemoryInfo(GCKind.FullBlocking).GenerationInfo;
                var sizes = new List<string>();
                for (int g = 0; g < gi.Length; g++) sizes.Add((gi[g].SizeAfterBytes / 1048576.0).ToString("0.0"));
                Console.WriteLine("      generations after (MB): " + string.Join(" ", sizes));
                census.Print(Console.Out);
            }
            // Time to take a heap snapshot of this process between laps (dotnet-gcdump collect -p PID).
            if (int.TryParse(Environment.GetEnvironmentVariable("SOAK_PAUSE_SECONDS"), out int pause) && pause > 0)
            {
                Console.WriteLine($"      pid {Environment.ProcessId}: paused {pause} s");
                Thread.Sleep(pause * 1000);
            }
        }
        try { Directory.Delete(dir, true); } catch (IOException) { /* a leftover temporary folder is harmless */ }
        return ok ? 0 : 1;
    }

    // A full blocking collection as the game left the heap (its free space is reported), then a compacting one for the live size.
    static (double heapMb, double rssMb) Measure()
    {
        for (int i = 0; i < 2; i++) { GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, false); GC.WaitForPendingFinalizers(); }
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, false);
        var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        lastFragmentedMb = info.FragmentedBytes / 1048576.0;
        // Then squeezed, the large objects too: what is alive, not where the holes between large arrays happen to fall.
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, true);
        double live = GC.GetGCMemoryInfo(GCKind.FullBlocking).PromotedBytes / 1048576.0;
        if (EachLevel)
        {
            var gi = GC.GetGCMemoryInfo(GCKind.FullBlocking).GenerationInfo;
            var sizes = new List<string>();
            for (int g = 0; g < gi.Length; g++) sizes.Add((gi[g].SizeAfterBytes / 1048576.0).ToString("0.00"));
            string gens = string.Join(" ", sizes);
            Console.WriteLine($"      promoted {live:0.0} MB, generations after (MB): {gens}");
        }
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return (live, p.WorkingSet64 / 1048576.0);
    }

    static double lastFragmentedMb;

    // Read once: SOAK_EACH=1 prints every level, SOAK_PAUSE_AT=23,83 waits 60 s at those levels for a heap dump.
    static readonly bool EachLevel = Environment.GetEnvironmentVariable("SOAK_EACH") == "1";
    static readonly HashSet<int> PauseAt = (Environment.GetEnvironmentVariable("SOAK_PAUSE_AT") ?? "")
        .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
        .Select(x => int.TryParse(x, out int n) ? n : -1).Where(n => n >= 0).ToHashSet();
}
