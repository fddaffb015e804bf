using Splinerush.Engine;

namespace Splinerush.Game.Levels;

/// <summary>
/// A level stored as a JSON file. Reading, checking and meshing run on a worker thread; the factory it
/// yields builds the level object on the main thread. A file that is missing, malformed or names
/// something that does not exist faults the load with the file and the reason.
/// </summary>
public sealed class JsonLevelAsset : ILevelAsset
{
    public readonly string path;

    public JsonLevelAsset(string path)
    {
        this.path = path;
        Name = Path.GetFileName(path);
    }

    public string Name { get; }

    Task<Func<Transform, SceneObject>> ahead;

    /// <summary>The load started by <see cref="Prefetch"/> if there is one (once), else a new one.</summary>
    public Task<Func<Transform, SceneObject>> LoadAsync() => Interlocked.Exchange(ref ahead, null) ?? Task.Run(Prepare);

    /// <summary>Start reading and building on a worker now, for a <see cref="LoadAsync"/> that comes later.</summary>
    public void Prefetch() { if (Volatile.Read(ref ahead) == null) Interlocked.CompareExchange(ref ahead, Task.Run(Prepare), null); }

    Func<Transform, SceneObject> Prepare()
    {
        var build = Load(path);
        return parent => LevelInstantiator.Instantiate(build, parent);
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
