using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;

namespace Splinerush.Game.Vehicles;

/// <summary>The authored catalogue file: vehicle parts and the reward tables that name them.</summary>
public sealed class CatalogueFile
{
    public List<VehicleBodyData> bodies = new();
    public List<WheelData> wheels = new();
    public List<ColorData> colors = new();
    public List<SpoilerData> spoilers = new();
    public RewardTables rewards = new();
}

/// <summary>Reward ladders and battle-pass tracks of the game manager.</summary>
public sealed class RewardTables
{
    public ItemData[] dailyBonus = Array.Empty<ItemData>();
    public Bonus[] timedBonus = Array.Empty<Bonus>();
    public int[] battlePassExp = Array.Empty<int>();
    public Item[] battlePassVip = Array.Empty<Item>();
    public Item[] battlePassFree = Array.Empty<Item>();
    /// <summary>Cash amounts of the reward chest's ordinary chests, shuffled once per run.</summary>
    public int[] chestCash = Array.Empty<int>();
}

/// <summary>Loads content/catalogue.json into the records the game reads.</summary>
public sealed class VehicleCatalogue
{
    public const string RelativePath = "content/catalogue.json";

    public VehicleDataBase dataBase { get; }
    public SpoilerData[] spoilers { get; }
    public RewardTables rewards { get; }

    VehicleCatalogue(CatalogueFile file)
    {
        dataBase = new VehicleDataBase
        {
            vehicleBodyDatas = file.bodies ?? new(),
            wheelDatas = file.wheels ?? new(),
            colorDatas = file.colors ?? new(),
        };
        spoilers = (file.spoilers ?? new()).ToArray();
        rewards = file.rewards ?? new RewardTables();
    }

    static VehicleCatalogue shared;

    /// <summary>The catalogue shipped beside the game, loaded once.</summary>
    public static VehicleCatalogue Default => shared ??= Load(Path.Combine(AppContext.BaseDirectory, RelativePath));

    /// <summary>Tests race on fixture content, so a car added to the shipped catalogue changes no race outcome; null goes back to the shipped one.</summary>
    internal static void UseForTests(VehicleCatalogue catalogue) => shared = catalogue;

    /// <summary>Read a catalogue file; a missing or broken file is logged and gives an empty catalogue.</summary>
    public static VehicleCatalogue Load(string path)
        => ShippedFile.TryReadText(path, "Catalogue", out var text) ? Parse(text, path) : new VehicleCatalogue(new CatalogueFile());

    public static VehicleCatalogue Parse(string json, string origin = "catalogue")
    {
        if (!ShippedFile.TryParse(json, origin, "Catalogue", out CatalogueFile file)) file = new CatalogueFile();
        foreach (var problem in Validate(file)) Log.Warning($"Catalogue '{origin}': {problem}");
        return new VehicleCatalogue(file);
    }

    /// <summary>Authoring mistakes: missing or repeated ids, entries that are not where their number says.</summary>
    public static IEnumerable<string> Validate(CatalogueFile file)
    {
        foreach (var p in CheckIds(file.bodies?.Select(b => b?.name), "bd_")) yield return p;
        foreach (var p in CheckIds(file.wheels?.Select(w => w?.name), "w_")) yield return p;
        foreach (var p in CheckIds(file.colors?.Select(c => c?.name), "c_")) yield return p;
        if (file.spoilers == null || file.spoilers.Count == 0 || !file.spoilers[0].none)
            yield return "spoiler 0 must be the no-spoiler entry";
    }

    static IEnumerable<string> CheckIds(IEnumerable<string> ids, string prefix)
    {
        if (ids == null) { yield return $"no {prefix} entries"; yield break; }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int index = 0;
        foreach (var id in ids)
        {
            if (string.IsNullOrEmpty(id)) yield return $"{prefix} entry {index} has no name";
            else if (!seen.Add(id)) yield return $"id '{id}' appears twice";
            else if (id != prefix + index) yield return $"entry {index} is '{id}', expected '{prefix}{index}'";
            index++;
        }
    }
}
