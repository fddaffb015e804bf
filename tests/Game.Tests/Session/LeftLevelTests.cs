/*
 * Plays several levels with autoplay and checks that nothing of the earlier ones stays behind. The
 * first test notes each level through weak references, forces garbage collection and expects every
 * map and mesh but the last level's to be gone. The second sets a counting renderer as the host's
 * and, after each change, looks at which meshes still have device copies. Both watch for a new
 * level inside the condition passed to StepUntil, so the check runs as the game advances.
 */
using System.Runtime.CompilerServices;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Data;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Xunit;
using Xunit.Abstractions;

namespace Splinerush.Game.Tests.Session;

/// <summary>
/// A level left behind must be collectable: anything that still points into it keeps its meshes, road tables and
/// physics shapes alive, and in the window its GPU buffers too, so a long session keeps growing.
/// </summary>
public sealed class LeftLevelTests : IDisposable
{
    readonly SessionScope scope = new();
    readonly ITestOutputHelper output;
    readonly HeadlessHost host;

    public LeftLevelTests(ITestOutputHelper output)
    {
        this.output = output;
        host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
    }

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Holds a level only weakly, since a strong reference here would itself keep alive what the
    /// test expects to be collected. The number is kept for the message.
    /// </summary>
    sealed class LevelTrace
    {
        public int level;
        public WeakReference<LevelRoadMap> map;
        public List<WeakReference<Mesh>> meshes = new();
    }

    [Fact]
    public void EveryLevelLeftBehindIsCollected()
    {
        var scene = GameScene.Build(withAds: false);
        SessionAutoplay.Attach(scene.player, host.Input);
        var traces = new List<LevelTrace>();
        bool done = host.StepUntil(() =>
        {
            // Noting goes through a separate method so that the lambda never has a map or mesh in
            // a local of its own.
            Note(scene.controller, traces);
            return UserData.current.level >= 5 && scene.controller.vehicleReady;
        }, 60f * 12);
        Assert.True(done, $"level {UserData.current.level}");
        // Once more after the loop, so that the level being played is surely the last entry. The
        // checks below rely on that.
        Note(scene.controller, traces);
        Assert.True(traces.Count >= 4, $"{traces.Count} levels seen");

        // Objects with finalizers survive the collection that finds them and go only in a later
        // one, so collecting and waiting is repeated.
        for (int i = 0; i < 3; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
        var kept = new List<string>();
        // Stops one short of the end: the last trace is the level in play, which has to stay
        // alive.
        for (int i = 0; i < traces.Count - 1; i++)
        {
            var t = traces[i];
            int meshes = t.meshes.Count(w => w.TryGetTarget(out _));
            if (t.map.TryGetTarget(out _) || meshes > 0) kept.Add($"level {t.level}: map {(t.map.TryGetTarget(out _) ? "alive" : "gone")}, {meshes} of {t.meshes.Count} meshes alive");
        }
        foreach (var k in kept) output.WriteLine(k);
        Assert.Empty(kept);
        // Guards against an empty success: if the current map were gone too, the weak references
        // would prove nothing about levels left behind.
        Assert.True(traces[^1].map.TryGetTarget(out _), "the level being played is still there");
    }

    /// <summary>Stands in for the GPU: "uploads" every mesh an enabled renderer draws and counts the copies alive.</summary>
    sealed class CountingDevice : IRenderBackend
    {
        public readonly HostCopies<Mesh, object> copies = new(_ => { });

        public void Render()
        {
            // Asks for a copy of each drawn mesh on every frame, so a mesh that is still rendered
            // always has one when the test counts.
            foreach (var r in RenderWorld.Current.renderers.Items)
                if (r is MeshRenderer mr && mr.mesh != null) copies.Get(mr.mesh);
        }
    }

    [Fact]
    public void After_each_level_change_only_the_current_levels_meshes_hold_gpu_copies()
    {
        var device = new CountingDevice();
        host.Runtime.Renderer = device;
        var scene = GameScene.Build(withAds: false);
        SessionAutoplay.Attach(scene.player, host.Input);
        // These are strong references, unlike in the test above. Old meshes therefore stay alive,
        // and their copies can go only if the level change itself releases them, not through
        // garbage collection.
        var levels = new List<(int level, LevelRoadMap map, HashSet<Mesh> meshes)>();
        var faults = new List<string>();
        bool done = host.StepUntil(() =>
        {
            var map = scene.controller.levelRoadMap;
            // True once per level: the map is compared by identity with the last one noted, and
            // only when the vehicles are ready.
            if (map != null && scene.controller.vehicleReady && (levels.Count == 0 || !ReferenceEquals(levels[^1].map, map)))
            {
                // Inactive children are included, so a copy of a mesh that is hidden at this
                // moment is still recognised as its level's.
                var meshes = map.GetComponentsInChildren<MeshFilter>(true).Select(f => f.sharedMesh).Where(m => m != null).ToHashSet();
                levels.Add((UserData.current.level, map, meshes));
                // The level is added to the list before this step, so the Take below leaves out
                // exactly this last entry when it looks for older ones.
                host.Step(); // one frame drawn with the new level
                int ofOlder = 0, ofThis = 0;
                for (int i = 0; i < device.copies.Count; i++)
                {
                    var m = device.copies.OwnerAt(i);
                    if (meshes.Contains(m)) ofThis++;
                    else if (levels.Take(levels.Count - 1).Any(l => l.meshes.Contains(m))) ofOlder++;
                }
                // No copy of the current level is a fault as well, since a renderer that drew
                // nothing would otherwise pass. Meshes that belong to no noted map, on either
                // side, are not counted.
                if (ofOlder > 0 || ofThis == 0) faults.Add($"level {UserData.current.level}: {ofThis} copies of its {meshes.Count} meshes, {ofOlder} of earlier levels");
            }
            return UserData.current.level >= 5 && scene.controller.vehicleReady;
        }, 60f * 12);
        Assert.True(done, $"level {UserData.current.level}");
        Assert.True(levels.Count >= 4, $"{levels.Count} levels seen");
        Assert.Empty(faults);
    }

    // Not inlined, so no local of the caller's frame keeps a level alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Note(GamePlayController controller, List<LevelTrace> traces)
    {
        var map = controller.levelRoadMap;
        if (map == null || !controller.vehicleReady) return;
        // The same map as last time is not noted again. If the last map has already been
        // collected, the current one must be a new level.
        if (traces.Count > 0 && traces[^1].map.TryGetTarget(out var last) && ReferenceEquals(last, map)) return;
        var trace = new LevelTrace { level = UserData.current.level, map = new WeakReference<LevelRoadMap>(map) };
        foreach (var f in map.GetComponentsInChildren<MeshFilter>(true))
            if (f.sharedMesh != null) trace.meshes.Add(new WeakReference<Mesh>(f.sharedMesh));
        traces.Add(trace);
    }
}
