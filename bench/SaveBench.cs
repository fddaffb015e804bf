using System.Diagnostics;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Splinerush.Game.Support;

namespace Splinerush.Bench;

/// <summary>
/// What a save costs the frame that makes it: writing both records and flushing the store file on the main
/// thread, against the safe-point path that puts the records in the store and leaves the file to a worker.
/// Usage: dotnet run -c Release --project bench -- save [rounds=300]
/// </summary>
public static class SaveBench
{
    public static int Run(string[] args, TextWriter o)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0]) : 300;
        string dir = Path.Combine(Path.GetTempPath(), "sr-savebench-" + Guid.NewGuid().ToString("N"));
        Log.WriteToStdErr = false;
        try
        {
            using var host = new HeadlessHost(dataPath: dir);
            PlayerPrefs.Reload();
            new SceneObject("Save").AddComponent<SerializeEventHandler>();
            var gm = new SceneObject("GameManager").AddComponent<GameManager>();
            // A well-played profile: every body upgraded, ad counters for many parts.
            var u = UserData.current;
            for (int i = 0; i < 40; i++) u.vehicleArchivedData.FindOrAddUpgrade("bd_" + i).maxSpeedLevel = 5;
            for (int i = 0; i < 40; i++) u.GetOrAddRewardedAdCounter("opt_" + i).count = 2;
            host.Step(2);
            TestHooks.SaveQuietSeconds = 0f;

            var onMain = new List<double>(rounds);
            var frame = new List<double>(rounds);
            var idle = new List<double>(rounds);
            var sw = new Stopwatch();
            for (int r = 0; r < rounds + 20; r++)
            {
                u.cash = r;
                sw.Restart();
                UserData.Write();
                gm.SaveData();
                PlayerPrefs.Save();
                sw.Stop();
                if (r >= 20) onMain.Add(sw.Elapsed.TotalMilliseconds);

                sw.Restart();
                host.Step();
                sw.Stop();
                if (r >= 20) idle.Add(sw.Elapsed.TotalMilliseconds);

                u.cash = -r;
                ProgressSaver.Request();
                sw.Restart();
                host.Step();                      // the frame in which the gathered save starts
                sw.Stop();
                if (r >= 20) frame.Add(sw.Elapsed.TotalMilliseconds);
                ProgressSaver.WaitForWrite();
            }
            o.WriteLine($"saves: {rounds} rounds, store file {new FileInfo(Path.Combine(dir, PlayerPrefs.FileName)).Length} bytes");
            o.WriteLine("main-thread ms per save      mean    p95    max");
            Line(o, "records + flush on main    ", onMain);
            Line(o, "safe-point frame (worker)  ", frame);
            Line(o, "frame without a save       ", idle);
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { /* a leftover temporary folder is harmless */ }
        }
    }

    static void Line(TextWriter o, string what, List<double> ms)
    {
        ms.Sort();
        o.WriteLine($"{what} {ms.Average(),6:0.000} {ms[(int)(ms.Count * 0.95)],6:0.000} {ms[^1],6:0.000}");
    }
}
