/*
 * Checks the chase camera's arithmetic by calling CameraFollowTarget directly on a VehicleMovement
 * whose fields the tests fill in, with no race or frame loop running. The constructor puts the car
 * at point 10 of a straight road with identity rotations, so expected values follow from plain
 * coordinates. CameraStep leaves the wanted pose in the movement's camera target fields and moves
 * the rig; other tests call LookPoint, UpdateTargetTransform and HoldStartView on their own.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.ChaseCamera;

/// <summary>The camera step of the player's movement on a straight road along +z at y = 0.</summary>
public sealed class ChaseCameraTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly VehicleMovement movement;
    readonly CameraFollowTarget rig;

    public ChaseCameraTests()
    {
        var car = new SceneObject("Car");
        movement = car.AddComponent<VehicleMovement>();
        movement.roadPoints = StraightRoad(400);
        movement.currentPointIndex = 10;
        movement.projectRotation = Quaternion.Identity;
        movement.cameraOffsetRotation = Quaternion.Identity;
        movement.cameraTargetRotation = Quaternion.Identity;
        // Full ramps: this step's target rotation is the look rotation itself.
        movement.cameraOffsetRotationSpeed = movement.cameraTargetRotationSpeed = 1f;
        rig = new SceneObject("Rig").AddComponent<CameraFollowTarget>();
    }

    public void Dispose() => host.Dispose();

    static RoadPoint[] StraightRoad(int n)
    {
        var pts = new RoadPoint[n];
        // Point i lies at z = i with progress i and one metre to the next, so a distance along the
        // road and a z coordinate are the same number.
        for (int i = 0; i < n; i++)
            pts[i] = new RoadPoint { position = new Vector3(0, 0, i), rotation = Quaternion.Identity, directionToNext = Vector3.UnitZ, distanceToNext = 1f, progress = i };
        return pts;
    }

    [Theory]
    [InlineData(0f, 8f)]
    [InlineData(5f, 8f)]
    [InlineData(8f, 8f)]
    [InlineData(30f, 30f)]
    [InlineData(65f, 65f)]
    [InlineData(90f, 65f)]
    public void LooksAheadOnTheRoadBySpeedBetween8And65Metres(float speed, float ahead)
    {
        movement.surfaceSpeed = speed;
        movement.fromTargetToLateralPosition = new Vector3(2f, 0f, 0f);
        const float dv = 0.4f;
        var look = CameraFollowTarget.LookPoint(movement, dv);
        // The look point is the current point's z, plus dv, plus the speed held between 8 and 65.
        // At speed 5 that is 10 + 0.4 + 8 = 18.4, and at 90 it is 10 + 0.4 + 65 = 75.4.
        Assert.Equal(10f + dv + ahead, look.Z, 3);
        Assert.Equal(2f, look.X, 3); // at the car's lateral place
    }

    // The rig sits far behind on the road's axis, so the view looks straight down +z; the offset puts the car
    // sideways in the camera's frame.
    void StepWithCarAt(Vector3 offset)
    {
        rig.offset = offset;
        rig.transform.LocalPosition = new Vector3(0f, 0f, -50f);
        movement.vehiclePosition = new Vector3(0f, 0f, 10f);
        movement.surfaceSpeed = 20f;
        rig.CameraStep(movement, 0f);
    }

    [Theory]
    [InlineData(10f, 8.5f)]
    [InlineData(-4f, -3.4f)]
    [InlineData(0f, 0f)]
    public void CameraSlides85PercentOfTheCarsSidewaysPlace(float carRight, float slideRight)
    {
        StepWithCarAt(new Vector3(-carRight, 0f, -9f));
        // The camera's place before any slide is the car's plus the offset. With the car 10 to the
        // right it starts at X = -10 and must end at -1.5: a slide of 8.5 that leaves the car 1.5
        // to the right.
        float baseX = movement.vehiclePosition.X - carRight;
        Assert.Equal(slideRight, movement.cameraTargetPosition.X - baseX, 3);
    }

    [Theory]
    [InlineData(50f, 5f)]
    [InlineData(60f, 15f)]
    [InlineData(45f, 0f)]
    [InlineData(30f, 0f)]
    public void CarFarBelowTheViewTiltsTheCameraDownToTheLimit(float carBelowDegrees, float tiltDown)
    {
        const float back = 9f;
        // Height over distance is the tangent of the angle, so for 50 degrees the camera is raised
        // 9 * tan(50°), about 10.7, above the car. The cases show a tilt of only what exceeds 45
        // degrees: 5 at 50, 15 at 60, none at 45 or less.
        StepWithCarAt(new Vector3(0f, back * MathF.Tan(carBelowDegrees * Mathf.Deg2Rad), -back));
        var forward = Vector3.Transform(Vector3.UnitZ, movement.cameraTargetRotation);
        // For a unit forward vector, -Y is the sine of the downward pitch.
        float pitchDown = MathF.Asin(-forward.Y) * Mathf.Rad2Deg;
        Assert.Equal(tiltDown, pitchDown, 2);
        Assert.Equal(0f, forward.X, 4);
    }

    [Fact]
    public void RespawnStepPlacesTheRigAtOnceBehindTheCar()
    {
        rig.offset = new Vector3(0f, 5f, -7f);
        // Far enough from the goal that an eased step would not arrive, so only a direct placement
        // can pass.
        rig.transform.LocalPosition = new Vector3(30f, 20f, -200f);
        movement.vehiclePosition = new Vector3(1f, 0f, 10f);
        movement.isForceGround = true;
        rig.CameraStep(movement, 0f);
        // The step must clear the flag itself; left set, it would ask for a direct placement
        // again.
        Assert.False(movement.isForceGround);
        // The car's place plus the offset: (1, 0, 10) + (0, 5, -7) = (1, 5, 3).
        Assert.Equal(new Vector3(1f, 5f, 3f), rig.transform.LocalPosition);
    }

    [Fact]
    public void EasingUsesTheFixedTimeArgumentAndTheCurrentRates()
    {
        rig.currentTranslateSpeed = 10f;
        rig.currentRotateSpeed = 0f;
        rig.transform.LocalPosition = Vector3.Zero;
        var turned = Mathf.Euler(0f, 90f, 0f);
        rig.UpdateTargetTransform(Vector3.Zero, new Vector3(0f, 0f, 100f), turned, 0.018f);
        // Rate times time is the share of the way covered: 10 * 0.018 = 0.18, and 0.18 of 100 is
        // 18. The rotation rate is 0, so the rig doesn't turn at all towards the 90 degrees.
        Assert.Equal(18f, rig.transform.LocalPosition.Z, 3);
        Assert.Equal(Quaternion.Identity, rig.transform.LocalRotation);
    }

    [Fact]
    public void StartViewPoseMovesFromTheCameraUpToTheRig()
    {
        var cam = new SceneObject("Main Camera", rig.transform).AddComponent<Engine.Rendering.Camera>();
        // Where the last race left them: the rig somewhere, the camera off it after the finish move.
        rig.transform.SetLocalPositionAndRotation(new Vector3(300f, 12f, 900f), Mathf.Euler(0f, 70f, 20f));
        var startView = new Vector3(0f, 6.5f, -34f);
        var startTurn = Mathf.Euler(11f, 0f, 0f);
        cam.transform.SetLocalPositionAndRotation(startView, startTurn);
        rig.currentTranslateSpeed = rig.currentRotateSpeed = 7f;

        rig.HoldStartView();

        // Both rates must drop to zero, or the next eased step would pull the rig out of the start
        // view.
        Assert.Equal(0f, rig.currentTranslateSpeed);
        Assert.Equal(0f, rig.currentRotateSpeed);
        // The start view was given as the camera's local pose and must now be its world pose, so
        // nothing of the rig's old place at (300, 12, 900) may remain.
        Assert.True(Vector3.Distance(startView, cam.transform.Position) < 1e-4f);
        // A quaternion and its negative are the same turn, so the sign of the dot product is
        // ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(startTurn, cam.transform.Rotation)) > 0.99999f);
        Assert.Equal(Vector3.Zero, cam.transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, cam.transform.LocalRotation);
    }
}
