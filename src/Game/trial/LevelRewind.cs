using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Game.Race;
using Splinerush.Game.Session;

namespace Splinerush.Game.Trial;

/// <summary>
/// Puts a level's moving parts back as they were when it was set up: saws and balls on their start clocks, box
/// piles stacked again. A Time Trial rewinds before every countdown, so every run meets the same obstacles at
/// the same moments, and a RETRY needs no load.
/// </summary>
public sealed class LevelRewind : Component
{
    static LevelRewind current;

    ObstacleMoveableSaw[] saws = Array.Empty<ObstacleMoveableSaw>();
    ObstacleWreckingBall[] balls = Array.Empty<ObstacleWreckingBall>();
    SoftObstacleTrigger[] piles = Array.Empty<SoftObstacleTrigger>();
    (Rigidbody body, Vector3 position, Quaternion rotation)[] boxes = Array.Empty<(Rigidbody, Vector3, Quaternion)>();

    /// <summary>Remembers the level's moving parts as they stand now (once per level).</summary>
    public static void Capture(LevelRoadMap map)
    {
        if (map == null) return;
        current = map.GetComponent<LevelRewind>() ?? map.gameObject.AddComponent<LevelRewind>();
        current.Take();
    }

    void Take()
    {
        saws = GetComponentsInChildren<ObstacleMoveableSaw>(includeInactive: true);
        balls = GetComponentsInChildren<ObstacleWreckingBall>(includeInactive: true);
        piles = GetComponentsInChildren<SoftObstacleTrigger>(includeInactive: true);
        var list = new List<(Rigidbody, Vector3, Quaternion)>();
        foreach (var pile in piles)
            foreach (var body in pile.rigidbodies)
                if (body != null) list.Add((body, body.position, body.rotation));
        boxes = list.ToArray();
    }

    /// <summary>Back to the captured state; nothing when no level was captured or it is gone.</summary>
    public static void Rewind()
    {
        if (current == null || current.IsDestroyed) return;
        current.Restore();
    }

    void Restore()
    {
        foreach (var s in saws) if (s != null) s.time = 0f;
        foreach (var b in balls) if (b != null) b.time = 0f;
        foreach (var (body, position, rotation) in boxes)
        {
            body.isKinematic = true;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.position = position;
            body.rotation = rotation;
        }
        foreach (var pile in piles)
            if (pile != null && pile.collider != null) pile.collider.enabled = true;
    }

    protected internal override void OnDestroy()
    {
        if (current == this) current = null;
    }
}
