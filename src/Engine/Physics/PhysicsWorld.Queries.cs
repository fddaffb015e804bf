/*
 * Answers ray casts and sphere overlap queries for the physics world. A ray goes through the
 * static meshes, then the solver's dynamic tree, then the trigger list, and each stage hands on a
 * shorter distance limit, so the nearest hit wins. An overlap gathers candidates from the tree by
 * bounding box, tests each one exactly, then goes through the triggers. Both write to instance
 * fields (the ray filter state, the reused sphere, the proxy list that the step code also fills),
 * so queries must not run at the same time as each other or as a step.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Splinerush.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    // Ray filter state lives in fields so the cached delegate allocates nothing per query.
    readonly DynamicTree.RayCastFilterPre rayPre;
    /// <summary>
    /// Bound here because the filter is static; the pre-filter reads instance fields, which a field
    /// initialiser cannot reach.
    /// </summary>
    readonly DynamicTree.RayCastFilterPost rayPost = RayPostFilter;

    /// <summary>A ray that starts inside a shape does not hit it (the solver reports such hits with no normal).</summary>
    static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 0f;
    int rayMask;
    Rigidbody rayIgnoreBody;
    SphereShape overlapSphere;

    /// <summary>
    /// Touching faces count as overlap: a box ending at X = 2 meets one starting at X = 2. The
    /// quiet-step test relies on this to lean towards running the solver.
    /// </summary>
    static bool BoxesOverlap(in JBoundingBox a, in JBoundingBox b)
        => a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>
    /// Called by the tree during a cast, so it sees the mask and ignored body that Raycast stored
    /// just before.
    /// </summary>
    bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        // Static mesh triangles are answered by the mesh's own grid.
        if (proxy is not RigidBodyShape s || s is TriangleShape) return false;
        if (!shapeOwner.TryGetValue(s.ShapeId, out var c)) return false;
        if ((rayMask & (1 << (c.gameObject.Layer & 31))) == 0) return false;
        // Colliders without an owning body skip this test and stay hittable, which also means a
        // null ignored body excludes nothing.
        if (c.owner != null && (c.owner == rayIgnoreBody || !c.owner.detectCollisions)) return false;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction triggerMode, Rigidbody ignoreBody)
    {
        hit = default;
        hit.triangleIndex = -1;
        float len = direction.Length();
        // The negated comparison turns away a NaN distance along with zero and negative ones.
        if (len < 1e-12f || !(maxDistance > 0f) || float.IsNaN(origin.X + origin.Y + origin.Z)) return false;
        var dir = direction / len;
        // With a limit of 100, a mesh hit at 40 cuts the tree search to 40, a body at 25 then
        // wins, and a trigger at 30 is dropped.
        float best = float.IsPositiveInfinity(maxDistance) ? 1e9f : maxDistance;
        bool found = false;

        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            if ((layerMask & (1 << (m.collider.gameObject.Layer & 31))) == 0) continue;
            if (m.Raycast(origin, dir, best, out float t, out var n, out int tri))
            {
                best = t; found = true;
                hit.point = origin + dir * t; hit.normal = n; hit.distance = t; hit.collider = m.collider; hit.triangleIndex = tri;
            }
        }

        rayMask = layerMask;
        rayIgnoreBody = ignoreBody;
        // The direction has unit length, so lambda is a distance and compares directly with best.
        // On a tie the mesh hit stays.
        if ((layerMask & treeLayerMask) != 0 && jw.DynamicTree.RayCast(ToJ(origin), ToJ(dir), best, rayPre, rayPost, out var proxy, out var jn, out float lambda)
            && lambda < best && proxy is RigidBodyShape s && shapeOwner.TryGetValue(s.ShapeId, out var c))
        {
            best = lambda; found = true;
            hit.point = origin + dir * lambda; hit.normal = ToVec(jn); hit.distance = lambda; hit.collider = c; hit.triangleIndex = -1;
        }
        // Cleared so the field does not keep the body referenced between queries.
        rayIgnoreBody = null;

        bool seeTriggers = triggerMode == QueryTriggerInteraction.Collide || (triggerMode == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        if (seeTriggers)
        {
            var jo = ToJ(origin); var jd = ToJ(dir);
            for (int i = 0; i < triggers.Count; i++)
            {
                var t = triggers[i];
                if (t.shape == null || (layerMask & (1 << (t.gameObject.Layer & 31))) == 0 || (ignoreBody != null && t.owner == ignoreBody)) continue;
                var tq = ToJ(t.transform.Rotation); var tp = ToJ(t.transform.Position);
                // This cast takes no maximum distance, so the comparison with best also enforces
                // the range.
                if (NarrowPhase.RayCast(t.shape, tq, tp, jo, jd, out float lam, out var tn) && lam < best)
                {
                    best = lam; found = true;
                    hit.point = origin + dir * lam; hit.normal = ToVec(tn); hit.distance = lam; hit.collider = t; hit.triangleIndex = -1;
                }
            }
        }
        return found;
    }

    /// <summary>
    /// Fills results from the start and returns the count; later slots keep their old contents.
    /// Solids come first, so a full array leaves out triggers. The mesh list is not searched.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask, QueryTriggerInteraction triggerMode)
    {
        if (results == null || results.Length == 0 || radius <= 0f) return 0;
        overlapSphere ??= new SphereShape(1f);
        overlapSphere.Radius = radius;
        var jc = ToJ(center);
        var box = new JBoundingBox(jc - new JVector(radius), jc + new JVector(radius));
        int count = 0;
        proxies.Clear();
        var sink = new ProxySink { list = proxies };
        jw.DynamicTree.Query(ref sink, box);
        var ident = JQuaternion.Identity;
        for (int k = 0; k < proxies.Count && count < results.Length; k++)
        {
            if (proxies[k] is not RigidBodyShape s || s.RigidBody == null || s is TriangleShape) continue;
            if (!shapeOwner.TryGetValue(s.ShapeId, out var c) || (layerMask & (1 << (c.gameObject.Layer & 31))) == 0) continue;
            // A collider can be met through several shapes. Only the filled part is searched,
            // since stale entries beyond it would hide real hits.
            if (Array.IndexOf(results, c, 0, count) >= 0) continue;
            var bq = s.RigidBody.Orientation; var bp = s.RigidBody.Position;
            // The box query is coarse: at radius 1, a point at (0.9, 0.9, 0.9) is inside the box
            // but about 1.56 from the centre, so this test rejects it.
            if (NarrowPhase.Overlap(overlapSphere, s, ident, bq, jc, bp)) results[count++] = c;
        }
        bool seeTriggers = triggerMode == QueryTriggerInteraction.Collide || (triggerMode == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        if (seeTriggers)
            for (int i = 0; i < triggers.Count && count < results.Length; i++)
            {
                var t = triggers[i];
                if (t.shape == null || (layerMask & (1 << (t.gameObject.Layer & 31))) == 0) continue;
                var tq = ToJ(t.transform.Rotation); var tp = ToJ(t.transform.Position);
                if (NarrowPhase.Overlap(overlapSphere, t.shape, ident, tq, jc, tp)) results[count++] = t;
            }
        return count;
    }
}
