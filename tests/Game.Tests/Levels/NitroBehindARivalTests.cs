using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;
using Splinerush.Game.Tests.RaceActors;
using Xunit;
using Xunit.Abstractions;

namespace Splinerush.Game.Tests.Levels;

/// <summary>
/// Nitro fired right behind a rival, again and again through a race (the search that found cars flying off): the
/// player's car may bounce off the rival but never climbs away from the road under its own boost.
/// </summary>
public sealed class NitroBehindARivalTests
{
    readonly ITestOutputHelper output;
    public NitroBehindARivalTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Metres over the road no car reaches from a bump: before the fix boosted flights reached 198 m and 12 km.</summary>
    const float MaxLift = 30f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheBoostNeverLiftsTheCarAwayFromTheRoad(int seed)
    {
        const string file = "01-first-drive.json";
        var level = JsonLevelAsset.Load(Path.Combine(LevelCatalogue.DefaultFolder, file));
        using var host = RaceFixture.NewHost(0.02f);
        Rng.Seed(seed * 31 + file.Length);
        var race = HeadlessRace.Build(host.Input, level);
        host.Step(5);
        race.Start();
        var p = race.player;
        float maxLift = 0f;
        int fired = 0, cooldown = 0;
        for (int step = 0; step < 4000 && !p.isRaceCompleted; step++)
        {
            host.Step();
            var body = p.Body;
            var pts = race.road.roadPoints;
            var rp = pts[Math.Clamp(p.vehicleMovement.currentPointIndex, 0, pts.Length - 1)];
            var up = Vector3.Transform(Vector3.UnitY, rp.rotation);
            if (p.isAlive) maxLift = MathF.Max(maxLift, Vector3.Dot(body.position - rp.position, up));
            if (cooldown > 0) { cooldown--; continue; }
            var side = Vector3.Transform(Vector3.UnitX, rp.rotation);
            foreach (var c in race.cars)
            {
                if (c == p || !c.isAlive) continue;
                float ahead = c.Progress - p.Progress;
                if (ahead > 2f && ahead < 9f && MathF.Abs(Vector3.Dot(c.transform.Position - p.transform.Position, side)) < 1.6f)
                {
                    RaceHooks.Consumables.Nitro = 5;
                    p.Nitro();
                    fired++;
                    cooldown = 350;
                    break;
                }
            }
        }
        output.WriteLine($"seed {seed}: {fired} nitros behind a rival, highest {maxLift:0.0} m over the road");
        Assert.True(fired > 0);
        Assert.True(maxLift < MaxLift, $"the car climbed {maxLift:0} m over the road");
    }
}
