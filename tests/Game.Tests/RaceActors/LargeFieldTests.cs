using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.RaceActors;

/// <summary>Fields larger than the eight the levels are made for: a grid that fits behind the start, respawns on the road.</summary>
public class LargeFieldTests
{
    static (CarActorManager manager, CarActor[] cars) Race(int count)
    {
        var cars = new CarActor[count];
        cars[0] = RaceFixture.Car<PlayerCarController>(0);
        for (int i = 1; i < count; i++) cars[i] = RaceFixture.Car<AICarController>(i, z: 1000f + 10f * i);
        var manager = RaceFixture.Manager(cars);
        RaceFixture.Activate(cars);
        return (manager, cars);
    }

    /// <summary>Car 25 used to come back 60 m ahead of its checkpoint; now it takes one of the eight spots, the first nobody stands on.</summary>
    [Fact]
    public void ACarPastTheEighthRespawnsOnAFreeSpotOfTheEight()
    {
        using var host = RaceFixture.NewHost();
        RaceFixture.StraightRoad(1500);
        RaceFixture.CheckPoints(0, 500);
        var (_, cars) = Race(26);
        RaceFixture.SetProgress(cars[0], 900f); // the player ahead: the others come back quickly
        cars[1].SetPosition(new Vector3(-2f, 0.5f, 505f)); // standing on spot 1 (ids 0 and 1 at the checkpoint, 1 on the left)
        var car = cars[25];
        RaceFixture.SetProgress(car, 700f);
        car.Die(false);
        host.StepSeconds(0.2f);
        Assert.True(car.isAlive);
        Assert.Equal(500, car.vehicleMovement.currentPointIndex);
        var p = car.transform.Position;
        Assert.InRange(p.Z, 500f, 516f);           // within the eight spots: 15 m ahead at most
        Assert.InRange(MathF.Abs(p.X), 1.5f, 2.5f); // beside the centre line, like every spot
        Assert.True(Vector3.Distance(p, cars[1].transform.Position) > RespawnRules.ClearRadius, $"came back on car 1 at {p}");
    }

    [Theory]
    [InlineData(8, 49f, 6f, 2, GridLayout.RowSpacing)]    // eight cars: the two columns 7 m apart as ever
    [InlineData(16, 49f, 6f, 2, GridLayout.TightRowSpacing)] // closer rows before more columns
    [InlineData(32, 49f, 6f, 4, GridLayout.TightRowSpacing)]
    [InlineData(32, 49f, 3.5f, 2, GridLayout.TightRowSpacing)] // a narrow band keeps two columns, as close as they go
    public void TheGridChoosesTheLoosestLayoutThatFits(int cars, float room, float halfBand, int columns, float spacing)
    {
        GridLayout.Choose(cars, room, halfBand, out int c, out float s);
        Assert.Equal(columns, c);
        Assert.Equal(spacing, s);
    }

    /// <summary>32 cars on a shipped level used to stand inside each other on the first road point; now each has its own place on the road.</summary>
    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    public void EveryCarOfALargeFieldGetsItsOwnPlaceBehindTheStart(int count)
    {
        using var host = RaceFixture.NewHost(0.02f);
        var level = JsonLevelAsset.Load(Path.Combine(LevelCatalogue.DefaultFolder, LevelCatalogue.FileNames()[7]));
        var race = HeadlessRace.Build(host.Input, level, count - 1);
        var start = race.road.roadPoints[race.startPoint];
        var positions = race.cars.Select(c => c.transform.Position).ToArray();
        for (int i = 0; i < positions.Length; i++)
        {
            for (int j = i + 1; j < positions.Length; j++)
                Assert.True(Vector3.Distance(positions[i], positions[j]) > 2.3f, $"cars {i} and {j} at {positions[i]} and {positions[j]}");
            var local = Vector3.Transform(positions[i] - start.position, Quaternion.Inverse(start.rotation));
            Assert.InRange(local.Z, -start.progress + 1f, -1f); // behind the line, in front of the first road point
            Assert.InRange(MathF.Abs(local.X), 0f, 5f);
        }
    }
}
