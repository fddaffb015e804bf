using Splinerush.Engine;
using Splinerush.Game.Access;
using Splinerush.Game.Controls;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;
using Splinerush.Game.Tests.RaceActors;
using Xunit;

namespace Splinerush.Game.Tests.Access;

/// <summary>Auto throttle and steering assist: a race driven by a left/right key pair alone, no finger held.</summary>
public class OneTouchDrivingTests
{
    /// <summary>Two keys and nothing else: it picks the lane nearest to where the road is clear and taps toward it.</summary>
    sealed class KeyPairDriver : IDriveActionSource
    {
        public PlayerCarController car;
        public Autopilot sight;
        public int presses;
        bool wasSteering;

        public DriveActions ReadStep(float stepLength)
        {
            var a = new DriveActions { SteerByKeys = true };
            var m = car.vehicleMovement;
            if (!car.isAlive || !car.canControl || m.maxLateralOffset <= 0f) return a;
            int lane = SteeringAssist.SettleLane(sight.WantedNormalized(m) * m.maxLateralOffset, m.maxLateralOffset, 0f);
            float gap = SteeringAssist.LaneCentre(lane, m.maxLateralOffset) - m.targetLateralOffset;
            // A lane's width away at most: a short press, then the assist carries it to the centre.
            float laneWidth = 2f * m.maxLateralOffset / SteeringAssist.LaneCount;
            if (MathF.Abs(gap) > laneWidth * 0.3f) a.Steer = MathF.Sign(gap);
            bool steering = a.Steer != 0f;
            if (steering && !wasSteering) presses++;
            wasSteering = steering;
            return a;
        }
    }

    static (HeadlessRace race, KeyPairDriver driver) KeyPairRace(HeadlessHost host, LevelBuild level, bool autoThrottle, bool assist)
    {
        var race = level == null ? HeadlessRace.Build(host.Input, seed: 3) : HeadlessRace.Build(host.Input, level, seed: 3);
        var driver = new KeyPairDriver { car = race.player, sight = race.autopilot };
        race.autopilot.input = null; // it only looks ahead; the keys drive
        race.player.actionSource = driver;
        host.Step(5);
        race.Start();
        race.player.autoThrottle = autoThrottle;
        race.player.steeringAssist = assist;
        return (race, driver);
    }

    public static IEnumerable<object[]> Roads() => new[] { new object[] { null }, new object[] { LevelCatalogue.FileNames().First() } };

    [Theory]
    [MemberData(nameof(Roads))]
    public void AutoThrottleAndSteeringAssistDriveARaceToTheFinish(string file)
    {
        using var host = RaceFixture.NewHost(0.02f);
        var level = file == null ? null : JsonLevelAsset.Load(Path.Combine(LevelCatalogue.DefaultFolder, file));
        var (race, driver) = KeyPairRace(host, level, autoThrottle: true, assist: true);
        var laneCentres = 0;
        int steps = 0;
        while (!race.player.isRaceCompleted && steps < 120 / 0.02f)
        {
            host.Step();
            steps++;
            var m = race.player.vehicleMovement;
            if (race.player.isAlive && m.maxLateralOffset > 0f && Enumerable.Range(0, SteeringAssist.LaneCount)
                    .Any(l => MathF.Abs(SteeringAssist.LaneCentre(l, m.maxLateralOffset) - m.targetLateralOffset) < 0.01f)) laneCentres++;
        }
        Assert.True(race.player.isRaceCompleted, $"{file ?? "proving level"}: at {race.PlayerProgressPercent():P0} after {steps * 0.02f:F0} s, {race.deaths} deaths");
        // The proving level has nothing in the way; the first level's obstacles need lane changes.
        if (file != null) Assert.True(driver.presses > 0, "the keys never steered");
        // Between presses the assist held the car on a lane centre.
        Assert.True(laneCentres > steps / 2, $"on a lane centre {laneCentres} of {steps} steps");
    }

    [Fact]
    public void WithoutAutoThrottleTheKeysAloneDoNotDrive()
    {
        using var host = RaceFixture.NewHost(0.02f);
        var (race, _) = KeyPairRace(host, null, autoThrottle: false, assist: true);
        host.StepSeconds(10f);
        Assert.True(race.PlayerProgressPercent() < 0.02f, $"drove {race.PlayerProgressPercent():P0} with no throttle held");
    }

    [Theory]
    // target, direction: the lane it settles on (three lanes over ±6 m: centres −4, 0, 4)
    [InlineData(0f, 0f, 1)]
    [InlineData(-4.3f, 0f, 0)]
    [InlineData(1.2f, 1f, 2)] // past a quarter lane to the right: the next lane
    [InlineData(0.8f, 1f, 1)] // a nudge: back to the lane it left
    [InlineData(2.8f, -1f, 1)] // heading left from the right lane, past a quarter lane
    [InlineData(9f, 1f, 2)] // never off the band
    [InlineData(-9f, -1f, 0)]
    public void ASteerSettlesOnTheLaneItWasHeadingFor(float target, float direction, int lane)
    {
        Assert.Equal(lane, SteeringAssist.SettleLane(target, 6f, direction));
        Assert.Equal(SteeringAssist.LaneCentre(lane, 6f), SteeringAssist.Settle(target, 6f, direction));
    }

    [Fact]
    public void TheRaceTakesTheSwitches()
    {
        using var host = RaceFixture.NewHost(0.02f);
        try
        {
            AccessSettings.AutoThrottle = true;
            AccessSettings.SteeringAssist = true;
            var race = HeadlessRace.Build(host.Input, seed: 1);
            host.Step(5);
            race.Start();
            Assert.True(race.player.autoThrottle);
            Assert.True(race.player.steeringAssist);
        }
        finally
        {
            AccessSettings.AutoThrottle = false;
            AccessSettings.SteeringAssist = false;
        }
    }
}
