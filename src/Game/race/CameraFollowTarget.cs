using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.Tweening;

namespace Splinerush.Game.Race;

/// <summary>
/// The chase camera rig: the player's movement step computes where the camera wants to be, and the rig eases
/// the real camera (its child) toward it at rates that the race start tweens up from zero.
/// </summary>
public class CameraFollowTarget : Component, IVehicleCameraStep
{
    public Vector3 offset = new(0f, 5.2f, -7.5f);
    public float cameraTranslateSpeed = 10f;
    public float cameraRotateSpeed = 10f;
    public float currentTranslateSpeed;
    public float currentRotateSpeed;
    public Tween translateSpeedTween, rotateSpeedTween;

    /// <summary>
    /// Makes this rig the chase camera of <paramref name="player"/>: the movement's controlled camera, and the
    /// pose a respawn puts the rig in before its first chase step (the chase offset, looking at the road ahead;
    /// never the car's own origin).
    /// </summary>
    public void Follow(PlayerCarController player)
    {
        player.cameraFollowTarget = this;
        player.vehicleMovement.SetControlledCamera(this);
        player.cameraRelativePosition = offset;
        player.cameraRelativeRotation = Mathf.LookRotation(new Vector3(0f, 0.5f, 12f) - offset);
    }

    /// <summary>Ease toward the pose; the time step is the caller's.</summary>
    public void UpdateTargetTransform(Vector3 focusPosition, Vector3 position, Quaternion rotation, float deltaTime)
    {
        transform.LocalPosition = Vector3.Lerp(transform.LocalPosition, position, Math.Clamp(currentTranslateSpeed * deltaTime, 0f, 1f));
        transform.LocalRotation = Quaternion.Slerp(transform.LocalRotation, rotation, Math.Min(1f, currentRotateSpeed * deltaTime));
    }

    public void UpdateTargetTransform(Vector3 position, Quaternion rotation) => transform.SetLocalPositionAndRotation(position, rotation);

    public void SetCameraTranslateSpeed(float normalizedTarget, float duration, float delay)
    {
        translateSpeedTween?.Kill();
        translateSpeedTween = Tween.To(() => currentTranslateSpeed, v => currentTranslateSpeed = v, cameraTranslateSpeed * normalizedTarget, duration).SetDelay(delay);
    }

    public void SetCameraRotateSpeed(float normalizedTarget, float duration, float delay)
    {
        rotateSpeedTween?.Kill();
        rotateSpeedTween = Tween.To(() => currentRotateSpeed, v => currentRotateSpeed = v, cameraRotateSpeed * normalizedTarget, duration).SetDelay(delay);
    }

    public void ResetState()
    {
        currentTranslateSpeed = currentRotateSpeed = 0f;
        translateSpeedTween = rotateSpeedTween = null;
    }

    /// <summary>
    /// The grid's start view: rates at zero, running tweens forgotten (not stopped). The grid poses the camera
    /// relative to the start road point in world terms; the pose moves up to the rig (which has no parent), so
    /// the chase eases from the start view and the camera sits on the rig again for the race (after the finish
    /// move had taken it elsewhere).
    /// </summary>
    public void HoldStartView()
    {
        ResetState();
        var cam = GetComponentInChildren<Camera>();
        if (cam == null || cam.transform == transform) return;
        var t = cam.transform;
        transform.SetLocalPositionAndRotation(t.LocalPosition, t.LocalRotation);
        t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>Where the camera goes this physics step; run at the end of the player's movement step.</summary>
    public void CameraStep(VehicleMovement m, float dv)
    {
        m.cameraOffsetRotationSpeed = MathF.Min(1f, m.cameraOffsetRotationSpeed + 0.01f);
        m.cameraTargetRotationSpeed = MathF.Min(1f, m.cameraTargetRotationSpeed + 0.01f);
        m.cameraOffsetRotation = Quaternion.Slerp(Normal(m.cameraOffsetRotation), m.projectRotation, m.cameraOffsetRotationSpeed);
        var targetUp = Vector3.Transform(Vector3.UnitY, m.cameraOffsetRotation);
        m.targetUp = targetUp;
        m.cameraTargetPosition = m.vehiclePosition + Vector3.Transform(offset, m.cameraOffsetRotation);

        var look = LookPoint(m, dv);
        var f = Mathf.Normalized(look - transform.LocalPosition);
        if (f == Vector3.Zero) f = Vector3.Transform(Vector3.UnitZ, m.projectRotation);
        m.cameraTargetRotation = Quaternion.Slerp(Normal(m.cameraTargetRotation), Mathf.LookRotation(f, targetUp), m.cameraTargetRotationSpeed);

        if (m.isForceGround)
        {
            m.isForceGround = false;
            UpdateTargetTransform(m.vehiclePosition + Vector3.Transform(offset, m.projectRotation), Mathf.LookRotation(f, targetUp));
        }
        else
        {
            var a = Vector3.Cross(f, targetUp);
            var n = Vector3.Transform(m.vehiclePosition - m.cameraTargetPosition, Quaternion.Inverse(m.cameraTargetRotation));
            m.cameraTargetPosition -= a * (n.X * 0.85f);
            float e = MathF.Atan2(n.Y, n.Z) * Mathf.Rad2Deg - m.cameraLimitBottomAngle;
            if (e < 0f) m.cameraTargetRotation = Mathf.AngleAxis(e, a) * m.cameraTargetRotation;
            UpdateTargetTransform(Vector3.Zero, m.cameraTargetPosition, m.cameraTargetRotation, 0.018f);
        }
        (m.fastMotionBlur as MobileMotionBlur)?.SetFade(Math.Clamp((m.surfaceSpeed - 20f) * 0.04f, 0f, 1f));
    }

    /// <summary>The look point: ahead on the road by the speed (8 to 65 m), at the car's lateral place.</summary>
    public static Vector3 LookPoint(VehicleMovement m, float dv)
    {
        if (m.roadPoints.Length == 0) return m.vehiclePosition + Vector3.Transform(Vector3.UnitZ, m.projectRotation) * 10f;
        RoadWalk.Forward(m.roadPoints, m.currentPointIndex, dv + Math.Clamp(m.surfaceSpeed, 8f, 65f), out var p, out _);
        return p + m.fromTargetToLateralPosition;
    }

    // A zeroed quaternion (the race start clears the camera state so) slerps as identity.
    static Quaternion Normal(Quaternion q) => q.LengthSquared() < 1e-8f ? Quaternion.Identity : q;
}
