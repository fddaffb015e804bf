using Splinerush.Engine;
using Splinerush.Game.Data;

namespace Splinerush.Game.Race;

/// <summary>The clocks and phases of the swinging obstacles, apart from the bodies they move.</summary>
public static class ObstacleSwing
{
    /// <summary>Obstacle clocks tick by this per physics step, whatever the step length.</summary>
    public static float ClockStep => Tuning.Current.obstacles.clockPerStep;
    public const float DegToRad = 0.017453292f;
    /// <summary>The saw blade's spin per physics step, degrees.</summary>
    public static float SawSpinDegrees => Tuning.Current.obstacles.sawSpinDegreesPerStep;

    /// <summary>Phase in radians that puts the saw at <paramref name="startLateral"/> metres; a negative start gives π/2 (middle).</summary>
    public static float SawStartAngle(float startLateral, float lateralOffset)
    {
        float ratio = lateralOffset == 0f ? 0f : startLateral / lateralOffset;
        return MathF.Acos(Math.Clamp(ratio, 0f, 1f));
    }

    /// <summary>The saw's offset from its start along its right direction, metres.</summary>
    public static float SawOffset(float lateralOffset, float speed, float time, float startAngle)
        => lateralOffset * MathF.Cos(speed * time + startAngle);

    /// <summary>How far an obstacle clock moves in <paramref name="seconds"/> of physics steps (it ticks per step, not per second).</summary>
    public static float ClockAfter(float seconds) => seconds / Time.fixedDeltaTime * ClockStep;

    /// <summary>Where the saw will be, normalised, <paramref name="clockAhead"/> clock units from now.</summary>
    public static float SawNormalizedAt(float lateralRatio, float startAngle, float speed, float time, float clockAhead)
        => lateralRatio * MathF.Cos(startAngle + speed * (time + clockAhead));

    /// <summary>The ball's swing angle in degrees.</summary>
    public static float BallAngle(float maxAngle, float angularSpeed, float time, float startAngleDegrees)
        => maxAngle * MathF.Cos(angularSpeed * time + startAngleDegrees * DegToRad);

    /// <summary>Where the ball will be, normalised, <paramref name="clockAhead"/> clock units from now.</summary>
    public static float BallNormalizedAt(float lateralRatio, float angularSpeed, float time, float clockAhead, float startAngleDegrees)
        => lateralRatio * MathF.Cos(angularSpeed * (time + clockAhead) + startAngleDegrees * DegToRad);
}
