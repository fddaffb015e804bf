using System.Numerics;
using Splinerush.Engine;

namespace Splinerush.Game.Race;

/// <summary>
/// Drives the player's car the way a player does: it holds the pointer down and drags it sideways.
/// It aims for the centre of the road and, ahead of a known obstacle, for the safe range nearest to
/// the car where that obstacle will be on arrival. It writes a scripted pointer, read next frame.
/// </summary>
public class Autopilot : Component
{
    /// <summary>Starts avoiding this far before an obstacle.</summary>
    public const float LookAheadMetres = 60f;
    /// <summary>Keeps this much of the band between the car and the edge of a safe range.</summary>
    public const float RangeMargin = 0.15f;

    public PlayerCarController car;
    public ScriptedInput input;
    /// <summary>Normalised lateral place the car keeps when nothing is in the way.</summary>
    public float cruiseLateral;
    /// <summary>Screen height fraction where the finger rests.</summary>
    public float pointerHeight = 0.3f;
    /// <summary>
    /// A skilled driver (the field bench's): on a clear road it lines up in the slipstream of the rival ahead and
    /// pulls out wide to pass on the draft; it keeps its nitro (fired by this driver at 80 m/s and more it falls off
    /// the road about once a race).
    /// </summary>
    public bool skilled;

    bool liftedForRecentre;

    /// <summary>
    /// Lets an autopilot drive <paramref name="car"/> for an unattended run: a scripted pointer becomes the
    /// engine's input source, so the car is driven exactly as by a finger.
    /// </summary>
    public static Autopilot DriveWithScriptedInput(PlayerCarController car)
    {
        var input = new ScriptedInput();
        Input.SetSource(input);
        var pilot = new SceneObject(nameof(Autopilot)).AddComponent<Autopilot>();
        pilot.car = car;
        pilot.input = input;
        return pilot;
    }
    ObstacleController lastObstacle;
    float obstacleTarget;

    protected internal override void Update()
    {
        if (car == null || input == null) return;
        var movement = car.vehicleMovement;
        if (!car.canControl || !car.isAlive)
        {
            input.PointerHeld = car.canControl; // keep the throttle ready through a respawn
            return;
        }
        float width = Screen.width, y = Screen.height * pointerHeight;
        if (!input.PointerHeld || liftedForRecentre)
        {
            liftedForRecentre = false;
            input.PointerHeld = true;
            input.PointerPosition = new Vector2(width * 0.5f, y);
            return;
        }
        if (!car.isTouchDrag) return;

        float maxOffset = movement.maxLateralOffset;
        if (maxOffset <= 0f) return;
        float wanted = WantedNormalized(movement) * maxOffset;
        float perPixel = Time.fixedDeltaTime * PlayerControlRules.DragGain;
        float pixels = Math.Clamp((wanted - movement.targetLateralOffset) / perPixel, -car.maxTouchDragDelta / perPixel, car.maxTouchDragDelta / perPixel);
        float x = car.previousTouchPosition.X + pixels;
        if (x < 0f || x > width)
        {
            // Out of screen: lift for one frame and put the finger down in the middle again.
            input.PointerHeld = false;
            liftedForRecentre = true;
            return;
        }
        input.PointerPosition = new Vector2(x, y);
    }

    /// <summary>A skilled driver lines up behind a rival this far ahead, to be in its slipstream as it closes in.</summary>
    public const float SeekMetres = 70f;

    /// <summary>A skilled driver leaves a slipstream for its own line this far before an obstacle.</summary>
    public const float DraftClearMetres = 150f;

    /// <summary>A skilled driver this close behind a rival pulls out to pass it, by this share of the band.</summary>
    public const float PullOutMetres = 12f, PassOffset = 0.7f;

    /// <summary>The clear road's line: the cruise line, or for a skilled driver the slipstream of the nearest rival ahead.</summary>
    float Cruise(VehicleMovement movement)
    {
        if (!skilled || movement.maxLateralOffset <= 0f) return cruiseLateral;
        var cars = car.carActorManager?.carActors;
        if (cars == null) return cruiseLateral;
        float best = SeekMetres;
        float line = cruiseLateral;
        foreach (var other in cars)
        {
            if (other == car || !other.isAlive || other.isRaceCompleted) continue;
            float gap = other.Progress - car.Progress;
            if (gap < -2f || gap > best) continue;
            best = gap;
            float theirs = other.vehicleMovement.currentLateralOffset / movement.maxLateralOffset;
            // Far enough back: in its slipstream. Close up: pull out beside it and go past on the draft's speed.
            line = gap > PullOutMetres ? theirs : theirs + (theirs > 0f ? -PassOffset : PassOffset);
            line = Math.Clamp(line, -0.8f, 0.8f);
        }
        return line;
    }

    /// <summary>Where the car should be now, as a fraction of the lateral band (−1 left … 1 right).</summary>
    public float WantedNormalized(VehicleMovement movement)
    {
        var system = ObstacleSystem.current;
        float progress = movement.progress;
        if (system == null || !system.GetObstacle(out var obstacle, progress - 2f))
        {
            lastObstacle = null; // past the last one: holding it would keep its level alive after the level goes
            return Cruise(movement);
        }
        float ahead = obstacle.progress - progress;
        if (ahead > LookAheadMetres) { lastObstacle = null; return ahead > DraftClearMetres ? Cruise(movement) : cruiseLateral; }
        float cur = movement.currentLateralOffset / movement.maxLateralOffset;
        if (ahead > 15f || lastObstacle != obstacle)
        {
            // Choose while there is time; close in, keep the choice so the car does not swerve into it.
            float t = AIDriverRules.ArrivalTime(MathF.Max(ahead, 0f), movement.surfaceSpeed);
            var range = obstacle.GetAvoidData(t).GetClosestLateralOffsetNormalizedSafeRange(cur);
            float min = range.min + RangeMargin, max = range.max - RangeMargin;
            obstacleTarget = min > max ? range.Midpoint : Math.Clamp(cur, min, max);
            lastObstacle = obstacle;
        }
        return obstacleTarget;
    }
}
