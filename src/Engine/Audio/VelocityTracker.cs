using System.Numerics;

namespace Splinerush.Engine.Audio;

/// <summary>
/// Velocity of a sound source or listener for the Doppler shift, from its positions frame by frame.
/// Frames and physics steps do not line up (a 50 Hz body seen at 60 Hz moves on five frames of six),
/// so one frame's difference jumps between zero and too much and the pitch would warble; the
/// estimate spans the last half second and is then lightly smoothed. A jump in position (a respawn,
/// a camera cut) starts the history again and keeps the previous estimate meanwhile.
/// </summary>
internal sealed class VelocityTracker
{
    const int Capacity = 32;
    const float Window = 0.5f;            // seconds of history the estimate spans
    const float Smoothing = 0.1f;         // seconds
    const float TeleportSpeed = 150f;     // m/s between two frames: a jump, not a move

    readonly Vector3[] positions = new Vector3[Capacity];
    readonly float[] times = new float[Capacity];
    int head, count;
    float clock;
    Vector3 velocity;

    public Vector3 Velocity => velocity;

    public void Reset() { count = 0; head = 0; velocity = Vector3.Zero; }

    public Vector3 Update(Vector3 position, float dt)
    {
        if (count > 0)
        {
            if (dt <= 0f) return velocity;
            var last = positions[(head - 1 + Capacity) % Capacity];
            if ((position - last).LengthSquared() > TeleportSpeed * TeleportSpeed * dt * dt) count = 0;
        }
        clock += MathF.Max(dt, 0f);
        positions[head] = position;
        times[head] = clock;
        head = (head + 1) % Capacity;
        if (count < Capacity) count++;

        // The oldest sample still inside the window.
        int oldest = -1;
        for (int k = count - 1; k >= 1; k--)
        {
            int i = (head - 1 - k + 2 * Capacity) % Capacity;
            if (clock - times[i] <= Window) { oldest = i; break; }
        }
        if (oldest < 0) return velocity;
        float span = clock - times[oldest];
        if (span <= 0f) return velocity;
        var raw = (position - positions[oldest]) / span;
        velocity += (raw - velocity) * (1f - MathF.Exp(-MathF.Max(dt, 0f) / Smoothing));
        return velocity;
    }
}
