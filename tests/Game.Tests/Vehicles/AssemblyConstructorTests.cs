/*
 * Builds cars with VehicleConstructor, either on a bare car object or through RaceCarBuilder, and
 * checks the body, wheels, paint and shield parts that end up on them. The usual path is to open a
 * host, make a BareCar, aim a constructor at it, call Construct and read the result back through
 * the car's WheelVehicle. Rebuild tests change one template field and then call only the matching
 * Construct method. Destruction of replaced parts is asserted after host.Step, since it is
 * promised by the end of the frame and not within the call.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Race;
using Splinerush.Game.Vehicles;
using Xunit;

namespace Splinerush.Game.Tests.Vehicles;

/// <summary>What the car constructor builds, rebuilds and paints.</summary>
public class AssemblyConstructorTests
{
    /// <summary>
    /// Gives the wheel's place in car space, so it can be set against the wheel points wherever the
    /// car stands. That comparison holds as long as the body adds no offset of its own inside the
    /// car.
    /// </summary>
    static Vector3 Local(SceneObject car, Component c) => car.transform.InverseTransformPoint(c.transform.Position);

    [Fact]
    public void ConstructPutsFourWheelsOnTheWheelPointsAndSteersPointZeroAndItsMirror()
    {
        using var host = AssemblyFixture.NewHost();
        var car = AssemblyFixture.BareCar();
        var ctor = AssemblyFixture.Constructor(car, body: 2);
        ctor.Construct();
        var wv = car.GetComponent<WheelVehicle>();
        var body = (VehicleBody)wv.body;
        var p0 = body.wheelPoints[0].LocalPosition; var p1 = body.wheelPoints[1].LocalPosition;

        Assert.Equal(4, wv.driveWheel.Length);
        // The order is left front, left rear, then both again with X negated, so wheel i + 2
        // stands opposite wheel i. A point at (-0.8, 0.34, 1.3) puts wheel 2 at (0.8, 0.34, 1.3).
        var expected = new[] { p0, p1, new Vector3(-p0.X, p0.Y, p0.Z), new Vector3(-p1.X, p1.Y, p1.Z) };
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(expected[i], Local(car, wv.driveWheel[i])) < 1e-4f, $"wheel {i}");
        // Indices 0 and 2 are point 0 and its mirror, which makes them one axle.
        Assert.Equal(new[] { wv.driveWheel[0], wv.driveWheel[2] }, wv.turnWheel);
        Assert.True(p0.Z > p1.Z, "wheel point 0 is the front, steered wheel");

        // Points 0 and 1 turn their tyres; the mirrored pair turns as a whole.
        var half = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        for (int i = 0; i < 4; i++)
        {
            var root = wv.driveWheel[i].transform;
            // Walks root, model, tyre by child index, so the order of children in the wheel
            // template matters here.
            var tyre = root.GetChild(0).GetChild(0);
            bool left = i < 2;
            // The half turn sits on the root or on the tyre, never on both. Comparing by angle
            // avoids a false failure, because q and -q are the same rotation with different
            // components.
            Assert.True(Mathf.Angle(left ? Quaternion.Identity : half, root.LocalRotation) < 0.1f, $"root {i}");
            Assert.True(Mathf.Angle(left ? half : Quaternion.Identity, tyre.LocalRotation) < 0.1f, $"tyre {i}");
        }
    }

    [Fact]
    public void PaintGoesThroughPropertyBlocksOfThePaintedRenderersOnly()
    {
        using var host = AssemblyFixture.NewHost();
        var car = AssemblyFixture.BareCar();
        var ctor = AssemblyFixture.Constructor(car);
        ctor.color = new Color(0.1f, 0.7f, 0.2f);
        ctor.Construct();
        var body = (VehicleBody)car.GetComponent<WheelVehicle>().body;

        // Index 2 is read below, so fewer than three painted renderers has to fail here first.
        Assert.True(body.meshRenderers.Length >= 3);
        foreach (var r in body.meshRenderers)
        {
            Assert.Equal(ctor.color, r.PropertyBlock.GetColor("_Color"));
            Assert.Same(CarMaterials.Paint, r.sharedMaterial); // one material serves every colour
        }
        Assert.False(body.meshRenderers[2].castShadows);
        Assert.False(body.meshRenderers[2].receiveShadows);
        // Glass, lamps and tyres keep their own colours.
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>(true))
            if (!body.meshRenderers.Contains(r)) Assert.False(r.HasPropertyBlock, r.gameObject.name);

        ctor.color = Color.FromHex("#FF0000");
        // Only the colour step runs. The renderers taken from the first body are read again, so a
        // rebuild in place of a repaint would show up.
        ctor.ConstructColor();
        Assert.Equal(ctor.color, body.meshRenderers[0].PropertyBlock.GetColor("_Color"));
        Assert.Same(body, car.GetComponent<WheelVehicle>().body); // painting rebuilds nothing
    }

    [Fact]
    public void ANewBodyWithUpdateWheelMovesTheSameWheelsOntoItsPoints()
    {
        using var host = AssemblyFixture.NewHost();
        var car = AssemblyFixture.BareCar();
        var ctor = AssemblyFixture.Constructor(car, body: 9);
        ctor.Construct();
        var wv = car.GetComponent<WheelVehicle>();
        var oldBody = (VehicleBody)wv.body;
        // A copy of the array, so that the comparison below still holds the first wheels if the
        // car's own array is refilled.
        var wheels = wv.driveWheel.ToArray();

        ctor.bodyTemplate = AssemblyFixture.Body(2).vehicleBody;
        ctor.ConstructBody(true);
        var body = (VehicleBody)wv.body;
        Assert.NotSame(oldBody, body);
        // Array equality compares element by element: the same four colliders, in the same order.
        Assert.Equal(wheels, wv.driveWheel);
        var p0 = body.wheelPoints[0].LocalPosition; var p1 = body.wheelPoints[1].LocalPosition;
        // Wheels 0 and 3 together cover both sides and both axles, one through a plain point and
        // one through a mirrored one.
        Assert.True(Vector3.Distance(p0, Local(car, wv.driveWheel[0])) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(-p1.X, p1.Y, p1.Z), Local(car, wv.driveWheel[3])) < 1e-4f);
        Assert.Equal(body.centerOfMass.LocalPosition, car.GetComponent<Rigidbody>().centerOfMass);

        // The old body leaves the car at once and is gone after the frame.
        Assert.False(oldBody.transform.IsChildOf(car.transform));
        // Checked before the frame is stepped, so the old body must already be detached and not
        // merely marked for destruction.
        Assert.Single(car.GetComponentsInChildren<VehicleBody>(true));
        host.Step();
        Assert.True(oldBody.gameObject.IsDestroyed);
    }

    [Fact]
    public void ANewBodyWithoutUpdateWheelLeavesTheWheelsWhereTheyWere()
    {
        using var host = AssemblyFixture.NewHost();
        var car = AssemblyFixture.BareCar();
        var ctor = AssemblyFixture.Constructor(car, body: 9);
        ctor.Construct();
        var wv = car.GetComponent<WheelVehicle>();
        // ToArray reads the positions now. Left lazy, the query would run after the rebuild and
        // compare the new positions with themselves.
        var before = wv.driveWheel.Select(w => Local(car, w)).ToArray();
        ctor.bodyTemplate = AssemblyFixture.Body(3).vehicleBody;
        ctor.ConstructBody(false);
        // Compared without a tolerance, because wheels that are left alone keep exactly the same
        // position.
        Assert.Equal(before, wv.driveWheel.Select(w => Local(car, w)).ToArray());
    }

    [Fact]
    public void RebuildingTheWheelsReplacesAllFourColliders()
    {
        using var host = AssemblyFixture.NewHost();
        var car = AssemblyFixture.BareCar();
        var ctor = AssemblyFixture.Constructor(car);
        ctor.Construct();
        var wv = car.GetComponent<WheelVehicle>();
        var old = wv.driveWheel.ToArray();
        ctor.wheelTemplate = AssemblyFixture.Wheel(4).wheel;
        ctor.ConstructWheel();
        Assert.All(wv.driveWheel, w => Assert.DoesNotContain(w, old));
        Assert.All(wv.driveWheel, w => Assert.Equal(AssemblyFixture.Wheel(4).shape.radius, w.radius));
        // Counted before the step: if the old colliders were still under the car, there would be
        // eight.
        Assert.Equal(4, car.GetComponentsInChildren<WheelCollider>(true).Length);
        host.Step();
        Assert.All(old, w => Assert.True(w.gameObject.IsDestroyed));
    }

    [Fact]
    public void WithoutTemplatesNothingIsBuilt()
    {
        using var host = AssemblyFixture.NewHost();
        var car = AssemblyFixture.BareCar();
        // Made by hand because AssemblyFixture.Constructor fills in both templates.
        var ctor = new SceneObject("C").AddComponent<VehicleConstructor>();
        ctor.vehicleObject = car;
        ctor.Construct();
        Assert.Null(car.GetComponent<WheelVehicle>().body);
        Assert.Empty(car.GetComponent<WheelVehicle>().driveWheel);
        // With no car to build on, Construct has to return quietly. There is no assert, as an
        // exception would fail the test.
        ctor.vehicleObject = null;
        ctor.Construct();
    }

    [Fact]
    public void TheBodyFindsItsRoadColliderAndShieldTriggerAndTheShieldSwitchesTheNewOne()
    {
        using var host = AssemblyFixture.NewHost();
        var ctor = new SceneObject("C").AddComponent<VehicleConstructor>();
        var db = AssemblyFixture.Db;
        var player = RaceCarBuilder.BuildAssembled<PlayerCarController>("Player", 0, ctor, db.vehicleBodyDatas[11], db.wheelDatas[0], db.colorDatas[1]);
        player.gameObject.SetActive(true);
        var body = (VehicleBody)player.wheelVehicle.body;
        Assert.Equal(VehicleBody.RoadColliderName, body.Collider_Road.name);
        Assert.Equal(VehicleBody.TriggerName, body.TriggerShield.name);
        Assert.False(body.TriggerShield.ActiveSelf);
        // The controller must hand out the very collider of the body it carries, not a copy or
        // another one.
        Assert.Same(body.Collider_Road, player.RoadCollider);
        Assert.Equal(CarActor.CarTag, body.Collider_Road.tag);

        ctor.vehicleObject = player.gameObject;
        ctor.bodyTemplate = db.vehicleBodyDatas[6].vehicleBody;
        ctor.ConstructBody(true);
        var fresh = (VehicleBody)player.wheelVehicle.body;
        // After the swap the controller has to point at the new body. A reference kept from the
        // first body would fail here, and the shield would then switch parts that have left the
        // car.
        Assert.Same(fresh.Collider_Road, player.RoadCollider);
        RaceHooks.Consumables.Shield = 1;
        player.Load_Shield();
        Assert.Equal(RaceLayers.Protected, fresh.Collider_Road.Layer);
        Assert.True(fresh.TriggerShield.ActiveSelf);
    }

    [Theory]
    [InlineData(0.34f, 0f, 0f)]      // the wheels the body was drawn for: origin on the ground
    [InlineData(0.40f, 0f, 0.06f)]   // bigger wheels lift it
    [InlineData(0.34f, 0.1f, -0.1f)] // a body raised in the car sits that much lower on its origin
    public void ContactOffsetIsRadiusLessTheHeightOfWheelPointZero(float radius, float bodyHeight, float expected)
    {
        using var host = AssemblyFixture.NewHost();
        var car = AssemblyFixture.BareCar();
        AssemblyFixture.Constructor(car).Construct();
        var body = (VehicleBody)car.GetComponent<WheelVehicle>().body;
        // The expected values in the rows rest on this height, so it is checked before the offset.
        Assert.Equal(0.34f, body.wheelPoints[0].LocalPosition.Y, 4);
        body.transform.LocalPosition = new Vector3(0, bodyHeight, 0);
        // The offset is the radius less the height of point 0 above the car's origin. A radius of
        // 0.40 gives 0.40 - 0.34 = 0.06, and a body raised by 0.1 gives 0.34 - (0.34 + 0.1) =
        // -0.1.
        Assert.Equal(expected, body.GetContactWheelPointOffset(radius), 4);
    }

    [Fact]
    public void AnAssembledCarRestsOnItsWheelsWithTheWheelModelsOnTheWheelPoints()
    {
        using var host = AssemblyFixture.NewHost();
        // A fixed seed makes the random choices of the race repeat from run to run.
        Rng.Seed(1);
        var race = HeadlessRace.Build(host.Input, aiCount: 1, parts: VehicleCatalogue.Default);
        // Gives the car time to drop onto the road and settle before the wheels are measured.
        host.Step(100);
        var car = race.player;
        var wv = car.wheelVehicle;
        var body = (VehicleBody)wv.body;
        Assert.True(wv.IsGrounded());
        var point = body.wheelPoints[0].Position;
        var suspension = wv.driveWheel[0].GetComponent<WheelSuspension>();
        // Measured to the visible model and not to the collider's own transform, since the model
        // is what must meet the wheel arch.
        float gap = Vector3.Distance(point, suspension.wheelModel.Position);
        Assert.True(gap < 0.08f, $"wheel model {gap:F3} m from its point");
    }

    [Fact]
    public void TheEngineSoundIsToldWhetherTheCarIsThePlayers()
    {
        using var host = AssemblyFixture.NewHost();
        var ctor = new SceneObject("C").AddComponent<VehicleConstructor>();
        var db = AssemblyFixture.Db;
        var player = RaceCarBuilder.BuildAssembled<PlayerCarController>("P", 0, ctor, db.vehicleBodyDatas[11], db.wheelDatas[0], db.colorDatas[0]);
        var ai = RaceCarBuilder.BuildAssembled<AICarController>("A", 1, ctor, db.vehicleBodyDatas[3], db.wheelDatas[1], db.colorDatas[2]);
        player.gameObject.SetActive(true);
        ai.gameObject.SetActive(true);
        host.Step();
        var playerBody = (VehicleBody)player.wheelVehicle.body;
        var aiBody = (VehicleBody)ai.wheelVehicle.body;
        // A blend of 0 plays flat, without distance or direction, while 1 is fully placed in the
        // world. The player's own engine is heard flat and the other car's from where it drives.
        Assert.Equal(0f, playerBody.engineSound.idleAudioSource.spatialBlend);
        Assert.Equal(1f, aiBody.engineSound.idleAudioSource.spatialBlend);
        playerBody.EngineRPM = 3000f;
        Assert.Equal(3000f, playerBody.EngineRPM);
        Assert.NotSame(playerBody.engineSound, aiBody.engineSound);
    }
}
