using Splinerush.Engine;
using Splinerush.Game.Levels;
using Splinerush.Game.Platform;
using Splinerush.Game.Trial;

namespace Splinerush.Game.Session;

/// <summary>What the level map shows of a level before it is loaded.</summary>
public readonly record struct LevelSummary(string name, LevelMedals medals);

/// <summary>The levels in play order; level numbers past the end start again from the first.</summary>
public class LevelCollection : Component
{
    public ILevelAsset[] assetMap = Array.Empty<ILevelAsset>();
    /// <summary>Called on the main thread just before a loaded level is put into the scene (its parts wake then).</summary>
    public Action BeforeWake;

    /// <summary>The levels that ship with the game, in catalogue order.</summary>
    public void UseShippedLevels(string folder = null) => assetMap = LevelCatalogue.Assets(folder);

    /// <summary>Past the last level the loop starts again here (when there are that many levels).</summary>
    public const int LoopRestartsAt = 21;

    public static int IndexFor(int level, int count)
    {
        if (count <= 0) return 0;
        if (level >= 1 && level <= count) return level - 1;
        if (count >= LoopRestartsAt && level > count) return LoopRestartsAt - 1 + (level - LoopRestartsAt) % (count - LoopRestartsAt + 1);
        return ((level - 1) % count + count) % count;
    }

    readonly Dictionary<ILevelAsset, LevelSummary> summaries = new();

    /// <summary>A level's name and medal times for the map, read once from its file (the road is not built).</summary>
    public LevelSummary SummaryOf(int level)
    {
        if (assetMap.Length == 0) return new LevelSummary("", null);
        var asset = assetMap[IndexFor(level, assetMap.Length)];
        if (asset == null) return new LevelSummary("", null);
        if (summaries.TryGetValue(asset, out var s)) return s;
        s = asset is JsonLevelAsset j ? j.ReadSummary() : new LevelSummary(Path.GetFileNameWithoutExtension(asset.Name), null);
        summaries[asset] = s;
        return s;
    }

    /// <summary>A level's lasting name (its file's name without the extension): the key of its best time and ghost.</summary>
    public string IdFor(int level)
    {
        if (assetMap.Length == 0) return "";
        var name = assetMap[IndexFor(level, assetMap.Length)]?.Name ?? "";
        return Path.GetFileNameWithoutExtension(name);
    }

    /// <summary>The file a level is read from; null for a level built in code.</summary>
    public string FileFor(int level)
        => assetMap.Length == 0 ? null : (assetMap[IndexFor(level, assetMap.Length)] as JsonLevelAsset)?.path;

    /// <summary>Loads the level and calls <paramref name="levelInit"/> once with its map, in a later frame.</summary>
    public void GetLV(int level, Action<LevelRoadMap> levelInit) => GetLV(level, levelInit, null);

    /// <summary>As above; <paramref name="failed"/> hears the reason when the level cannot be loaded.</summary>
    public void GetLV(int level, Action<LevelRoadMap> levelInit, Action<string> failed)
    {
        if (assetMap.Length == 0) { Log.Error("Load Fail"); Log.Error("No level assets."); failed?.Invoke("there are no levels"); return; }
        GetLV(assetMap[IndexFor(level, assetMap.Length)], levelInit, failed);
    }

    /// <summary>As above, for a level that is not in the play order (one of the player's own).</summary>
    public void GetLV(ILevelAsset asset, Action<LevelRoadMap> levelInit, Action<string> failed)
    {
        MainThread.Attach();
        Task<Func<Transform, SceneObject>> load;
        try { load = asset.LoadAsync(); }
        catch (Exception e) { load = Task.FromException<Func<Transform, SceneObject>>(e); }
        // Headless runs have no frame to keep smooth: waiting for the worker keeps them repeatable.
        if (Application.isHeadless)
        {
            try { load.Wait(); } catch (AggregateException) { /* the task keeps its fault; it is read below */ }
            MainThread.Post(() => Complete(asset, load, levelInit, failed));
            return;
        }
        _ = load.ContinueWith(t => MainThread.Post(() => Complete(asset, t, levelInit, failed)), TaskScheduler.Default);
    }

    void Complete(ILevelAsset asset, Task<Func<Transform, SceneObject>> t, Action<LevelRoadMap> levelInit, Action<string> failed)
    {
        if (t.IsFaulted || t.IsCanceled || t.Result == null)
        {
            Fail(asset, t.Exception?.GetBaseException().Message ?? "no level", failed);
            return;
        }
        SceneObject obj;
        BeforeWake?.Invoke();
        try { obj = t.Result(null); }
        catch (Exception e) { Fail(asset, e.Message, failed); return; }
        var map = obj?.GetComponent<LevelRoadMap>();
        if (map == null)
        {
            if (obj != null) SceneObject.Destroy(obj);
            Fail(asset, "it has no LevelRoadMap", failed);
            return;
        }
        levelInit?.Invoke(map);
    }

    static void Fail(ILevelAsset asset, string reason, Action<string> failed)
    {
        Log.Error("Load Fail");
        Log.Error($"Level '{asset.Name}': {reason}");
        failed?.Invoke(reason);
    }
}
