/*
 * Runs the difficulty rules on a built game scene. GridOn stores a difficulty, builds the scene
 * and steps the host until the vehicles are ready; the tests then read top speed, catch-up gain
 * and risk taking from the rivals' controllers. The choice is stored before the build so that the
 * grid is set up under it. Several tests then change the player's upgrades, the level or the rules
 * and have the stats applied again, to see which numbers move and which must stay.
 */
using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Levels;
using Splinerush.Game.Tests.Session;
using Splinerush.Game.Vehicles;
using Xunit;

namespace Splinerush.Game.Tests.Race;

public sealed class DifficultyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own scope,
    /// and Dispose ends it even when an assertion fails.
    /// </summary>
    readonly SessionScope scope = new();
    public void Dispose() => scope.Dispose();

    GameScene.Parts GridOn(Difficulty d)
    {
        // Stored as the enum's name, such as "Hard", which is the text form RaceDifficulty.Current
        // reads back.
        Settings.Set(RaceDifficulty.SettingKey, d.ToString());
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        // Fails here, after a wait limited to 30, if the vehicles never become ready, instead of
        // letting later assertions read a half-built grid.
        Assert.True(scope.Host.StepUntil(() => scene.controller.vehicleReady, 30f));
        return scene;
    }

    /// <summary>
    /// Keeps the order of carActors, so speeds taken from one result at different times can be
    /// compared index by index.
    /// </summary>
    static AICarController[] Rivals(GameScene.Parts scene) => scene.controller.carActors.OfType<AICarController>().ToArray();

    /// <summary>Two speed upgrades more on the player's car, and the grid's numbers set again as the garage sets them.</summary>
    static void UpgradePlayersSpeed(GameScene.Parts scene, int levels)
    {
        // Adds the given number of levels (3 or 5 in the calls here) to the saved record of the
        // current body, then has the controller recompute from it, so the order of the two steps
        // matters.
        var archived = UserData.current.vehicleArchivedData;
        archived.FindOrAddUpgrade(archived.currentBody).maxSpeedLevel += levels;
        scene.controller.UpdatePlayerProperty();
    }

    [Fact]
    public void NormalKeepsTheLevelLoopsRules()
    {
        var scene = GridOn(Difficulty.Normal);
        float factor = RaceDifficulty.Normal.RivalTopSpeedFactor;
        Assert.InRange(factor, 1.1f, 1.2f);   // the level loop's 1.15, tuned within its region
        // The first pass checks the grid as built, the second after three more speed levels: the
        // rivals must keep the same ratio to a player who has become faster.
        for (int upgrade = 0; upgrade < 2; upgrade++)
        {
            float top = scene.player.vehicleMovement.maxSpeed;
            scene.controller.vehicleDataBase.GetCurrentUserVehicleProperty(out int speed, out _, out _);
            Assert.Equal(VehicleUpgradeUtility.ToPhysicsSpeed(speed), top, 4);
            int baseAcceleration = scene.controller.currentBodyData.acceleration;
            foreach (var ai in Rivals(scene))
            {
                // Rivals are tied to the player's top speed: with a factor of 1.15, a top of 40
                // gives 46. The last argument is the number of decimal places compared.
                Assert.Equal(top * factor, ai.maxSpeedInitlialized, 4);
                Assert.Equal(1f, ai.catchUpGain);
                Assert.False(ai.takesRisks);
                Assert.Equal(VehicleUpgradeUtility.Acc_To_Boost(baseAcceleration), ai.wheelVehicle.boostForce);
            }
            UpgradePlayersSpeed(scene, 3);
        }
        // The catch-up and the hold-back keep their shape.
        RaceActors.DriverRuleTests.AssertPacingShape();
    }

    [Fact]
    public void OnHardTheRivalsSpeedIsTheirOwnWhateverThePlayersUpgrades()
    {
        var scene = GridOn(Difficulty.Hard);
        var rivals = Rivals(scene);
        // ToArray copies the speeds now; a lazy query would read the controllers after the upgrade
        // and compare the new values with themselves.
        var before = rivals.Select(r => r.maxSpeedInitlialized).ToArray();
        float playerBefore = scene.player.vehicleMovement.maxSpeed;
        int level = UserData.current.level;
        foreach (var ai in rivals)
        {
            Assert.NotNull(ai.ownBody);
            // The expected speed is built from the rival's own body rating, limited by the level,
            // and HARD's factor. The player's speed is no term in it.
            float own = VehicleUpgradeUtility.ToPhysicsSpeed(RaceDifficulty.RivalSpeedRating(ai.ownBody.maxSpeed, level)) * RaceDifficulty.Hard.RivalTopSpeedFactor;
            Assert.Equal(own, ai.maxSpeedInitlialized, 4);
        }
        Assert.Equal(RaceDifficulty.Hard.RiskTakers, rivals.Count(r => r.takesRisks));
        UpgradePlayersSpeed(scene, 5);
        // Proves that the upgrade took effect; without this, the unchanged rival speeds below
        // would show nothing.
        Assert.True(scene.player.vehicleMovement.maxSpeed > playerBefore);
        Assert.Equal(before, rivals.Select(r => r.maxSpeedInitlialized).ToArray());
    }

    /// <summary>
    /// On every level, against a player whose car is what upgrading as they go gives there: EASY's rivals are slower
    /// than NORMAL's, and HARD's best is faster than any of NORMAL's (HARD's own cars are slower or faster, by body).
    /// </summary>
    [Fact]
    public void OnEveryLevelHardsBestRivalOutrunsNormalsAndEasysAreSlower()
    {
        var scene = GridOn(Difficulty.Normal);
        var cars = scene.controller.carActors;
        var rivals = Rivals(scene);
        // HARD's speeds come from ownBody, so it has to be present even on this grid built as
        // NORMAL, because all three rule sets are applied to the same cars.
        Assert.All(rivals, r => Assert.NotNull(r.ownBody));
        int acceleration = scene.controller.currentBodyData.acceleration;
        for (int level = 1; level <= LevelCatalogue.FileNames().Length; level++)
        {
            // The ceiling for the level stands in as the player's speed rating, which is how
            // "upgrading as they go" enters the comparison.
            int rating = RaceDifficulty.RivalSpeedCeiling(level);
            float[] Tops(DifficultyRules rules)
            {
                // Each call overwrites the stats of the same controllers, so the speeds are copied
                // out before the next rule set is applied.
                GamePlayController.ApplyGridStats(cars, rating, acceleration, acceleration, rules, level);
                return rivals.Select(r => r.maxSpeedInitlialized).ToArray();
            }
            var (easy, normal, hard) = (Tops(RaceDifficulty.Easy), Tops(RaceDifficulty.Normal), Tops(RaceDifficulty.Hard));
            // The strict form for EASY: its fastest rival stays below NORMAL's slowest. For HARD
            // only the two best are compared.
            Assert.True(easy.Max() < normal.Min(), $"level {level}: EASY {easy.Max()} against NORMAL {normal.Min()}");
            Assert.True(hard.Max() > normal.Max(), $"level {level}: HARD {hard.Max()} against NORMAL {normal.Max()}");
        }
    }

    /// <summary>HARD's rivals are held to what a player who spends their winnings on upgrades has: the starter car on level 1, never more than it fully upgraded.</summary>
    [Fact]
    public void HardsSpeedCeilingFollowsAPlayerWhoUpgradesAsTheyGo()
    {
        var scene = GridOn(Difficulty.Normal);
        int starter = scene.controller.currentBodyData.maxSpeed;
        Assert.Equal(starter, RaceDifficulty.RivalSpeedCeiling(1));
        int full = VehicleUpgradeUtility.GetSpeed(starter, VehicleUpgradeUtility.MaxUpgradeLevel);
        for (int level = 2; level <= 200; level++)
        {
            // Using the previous level's ceiling as the lower bound shows that the ceiling never
            // drops from one level to the next, while the upper bound caps it at the fully
            // upgraded starter car.
            Assert.InRange(RaceDifficulty.RivalSpeedCeiling(level), RaceDifficulty.RivalSpeedCeiling(level - 1), full);
            // A body rated 999 must still come out no higher than the level's ceiling.
            Assert.True(RaceDifficulty.RivalSpeedRating(999, level) <= RaceDifficulty.RivalSpeedCeiling(level));
        }
        Assert.True(RaceDifficulty.RivalSpeedCeiling(LevelCatalogue.FileNames().Length) > starter);
    }

    /// <summary>
    /// .NET's enum parsing accepts numeric text, so "7" could become an undefined Difficulty; it
    /// has to read as NORMAL, just like an unknown name. Case does not matter, and null stands for
    /// nothing stored.
    /// </summary>
    [Theory]
    [InlineData(null, Difficulty.Normal)]
    [InlineData("Hard", Difficulty.Hard)]
    [InlineData("easy", Difficulty.Easy)]
    [InlineData("7", Difficulty.Normal)]
    [InlineData("Brutal", Difficulty.Normal)]
    public void TheStoredChoiceReadsBackAndAnythingElseIsNormal(string stored, Difficulty expected)
    {
        if (stored != null) Settings.Set(RaceDifficulty.SettingKey, stored);
        Assert.Equal(expected, RaceDifficulty.Current);
    }

    [Fact]
    public void EasyAndHardSpreadAroundNormal()
    {
        var (e, n, h) = (RaceDifficulty.Easy, RaceDifficulty.Normal, RaceDifficulty.Hard);
        Assert.True(e.RivalTopSpeedFactor < n.RivalTopSpeedFactor && e.CatchUpGain < n.CatchUpGain && e.RiskTakers <= n.RiskTakers);
        Assert.True(h.CatchUpGain > n.CatchUpGain && h.RiskTakers > n.RiskTakers && h.OwnCars);
        Assert.False(e.OwnCars || n.OwnCars);
        // HARD's risk takers hold back later than the level loop's far hold-back, so a slow start is not waited for.
        Assert.True(AIDriverRules.RiskTakerFactorAhead(400f) > AIDriverRules.RubberBandFactorAhead(400f));
    }

    [Fact]
    public void TheSettingsButtonStepsThroughTheThreeAndKeepsTheChoice()
    {
        var scene = GridOn(Difficulty.Normal);
        var settings = scene.start.settingView;
        Assert.Equal("NORMAL", settings.textDifficulty.text);
        settings.NextDifficulty();
        Assert.Equal("HARD", settings.textDifficulty.text);
        Assert.Equal(Difficulty.Hard, RaceDifficulty.Current);
        // The rivals are fetched again after the button press, so this looks at the cars now on
        // the grid.
        Assert.All(Rivals(scene), r => Assert.NotNull(r.ownBody));
        Assert.Equal(RaceDifficulty.Hard.RiskTakers, Rivals(scene).Count(r => r.takesRisks));   // the standing grid follows
        settings.NextDifficulty();
        Assert.Equal("EASY", settings.textDifficulty.text);
        // The third press wraps round: NORMAL, HARD, EASY, then NORMAL again.
        settings.NextDifficulty();
        Assert.Equal(Difficulty.Normal, RaceDifficulty.Current);
    }
}
