using Splinerush.Engine;

namespace Splinerush.Game.Controls;

/// <summary>
/// The step's actions from the pointer, the keyboard and the first gamepad. Steering by keys or stick is
/// eased in and out, like a finger that starts and stops a drag; whichever of pointer and keys moved last
/// steers.
/// </summary>
public sealed class DeviceDriveActions : IDriveActionSource
{
    /// <summary>Stick travel ignored around the centre.</summary>
    public const float DeadZone = 0.2f;
    /// <summary>Seconds from straight to full steer (and back) when a key goes down or up.</summary>
    public const float EaseSeconds = 0.18f;

    float ramp;          // −1…1, moves linearly; the eased steer is its smoothstep
    float lastTarget;
    float lastPointerX = float.NaN;
    bool keysOwn;

    public DriveActions ReadStep(float stepLength)
    {
        var a = new DriveActions
        {
            // A click held only in a frame without a step is still this step's.
            PointerHeld = Input.GetMouseButton(0) || Input.GetMouseButtonDownSinceStep(0),
            PointerReleased = Input.GetMouseButtonUpSinceStep(0),
            PointerX = Input.mousePosition.X,
        };
        a.PointerOverUI = a.PointerHeld && Input.PointerOverUI();

        var pad = Input.gamepad;
        float target = SteerTarget(pad);
        if (target != lastTarget && target != 0f) keysOwn = true;
        lastTarget = target;
        if (a.PointerHeld && !float.IsNaN(lastPointerX) && a.PointerX != lastPointerX && !a.PointerOverUI)
        {
            keysOwn = false;
            ramp = 0f;
        }
        lastPointerX = a.PointerHeld ? a.PointerX : float.NaN;

        float maxChange = stepLength / EaseSeconds;
        ramp += Math.Clamp(target - ramp, -maxChange, maxChange);
        a.Steer = Eased(ramp);
        a.SteerByKeys = keysOwn;

        a.Throttle = KeyBindings.Held(GameAction.Throttle)
            || (pad.connected && (pad.buttons & (GamepadButtons.RightTrigger | GamepadButtons.A)) != 0);
        a.Brake = KeyBindings.Held(GameAction.Brake)
            || (pad.connected && (pad.buttons & (GamepadButtons.DpadDown | GamepadButtons.LeftBumper)) != 0);
        a.Nitro = KeyBindings.Pressed(GameAction.Nitro, sinceStep: true) || Input.GetPadButtonDownSinceStep(GamepadButtons.X);
        a.Shield = KeyBindings.Pressed(GameAction.Shield, sinceStep: true) || Input.GetPadButtonDownSinceStep(GamepadButtons.Y);
        return a;
    }

    /// <summary>Where the steering wants to be: the keys (left −1, right +1), else the d-pad, else the stick past its dead zone.</summary>
    public static float SteerTarget(GamepadState pad)
    {
        float keys = (KeyBindings.Held(GameAction.SteerRight) ? 1f : 0f) - (KeyBindings.Held(GameAction.SteerLeft) ? 1f : 0f);
        if (keys != 0f || !pad.connected) return keys;
        float dpad = ((pad.buttons & GamepadButtons.DpadRight) != 0 ? 1f : 0f) - ((pad.buttons & GamepadButtons.DpadLeft) != 0 ? 1f : 0f);
        if (dpad != 0f) return dpad;
        return StickAxis(pad.leftX);
    }

    /// <summary>A stick axis with its dead zone cut out and the rest stretched back to 0…1.</summary>
    public static float StickAxis(float raw)
    {
        float m = MathF.Abs(raw);
        if (m <= DeadZone) return 0f;
        return MathF.Sign(raw) * MathF.Min((m - DeadZone) / (1f - DeadZone), 1f);
    }

    static float Eased(float r)
    {
        float m = MathF.Abs(r);
        return MathF.Sign(r) * m * m * (3f - 2f * m);
    }
}
