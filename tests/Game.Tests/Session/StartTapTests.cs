/*
 * Checks that a tap which would normally open an offer starts the race when no start screen
 * exists. Levels 3 and 4 are the ones whose first tap offers nitro and shield.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Splinerush.Game.Menus;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Xunit;

namespace Splinerush.Game.Tests.Session;

public sealed class StartTapTests : IDisposable
{
    readonly SessionScope scope = new();
    public void Dispose() => scope.Dispose();

    /// <summary>Level 3's first tap offers nitro from the start screen; with no start screen there is nothing to offer from.</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void AnOfferingTapWithNoStartScreenStartsTheRace(int level)
    {
        var host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        // Saved before the scene is built so that the game loads this profile; the later check on
        // the level confirms that it did.
        PlayerPrefs.SetString(UserData.PrefsKey, JsonRecord.ToJson(new UserData { level = level, dayActive = 3, session = 5 }));
        var scene = GameScene.Build(withAds: false);
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady && !scene.loading.gameObject.ActiveSelf, 30f));
        Assert.Equal(level, UserData.current.level);
        // Cleared only when the scene is up, just before the tap that would look for it.
        GameStartView.Instance = null;
        host.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.55f));
        Assert.True(host.StepUntil(() => scene.controller.isRacing, 2f));
    }
}
