/*
 * Plays the real game scene from the first race to the second, with an autoplay giving the input,
 * and checks that a speed level bought between them reaches the car. Each stage is awaited with a
 * time limit, since the length of a race is not fixed. The order matters: the unupgraded top speed
 * is checked first, the purchase is made while the upgrade screen is open, and the car is read
 * again only once the next grid is ready.
 */
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Session;
using Splinerush.Game.Vehicles;
using Xunit;

namespace Splinerush.Game.Tests.Garage;

/// <summary>The whole game: win a race, buy a speed level on the upgrade screen, go on, race with it.</summary>
public sealed class UpgradeFlowTests : IDisposable
{
    readonly SessionScope scope = new(seed: 7);
    readonly HeadlessHost host;

    public UpgradeFlowTests()
    {
        host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
    }

    public void Dispose() { scope.Dispose(); UserData.ResetForTests(); }

    [Fact]
    public void ABoughtSpeedLevelRaisesTheNextRacesTopSpeed()
    {
        var scene = GameScene.Build(withAds: false);
        SessionAutoplay.Attach(scene.player, host.Input);
        host.Step(2);
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady, 30f));
        string body = UserData.current.vehicleArchivedData.currentBody;
        int baseSpeed = GameManager.Instance.vehicleDataBase.GetVehicleBodyData(body).maxSpeed;
        // Body data holds the displayed speed, so it goes through the game's own conversion before
        // it is compared with the car's.
        Assert.Equal(VehicleUpgradeUtility.ToPhysicsSpeed(baseSpeed), scene.player.vehicleMovement.maxSpeed, 4);

        // The race is won; the upgrade screen opens after the results.
        Assert.True(host.StepUntil(() => scene.upgrade.gameObject.activeInHierarchy, 120f));
        Assert.Equal(2, UserData.current.level);
        int cash = UserData.current.cash;
        // The first speed level costs 50, so the prize has to cover it or the click below would
        // buy nothing.
        Assert.True(cash >= 50, $"the race paid {cash}");
        scene.upgrade.optionViewMaxSpeed.buttonUpgrade.Click();
        Assert.Equal(cash - 50, UserData.current.cash);
        // One speed level adds 3 to the displayed stat.
        Assert.Equal((baseSpeed + 3).ToString(), scene.upgrade.textMaxSpeedProp.text);

        // The autoplay continues; the next level's grid takes the upgraded car.
        Assert.True(host.StepUntil(() => !scene.upgrade.gameObject.activeInHierarchy, 10f));
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady, 30f));
        // The win already raised the level to 2; leaving the upgrade screen must not raise it
        // again.
        Assert.Equal(2, UserData.current.level);
        Assert.Equal(1, UserData.current.vehicleArchivedData.FindOrAddUpgrade(body).maxSpeedLevel);
        Assert.Equal(VehicleUpgradeUtility.ToPhysicsSpeed(baseSpeed + 3), scene.player.vehicleMovement.maxSpeed, 4);
    }
}
