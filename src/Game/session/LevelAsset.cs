using Splinerush.Engine;

namespace Splinerush.Game.Session;

/// <summary>
/// A separately stored level. Loading does the slow work (reading, parsing, building meshes) off the main
/// thread and yields a factory that creates the level object on the main thread.
/// </summary>
public interface ILevelAsset
{
    string Name { get; }
    /// <summary>Faults, or yields null, when the level cannot be had.</summary>
    Task<Func<Transform, SceneObject>> LoadAsync();
}

/// <summary>A level built in code (tests, the proving track).</summary>
public sealed class CodeLevelAsset : ILevelAsset
{
    readonly Func<Transform, SceneObject> build;
    public CodeLevelAsset(string name, Func<Transform, SceneObject> build) { Name = name; this.build = build; }
    public string Name { get; }
    public Task<Func<Transform, SceneObject>> LoadAsync() => Task.FromResult(build);
}
