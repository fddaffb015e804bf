/*
 * Checks the starting grid and the draw of opponents' parts. The first two tests call
 * OpponentPartsDraw directly on small made-up catalogues, so pool sizes are known exactly. The
 * other two build a whole scene, step the host until vehicleReady, then read the cars the
 * controller has placed. One of these calls LocateVehicles again to show that the drawn bodies
 * follow RaceRng and not the shared Rng. The other matches each car's position against
 * StartingGrid.Slot, both for the first placement and for the one an online match causes.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Vehicles;
using Xunit;

namespace Splinerush.Game.Tests.Session;

/// <summary>The starting grid of a whole game scene, and the draw of the computer drivers' parts.</summary>
public sealed class GridTests : IDisposable
{
    readonly SessionScope scope = new();
    public void Dispose() => scope.Dispose();

    /// <summary>
    /// Only names are filled in, as the draw tests compare records by identity or by name. The
    /// index is part of the name, so bd_0 is the first body.
    /// </summary>
    static VehicleDataBase Catalogue(int bodies, int wheels, int colors) => new()
    {
        vehicleBodyDatas = Enumerable.Range(0, bodies).Select(i => new VehicleBodyData { name = "bd_" + i }).ToList(),
        wheelDatas = Enumerable.Range(0, wheels).Select(i => new WheelData { name = "w_" + i }).ToList(),
        colorDatas = Enumerable.Range(0, colors).Select(i => new ColorData { name = "c_" + i }).ToList(),
    };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EachOpponentDrawsABodyAndAColourNoOtherCarHas(int seed)
    {
        // Seven opponents need seven bodies and seven colours besides the player's. 18 bodies
        // leave 17 to draw from and 12 colours leave 11, so neither pool runs dry here.
        var db = Catalogue(18, 4, 12);
        var draw = new OpponentPartsDraw(db, db.vehicleBodyDatas[5], db.wheelDatas[0], db.colorDatas[2], new RandomStream(seed));
        // Each Next call moves the draw on, so ToArray is needed: without it, every assertion
        // below would enumerate the query again and draw seven new sets.
        var parts = Enumerable.Range(0, 7).Select(_ => { draw.Next(out var b, out var w, out var c); return (b, w, c); }).ToArray();
        Assert.Equal(7, parts.Select(p => p.b).Distinct().Count());
        Assert.DoesNotContain(db.vehicleBodyDatas[5], parts.Select(p => p.b));
        Assert.Equal(7, parts.Select(p => p.c).Distinct().Count());
        Assert.DoesNotContain(db.colorDatas[2], parts.Select(p => p.c));
        Assert.All(parts, p => Assert.Contains(p.w, db.wheelDatas));   // wheels may repeat, the player's included
    }

    [Fact]
    public void APoolThatRunsDryGivesThePlayersPart()
    {
        // With the player's own parts taken out, three bodies leave two and two colours leave one.
        // The four draws below therefore empty both pools part way.
        var db = Catalogue(3, 1, 2);
        var draw = new OpponentPartsDraw(db, db.vehicleBodyDatas[0], db.wheelDatas[0], db.colorDatas[0], new RandomStream(4));
        var bodies = new List<string>();
        var colors = new List<string>();
        for (int i = 0; i < 4; i++) { draw.Next(out var b, out var w, out var c); bodies.Add(b.name); colors.Add(c.name); Assert.Same(db.wheelDatas[0], w); }
        // Which of the two spare bodies comes first depends on the seed, so the names are sorted
        // before comparing. From the third draw on only the player's bd_0 is left to give.
        Assert.Equal(new[] { "bd_1", "bd_2" }, bodies.Take(2).OrderBy(x => x));
        Assert.Equal(new[] { "bd_0", "bd_0" }, bodies.Skip(2));
        // The single spare colour goes to the first opponent, and the next three get the player's
        // c_0.
        Assert.Equal(new[] { "c_1", "c_0", "c_0", "c_0" }, colors);
    }

    [Fact]
    public void TheOpponentsAreTheRaceSeedsWhateverTheSharedGeneratorDrewBefore()
    {
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        var gp = scene.controller;
        Assert.True(scope.Host.StepUntil(() => gp.vehicleReady, 30f));
        // The opponents' body names in grid order, joined into one string, so a change of body or
        // of order shows as a different field.
        string Field() => string.Join(" ", gp.carActors.OfType<AICarController>().Select(ai => ai.ownBody?.name));
        string first = Field();
        Rng.Seed(12345);                              // menus, sounds and shakes draw from it as frames come
        for (int i = 0; i < 17; i++) Rng.Range(0, 100);
        // Placing the cars again draws their parts again. The result can match only if the draw
        // starts over from the race seed and takes nothing from Rng, which has just been reseeded
        // and advanced 17 times.
        gp.LocateVehicles();
        Assert.Equal(first, Field());
        // The counterpart: a new race seed has to change the field, or the equality above would
        // also hold for a draw that ignores its seed.
        RaceRng.Seed(RaceRng.CurrentSeed + 1);
        gp.LocateVehicles();
        Assert.NotEqual(first, Field());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryCarStandsOnItsSlotBehindTheStartFrozenWithItsOwnBody(bool onlineMatch)
    {
        var host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        var gp = scene.controller;
        Assert.True(host.StepUntil(() => gp.vehicleReady, 30f));
        if (onlineMatch)
        {
            gp.OnJoiningMatchSucceeded();
            host.StepSeconds(1.7f);                      // the second placement, before the race starts by itself
        }
        var start = gp.startRoadPoint;
        // The start point's own forward and sideways directions in world space, so offsets can be
        // measured along the road whichever way the start faces.
        var F = Vector3.Transform(Vector3.UnitZ, start.rotation);
        var Rt = Vector3.Transform(Vector3.UnitX, start.rotation);
        var cars = scene.cars.carActors;
        var slots = new HashSet<int>();
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            var offset = car.transform.Position - start.position;
            // Which slot the car stands on: the one whose distance behind the start and to its side match.
            int slot = Enumerable.Range(0, cars.Count).Single(k =>
            {
                StartingGrid.Slot(k, out float back, out float side);
                // A car behind the start has a negative forward offset: at 12 behind, the dot
                // product is -12, and adding a back of 12 gives 0. Both distances must be within
                // 0.6, and Single throws if no slot or more than one fits.
                return MathF.Abs(Vector3.Dot(offset, F) + back) < 0.6f && MathF.Abs(Vector3.Dot(offset, Rt) - side) < 0.6f;
            });
            slots.Add(slot);
            StartingGrid.Slot(slot, out float b, out _);
            // Offline, cars stand in list order. An online match may shuffle them, so there only
            // the distinct slots and the player's move are checked.
            if (!onlineMatch) Assert.Equal(i, slot);
            Assert.Equal(start.progress - b, car.vehicleMovement.progress, 2);
            Assert.Equal(RigidbodyConstraints.FreezeAll, car.Body.constraints);
            Assert.False(car.canControl);
        }
        // As many different slots as cars means that no two cars share one.
        Assert.Equal(cars.Count, slots.Count);
        // Car 0 is the player's, which the offline case finds on slot 0. The online placement has
        // to move it elsewhere.
        if (onlineMatch) Assert.NotEqual(0, Slot(scene, 0));
        var bodyNames = cars.Select(c => ((VehicleBody)c.wheelVehicle.body).gameObject.name).ToArray();
        Assert.Equal(cars.Count, bodyNames.Distinct().Count());
        Assert.Equal(gp.currentBodyData.vehicleBody.gameObject.name, bodyNames[0]);
    }

    static int Slot(GameScene.Parts scene, int car)
    {
        var gp = scene.controller;
        var offset = scene.cars.carActors[car].transform.Position - gp.startRoadPoint.position;
        var F = Vector3.Transform(Vector3.UnitZ, gp.startRoadPoint.rotation);
        // Picks the nearest of the eight slots by distance behind the start alone, ignoring the
        // side. It always returns an index, even for a car that stands on no slot, so it suits
        // only cars already checked above.
        return Enumerable.Range(0, 8).OrderBy(k => { StartingGrid.Slot(k, out float back, out _); return MathF.Abs(Vector3.Dot(offset, F) + back); }).First();
    }
}
