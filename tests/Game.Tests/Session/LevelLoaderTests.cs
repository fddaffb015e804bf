/*
 * Checks the Load_LV component, which steps through skyboxes and jumps to a typed level. The
 * skybox tests need only a bare object with the component and an array. The level tests build the
 * whole scene, take the loader from the controller's hacklv object, set its text and press
 * BTN_Load. They then wait for vehicleReady and read the level from UserData, the HUD or the live
 * road maps.
 */
using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Xunit;

namespace Splinerush.Game.Tests.Session;

public sealed class LevelLoaderTests : IDisposable
{
    readonly SessionScope scope = new();
    public void Dispose() => scope.Dispose();

    /// <summary>
    /// With five skyboxes, stepping back from 1 goes to 3, while 3 and 2 simply go down by one.
    /// </summary>
    [Theory]
    [InlineData(1, 3)] // stepping back never reaches index 0
    [InlineData(3, 2)]
    [InlineData(2, 1)]
    public void BackSkybox(int from, int to)
    {
        var loader = new SceneObject("Loader").AddComponent<Load_LV>();
        loader.skybox = Enumerable.Range(0, 5).Select(i => new SkyMaterial { name = "s" + i }).ToArray();
        loader.id = from;
        loader.Back_skybox();
        Assert.Equal(to, loader.id);
    }

    [Fact]
    public void NextSkyboxWraps()
    {
        var loader = new SceneObject("Loader").AddComponent<Load_LV>();
        loader.skybox = new[] { new SkyMaterial(), new SkyMaterial() };
        // Index 1 is the last of two, so the next step has to come round to 0 instead of running
        // off the array.
        loader.id = 1;
        loader.Next_skybox();
        Assert.Equal(0, loader.id);
    }

    [Theory]
    [InlineData("7", 7)]
    [InlineData("abc", 1)]   // not a whole number: nothing changes
    [InlineData("0", 1)]     // below 1: level 1
    public void LoadJumpsToTheTypedLevel(string typed, int level)
    {
        var host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        // The first level must be in place before the jump, so the test replaces a finished level
        // and not one still loading.
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady, 30f));
        var loader = scene.controller.hacklv.GetComponent<Load_LV>();
        loader.text.text = typed;
        loader.BTN_Load();
        // The level changes within the call itself. The road and HUD follow only as the host
        // steps.
        Assert.Equal(level, UserData.current.level);
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady, 30f));
        Assert.Equal("LEVEL " + level, scene.hud.textLevel.text);
    }

    [Fact]
    public void ASecondLoadWhileTheFirstIsInFlightLeavesOneRoad()
    {
        var host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady, 30f));
        var loader = scene.controller.hacklv.GetComponent<Load_LV>();
        loader.text.text = "2";
        loader.BTN_Load();
        loader.text.text = "3";
        loader.BTN_Load();                               // before level 2 has arrived
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady, 30f));
        // A further second gives a late arrival from the first request time to appear, so that a
        // second road would be seen below.
        host.StepSeconds(1f);
        var roads = Runtime.Current.FindObjectsOfType<LevelRoadMap>();
        Assert.Single(roads);
        // The one road left must also be the one the controller uses, and the HUD shows that it
        // belongs to the later request.
        Assert.Same(scene.controller.levelRoadMap, roads[0]);
        Assert.Equal("LEVEL 3", scene.hud.textLevel.text);
    }
}
