/*
 * Checks what the session does when a level cannot be loaded. The tests replace entries of the
 * level collection's asset map with broken or missing files after the scene is built but before
 * the host steps, then let the session run into them. With one broken level the player must end up
 * racing the next; with no usable level the session must stop trying. The toast text is caught
 * through a static event, which each test leaves again in its finally block.
 */
using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Levels;
using Splinerush.Game.Menus.Widgets;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Session;
using Xunit;

namespace Splinerush.Game.Tests.Robustness;

/// <summary>After "Load Fail" the player goes on to the next level instead of an empty sky with no way forward.</summary>
public sealed class LoadFailGoesOnTests : IDisposable
{
    readonly SessionScope scope = new();
    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Two kinds of failure: a point far outside the allowed range, and a file whose single values
    /// pass while the total of 792,000 boxes does not.
    /// </summary>
    public static TheoryData<string> BrokenLevels()
    {
        // The pile level: 1 980 piles of 20 x 20 boxes, every value inside its own range.
        var piles = Tests.Levels.LevelFixtures.Small();
        for (int i = 0; i < 1_980; i++) piles.piles.Add(new PileDef { at = new RoadMark(0, 10f + i % 380), rows = 20, columns = 20 });
        return new TheoryData<string> { "{ \"splines\": [ { \"points\": [ { \"position\": [0, 0, 3e9] } ] } ] }", LevelJson.Write(piles) };
    }

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void ABrokenLevelIsSkippedAndThePlayerToldSo(string json)
    {
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        var broken = Path.Combine(scope.Folder, "broken.json");
        Directory.CreateDirectory(scope.Folder);
        File.WriteAllText(broken, json);
        // The test relies on this being the collection's own array, so that writing to an entry
        // changes what the session loads.
        var map = scene.controller.levelCollection.assetMap;
        map[0] = new JsonLevelAsset(broken);
        string toast = null;
        // A named function, so that the finally block can remove the same handler it added.
        void Seen(string m) => toast = m;
        ToastMessage.Shown += Seen;
        try
        {
            Assert.True(scope.Host.StepUntil(() => scene.controller.vehicleReady, 30f));
            Assert.True(Log.Contains("Load Fail"));
            // The stored level has moved from 1 to 2 and the display follows it, while the toast
            // names the level that was skipped.
            Assert.Equal(2, UserData.current.level);
            Assert.Equal("LEVEL 2", scene.hud.textLevel.text);
            Assert.Contains("Level 1 could not be loaded", toast);
            // And the game plays on: the next level's race starts with a tap.
            Assert.True(scope.Host.StepUntil(() => !scene.loading.gameObject.ActiveSelf, 10f));
            // The tap waits until the loading screen is gone, so that it reaches the race start.
            scope.Host.Tap(new System.Numerics.Vector2(Screen.width * 0.5f, Screen.height * 0.55f));
            Assert.True(scope.Host.StepUntil(() => scene.controller.isRacing, 2f));
        }
        finally { ToastMessage.Shown -= Seen; }
    }

    [Fact]
    public void WhenNoLevelLoadsThePlayerIsToldAndNothingLoops()
    {
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        var map = scene.controller.levelCollection.assetMap;
        // The file is never written, so each entry fails to load.
        for (int i = 0; i < map.Length; i++) map[i] = new JsonLevelAsset(Path.Combine(scope.Folder, "gone.json"));
        string toast = null;
        void Seen(string m) => toast = m;
        ToastMessage.Shown += Seen;
        try
        {
            // A fixed time instead of a wait for a condition, since the point is that no vehicle
            // becomes ready.
            scope.Host.StepSeconds(5f);
            Assert.False(scene.controller.vehicleReady);
            Assert.Contains("No level could be loaded", toast);
            // Skipping each of the N entries once takes level 1 to N + 1; a higher number would
            // mean the session went round again.
            Assert.True(UserData.current.level <= map.Length + 1);
        }
        finally { ToastMessage.Shown -= Seen; }
    }
}
