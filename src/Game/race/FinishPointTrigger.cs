using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Engine.Tweening;

namespace Splinerush.Game.Race;

/// <summary>The finish line: completes the race of a car that crosses it and flies the camera to the finish pose for the player.</summary>
public class FinishPointTrigger : Component
{
    public const float CameraMoveSeconds = 2.5f;

    public Transform camTransformation;
    public Transform camera;

    Tween cameraMove;

    protected internal override void Awake() => camera ??= RaceHooks.FindMainCamera();

    protected internal override void OnTriggerEnter(Collider other)
    {
        var car = CarActor.Of(other);
        if (car == null || car.isRaceCompleted) return;
        car.RaceComplete();
        if (car.isPlayer) PlayFinishCameraMove();
    }

    /// <summary>Flies the camera from where it is to the finish pose (the tweens' default easing).</summary>
    public void PlayFinishCameraMove()
    {
        RaceHooks.DisableMotionBlur();
        camera ??= RaceHooks.FindMainCamera();
        if (camera == null || camTransformation == null) return;
        var cam = camera;
        var fromPosition = cam.Position;
        var fromRotation = cam.Rotation;
        cameraMove?.Kill();
        cameraMove = Tween.Value(0f, 1f, CameraMoveSeconds, t =>
        {
            float k = Math.Clamp(t, 0f, 1f);
            cam.SetPositionAndRotation(Vector3.Lerp(fromPosition, camTransformation.Position, k),
                Quaternion.Slerp(fromRotation, camTransformation.Rotation, k));
        });
    }

    protected internal override void OnDestroy() => cameraMove?.Kill();
}
