using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;

namespace Splinerush.Durability;

/// <summary>
/// Two modes for the kill test: "writer DIR" saves both records in a loop, each save a new version N, and
/// prints "saving N" just before each save, so the killer can aim at the write; "check DIR PREVIOUS" loads the
/// folder with the game's own loader (the store, then both records) and says whether it found one whole version
/// no older than PREVIOUS without needing any repair. Exit codes: 0 good, 1 bad, 2 usage.
/// </summary>
public static class Program
{
    const int BulkEntries = 64;

    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "writer") return Writer(args[1]);
        if (args.Length >= 3 && args[0] == "check") return Check(args[1], int.Parse(args[2]));
        Console.Error.WriteLine("usage: writer DIR | check DIR PREVIOUS_VERSION");
        return 2;
    }

    // Every field that carries the version is set before the one save that writes them all.
    static int Writer(string dir)
    {
        Log.WriteToStdErr = false;
        Application.persistentDataPath = dir;
        UserData.Load(false);
        var profile = StoredRecord.Read<Data_User>(Data_User.PrefsKey) ?? Data_User.CreateInitial(6, 30, 30);
        int version = UserData.current.cash;
        Console.Error.WriteLine("start " + version);
        var marks = Console.Out;
        while (true)
        {
            version++;
            var u = UserData.current;
            u.cash = version;
            u.level = version;
            u.rewardedAdCounters.Clear();
            // The text grows and shrinks between versions, so a torn write would show.
            for (int k = 0; k < version % BulkEntries; k++) u.rewardedAdCounters.Add(new RewardedAdCounter { id = "item_" + k, count = version });
            profile.session = version;
            profile.name = "v" + version;
            PlayerPrefs.SetString(Data_User.PrefsKey, JsonRecord.ToJson(profile));
            marks.WriteLine("saving " + version);
            marks.Flush();
            UserData.Save();
        }
    }

    static int Check(string dir, int previous)
    {
        Log.WriteToStdErr = false;
        string path = Path.Combine(dir, PlayerPrefs.FileName);
        if (!File.Exists(path))
            return previous == 0 ? Report(0, "no file yet") : Fail($"store file missing after version {previous}");
        var complaints = new List<string>();
        Log.Written += (level, message) => { if (level >= LogLevel.Warning) complaints.Add(message); };
        Application.persistentDataPath = dir;
        PlayerPrefs.Reload();
        // Everything a start of the game reads, through the game's own code.
        var store = PlayerPrefs.Store;
        UserData.Load(false);
        var user = UserData.current;
        var profile = Data_User.Restore(6, 30, 30);
        if (store.LoadProblem != null) return Fail("the store needed repair: " + store.LoadProblem);
        if (complaints.Count > 0) return Fail("the loader complained: " + complaints[0]);
        if (profile == null) return Fail("no profile stored");
        int v = user.cash;
        if (user.level != v) return Fail($"level {user.level} with cash {v}");
        if (profile.session != v || profile.name != "v" + v) return Fail($"profile of version {profile.session} with progress {v}");
        if (user.rewardedAdCounters.Count != v % BulkEntries || user.rewardedAdCounters.Any(c => c.count != v))
            return Fail($"ad counters torn in version {v}");
        if (v < previous) return Fail($"version {v} is older than the {previous} seen before");
        return Report(v, "ok");
    }

    static int Report(int version, string what) { Console.Out.WriteLine($"{version} {what}"); return 0; }
    static int Fail(string why) { Console.Out.WriteLine("FAIL " + why); return 1; }
}
