using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Splines;
using Splinerush.Game.Race;
using Xunit;
using Xunit.Abstractions;

namespace Splinerush.Game.Tests.Race;

/// <summary>
/// A full tube. Offsets on an arc are measured through asin, so they are unambiguous only up to a
/// quarter turn from the floor: the car can ride high on the wall, held there by its own gravity.
/// </summary>
public class TubeDriveTests
{
    const float Radius = 10f;
    readonly ITestOutputHelper output;
    public TubeDriveTests(ITestOutputHelper output) { this.output = output; }

    static (MapSplineManager road, int tubeStart, int tubeEnd) Build()
    {
        var root = new SceneObject("Tube");
        root.SetActive(false);
        var splines = new SceneObject("Splines", root.transform);
        SplinePath Add(string name, IEnumerable<Vector3> pts, RoadLateral lateral)
        {
            var o = new SceneObject(name, splines.transform);
            var p = o.AddComponent<SplinePath>();
            p.spline = new Spline(pts.Select(x => new SplinePoint(x)));
            o.AddComponent<SplineLateralInfo>().roadData = lateral;
            return p;
        }
        // The tube's floor starts a little below the approach, so its sides are never a wall at the joint.
        var approach = Add("Approach", new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 100), new Vector3(0, 0, 200) }, new RoadLateral(5f));
        var tube = Add("Tube", new[] { new Vector3(0, Radius - 1.2f, 200), new Vector3(0, Radius - 0.6f, 240), new Vector3(0, Radius, 280), new Vector3(0, Radius, 600) },
            new RoadLateral(40f, Radius));
        var roadObj = new SceneObject("Road", root.transform);
        var road = roadObj.AddComponent<MapSplineManager>();
        road.splineComputers = new[] { approach, tube };
        roadObj.AddComponent<RoadSurface>().road = road;
        root.SetActive(true);
        return (road, approach.SampleCount, approach.SampleCount + tube.SampleCount - 1);
    }

    [Fact]
    public void In_a_tube_the_car_rides_high_on_the_wall_and_stays_there()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var (road, tubeStart, tubeEnd) = Build();
        var car = ProvingDriver.Spawn(road, new CarPhysicsAsset(), 5, 0f);
        car.movement.maxSpeed = 40f;
        Assert.True(host.StepUntil(() => car.movement.currentPointIndex >= tubeStart + 30 || car.fallen, 20f));
        float target = 1.2f * Radius; // 69° round from the floor
        car.lateralTarget = target;
        Assert.True(host.StepUntil(() => MathF.Abs(car.movement.currentLateralOffset - target) < 0.5f || car.fallen, 4f),
            $"offset {car.movement.currentLateralOffset}");
        float worst = 0f, leastUpright = 1f;
        for (int i = 0; i < 60 && car.movement.currentPointIndex < tubeEnd - 20; i++)
        {
            host.Step();
            var m = car.movement;
            worst = MathF.Max(worst, MathF.Abs(m.currentLateralOffset - target));
            // The car's up points back at the axis (the inward normal of the surface under it).
            var inward = -Vector3.Normalize(m.gravityDirection);
            leastUpright = MathF.Min(leastUpright, Vector3.Dot(Vector3.Transform(Vector3.UnitY, m.targetRigidbody.rotation), inward));
        }
        var up = Vector3.Transform(Vector3.UnitY, car.movement.targetRigidbody.rotation);
        output.WriteLine($"worst offset error {worst:F2} m, least upright to the surface {leastUpright:F3}, world up of the car {up}");
        Assert.True(up.Y < 0.5f, "well over on its side in world terms");
        Assert.False(car.fallen);
        Assert.True(worst < 1f);
        Assert.True(leastUpright > 0.9f);
    }
}
