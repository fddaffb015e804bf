using System.Text.Json;
using System.Text.Json.Nodes;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game;

namespace Splinerush.Durability;

/// <summary>
/// Two modes for the kill test: "writer DIR" saves both records in a loop, each save a new version N;
/// "check DIR PREVIOUS" reads the store file as it lies on disk and says whether it is one whole version
/// no older than PREVIOUS. Exit codes: 0 good, 1 bad, 2 usage.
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
        Console.Out.WriteLine("start " + version);
        Console.Out.Flush();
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
            UserData.Save();
        }
    }

    static int Check(string dir, int previous)
    {
        string path = Path.Combine(dir, PlayerPrefs.FileName);
        if (!File.Exists(path))
            return previous == 0 ? Report(0, "no file yet") : Fail($"store file missing after version {previous}");
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("root is not an object");
            var user = JsonRecord.FromJson<UserData>((string)root[UserData.PrefsKey]?["v"] ?? throw new JsonException("no user_data"));
            var profile = JsonRecord.FromJson<Data_User>((string)root[Data_User.PrefsKey]?["v"] ?? throw new JsonException("no Data_User"));
            int v = user.cash;
            if (user.level != v) return Fail($"level {user.level} with cash {v}");
            if (profile.session != v || profile.name != "v" + v) return Fail($"profile of version {profile.session} with progress {v}");
            if (user.rewardedAdCounters.Count != v % BulkEntries || user.rewardedAdCounters.Any(c => c.count != v))
                return Fail($"ad counters torn in version {v}");
            if (v < previous) return Fail($"version {v} is older than the {previous} seen before");
            return Report(v, "ok");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return Fail("unreadable store: " + e.Message);
        }
    }

    static int Report(int version, string what) { Console.Out.WriteLine($"{version} {what}"); return 0; }
    static int Fail(string why) { Console.Out.WriteLine("FAIL " + why); return 1; }
}
