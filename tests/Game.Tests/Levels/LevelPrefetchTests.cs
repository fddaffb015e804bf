using Splinerush.Engine;
using Splinerush.Game.Levels;
using Xunit;

namespace Splinerush.Game.Tests.Levels;

/// <summary>A level read ahead is built once, however many callers ask for it at the same moment.</summary>
public sealed class LevelPrefetchTests
{
    [Fact]
    public async Task PrefetchesRacingForTheSlotStartOneBuildAndTheLoadTakesIt()
    {
        int builds = 0;
        using var gate = new ManualResetEventSlim();
        Func<Transform, SceneObject> made = _ => null;
        var asset = new JsonLevelAsset("racing.json", () => { Interlocked.Increment(ref builds); gate.Wait(); return made; });
        using var go = new Barrier(8);
        var callers = Enumerable.Range(0, 8).Select(_ => Task.Run(() => { go.SignalAndWait(); asset.Prefetch(); })).ToArray();
        await Task.WhenAll(callers);
        var load = asset.LoadAsync();
        gate.Set();
        Assert.Same(made, await load);
        await Task.Delay(50); // a losing build would have started by now
        Assert.Equal(1, builds);
    }
}
