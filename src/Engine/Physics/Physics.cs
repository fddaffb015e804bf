using System.Numerics;

namespace Splinerush.Engine.Physics;

/// <summary>
/// Queries and settings of the current runtime's physics world: gravity, the layer collision matrix,
/// ray casts. The world is made on first use and steps with the runtime's physics step.
/// The matrix applies to every pair, triggers included: put a trigger on a layer that should still see
/// a layer its solid sibling ignores.
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~0;

    /// <summary>Whether ray casts hit triggers when a query says <see cref="QueryTriggerInteraction.UseGlobal"/>. Off by default.</summary>
    public static bool queriesHitTriggers { get => PhysicsWorld.Current.queriesHitTriggers; set => PhysicsWorld.Current.queriesHitTriggers = value; }

    public static Vector3 gravity { get => PhysicsWorld.Current.Gravity; set => PhysicsWorld.Current.Gravity = value; }

    /// <summary>Stop (or resume) contacts and triggers between two layers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => PhysicsWorld.Current.Layers.Ignore(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => PhysicsWorld.Current.Layers.IsIgnored(layer1, layer2);
    /// <summary>The layers <paramref name="layer"/> collides with, as a mask (one row of the matrix).</summary>
    public static int GetLayerCollisionMask(int layer) => PhysicsWorld.Current.Layers.GetMask(layer);
    /// <summary>Sets one row (and the matching column) of the matrix: data can load the whole matrix row by row.</summary>
    public static void SetLayerCollisionMask(int layer, int mask) => PhysicsWorld.Current.Layers.SetMask(layer, mask);

    /// <summary>Stop (or resume) contacts between two particular colliders.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => PhysicsWorld.Current.IgnorePair(a, b, ignore);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers, null);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.Raycast(origin, direction, out _, maxDistance, layerMask, triggers, null);

    /// <summary>Colliders whose bounds overlap a sphere, written into <paramref name="results"/>; returns how many.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Current.OverlapSphere(center, radius, results, layerMask, triggers);

    /// <summary>Runs one physics step now, outside the runtime's loop (tools and benchmarks).</summary>
    public static void Simulate(float step) => PhysicsWorld.Current.FixedStep(step);

    /// <summary>Physics steps taken by the current world, and how many of them were quiet (the solver skipped).</summary>
    public static (int steps, int quiet) StepCounts => (PhysicsWorld.Current.StepCount, PhysicsWorld.Current.QuietStepCount);

    /// <summary>
    /// Gives back the room the largest level so far needed in the world's own tables (call between levels): a table
    /// sized once for the biggest road would otherwise hold that much for the rest of the session.
    /// </summary>
    public static void TrimTables() => PhysicsWorld.Current.TrimTables();

    /// <summary>Pushes transforms moved by hand to the bodies now instead of at the next step.</summary>
    public static void SyncTransforms() => PhysicsWorld.Current.SyncTransforms();
}
