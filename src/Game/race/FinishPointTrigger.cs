using System.Collections;
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;

namespace Splinerush.Game;

/// <summary>The finish line: completes the race of a car that crosses it and flies the camera to the finish pose for the player.</summary>
public class FinishPointTrigger : Component
{
    public const float CameraMoveSeconds = 2.5f;

    public Transform camTransformation;
    public Transform camera;

    /// <summary>The camera move's easing over 0..1.</summary>
    public static Func<float, float> CameraEasing = static t => 1f - (1f - t) * (1f - t);

    Routine cameraMove;

    protected internal override void Awake() => camera ??= RaceHooks.FindMainCamera();

    protected internal override void OnTriggerEnter(Collider other)
    {
        var car = CarActor.Of(other);
        if (car == null || car.isRaceCompleted) return;
        car.RaceComplete();
        if (car.isPlayer) PlayFinishCameraMove();
    }

    public void PlayFinishCameraMove()
    {
        RaceHooks.DisableMotionBlur();
        camera ??= RaceHooks.FindMainCamera();
        if (camera == null || camTransformation == null) return;
        if (cameraMove != null) StopRoutine(cameraMove);
        cameraMove = StartRoutine(MoveCamera(camera.Position, camera.Rotation));
    }

    IEnumerator MoveCamera(Vector3 fromPosition, Quaternion fromRotation)
    {
        float elapsed = 0f;
        while (true)
        {
            elapsed += Time.deltaTime;
            float t = Math.Clamp(CameraEasing(Math.Clamp(elapsed / CameraMoveSeconds, 0f, 1f)), 0f, 1f);
            camera.SetPositionAndRotation(Vector3.Lerp(fromPosition, camTransformation.Position, t),
                Quaternion.Slerp(fromRotation, camTransformation.Rotation, t));
            if (elapsed >= CameraMoveSeconds) break;
            yield return null;
        }
        cameraMove = null;
    }
}
