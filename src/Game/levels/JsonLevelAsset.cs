using Splinerush.Engine;
using Splinerush.Game.Session;
using Splinerush.Game.Trial;

namespace Splinerush.Game.Levels;

/// <summary>
/// A level stored as a JSON file. Reading, checking and meshing run on a worker thread; the factory it
/// yields builds the level object on the main thread. A file that is missing, malformed or names
/// something that does not exist faults the load with the file and the reason.
/// </summary>
public sealed class JsonLevelAsset : ILevelAsset
{
    public readonly string path;
    /// <summary>Build the render meshes; a re-drive nobody watches goes without (the same race to the bit).</summary>
    public bool looks = true;

    public JsonLevelAsset(string path)
    {
        this.path = path;
        Name = Path.GetFileName(path);
        prepare = Prepare;
    }

    /// <summary>With the build step given (tests count the builds).</summary>
    internal JsonLevelAsset(string path, Func<Func<Transform, SceneObject>> prepare) : this(path) => this.prepare = prepare;

    readonly Func<Func<Transform, SceneObject>> prepare;

    public string Name { get; }

    Task<Func<Transform, SceneObject>> ahead;

    /// <summary>The load started by <see cref="Prefetch"/> if there is one (once), else a new one.</summary>
    public Task<Func<Transform, SceneObject>> LoadAsync() => Interlocked.Exchange(ref ahead, null) ?? Task.Run(prepare);

    /// <summary>Start reading and building on a worker now, for a <see cref="LoadAsync"/> that comes later.</summary>
    public void Prefetch()
    {
        if (Volatile.Read(ref ahead) != null) return;
        // Claim the slot first and start only the load that claimed it: a loser never runs a second full build.
        var load = new Task<Func<Transform, SceneObject>>(prepare);
        if (Interlocked.CompareExchange(ref ahead, load, null) == null) load.Start(TaskScheduler.Default);
    }

    Func<Transform, SceneObject> Prepare()
    {
        var build = Load(path, looks);
        return parent => LevelInstantiator.Instantiate(build, parent);
    }

    /// <summary>The level's name and medal times (mended as a load mends them); the file's name when it cannot be read.</summary>
    public LevelSummary ReadSummary()
    {
        try
        {
            var file = LevelJson.Parse(File.ReadAllBytes(path));
            return new LevelSummary(string.IsNullOrWhiteSpace(file.name) ? Path.GetFileNameWithoutExtension(path) : file.name, MedalTimes.Mended(file.medals, file.RaceLength(), path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or LevelLoadException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"{path}: no summary for the level map ({e.Message})");
            return new LevelSummary(Path.GetFileNameWithoutExtension(path), null);
        }
    }

    /// <summary>Reads and builds a level file on the calling thread (without <paramref name="looks"/>: see <see cref="LevelBuild.From"/>).</summary>
    public static LevelBuild Load(string path, bool looks = true)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LevelLoadException($"{path}: cannot read the file ({e.Message})");
        }
        try { return LevelBuild.From(LevelJson.Parse(bytes), path, looks); }
        catch (LevelLoadException e) { throw new LevelLoadException($"{path}: {e.Message}"); }
    }
}
