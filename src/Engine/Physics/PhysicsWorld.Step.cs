using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Splinerush.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    /// <summary>Triangles stay with the solver this many steps after a body last came near.</summary>
    const int MeshKeepSteps = 10;

    /// <summary>One physics step: scene to bodies, forces, wheels, solve, bodies to scene, then the callbacks.</summary>
    public void FixedStep(float dt)
    {
        if (disposed || dt <= 0f) return;
        stepIndex++;
        jw.Gravity = ToJ(Gravity);
        SyncTransforms();
        for (int i = 0; i < bodies.Count; i++) PrepareBody(bodies[i], dt);
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.wheelList.Count > 0 && !rb.isKinematic) SolveWheels(rb, dt);
        }
        FeedMeshes(dt);
        if (QuietStepsEnabled && IsQuiet(dt)) { QuietStep(dt); QuietStepCount++; }
        else jw.Step(dt, false);
        for (int i = 0; i < bodies.Count; i++) FinishBody(bodies[i]);
        SleepFallenDebris();
        CollectContacts();
        CollectTriggers();
        Dispatch();
    }

    /// <summary>Bodies and static colliders whose transforms were moved from outside follow them.</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.transform.Version != rb.writtenVersion) PlaceBodyAtTransform(rb);
        }
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            var t = c.transform;
            if (t.Version == c.staticVersion) continue;
            c.staticVersion = t.Version;
            if (c.mesh != null) { RebuildCollider(c); i--; continue; } // a moved road is rebuilt
            c.staticBody.Position = ToJ(t.Position);
            c.staticBody.Orientation = ToJ(t.Rotation);
            floorKnown = false;
        }
    }

    /// <summary>How far below the lowest static collider a falling piece is put to sleep.</summary>
    public const float DebrisFallDepth = 50f;

    float floorY = float.NegativeInfinity;
    bool floorKnown;

    /// <summary>
    /// A body that may sleep and has fallen well below every static collider can never land: it is
    /// stopped and put to sleep instead of falling (and costing a step) for the rest of the race.
    /// </summary>
    void SleepFallenDebris()
    {
        if (!floorKnown) { floorY = LowestStaticY(); floorKnown = true; }
        if (float.IsNegativeInfinity(floorY)) return;
        float limit = floorY - DebrisFallDepth;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (!rb.allowSleep || rb.isKinematic || rb.parked || !b.IsActive || b.Position.Y >= limit) continue;
            ref var data = ref b.Data;
            data.Velocity = JVector.Zero;
            data.AngularVelocity = JVector.Zero;
            b.SetActivationState(false); // taken at the start of the next solver step
            rb.parked = true;            // until then quiet steps leave it where it is
        }
    }

    float LowestStaticY()
    {
        float y = float.PositiveInfinity;
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (c.mesh != null) { if (c.mesh.TriangleCount > 0) y = MathF.Min(y, c.mesh.Min.Y); continue; }
            var sb = c.staticBody;
            if (sb == null) continue;
            for (int s = 0; s < sb.Shapes.Count; s++) y = MathF.Min(y, sb.Shapes[s].WorldBoundingBox.Min.Y);
        }
        return float.IsPositiveInfinity(y) ? float.NegativeInfinity : y;
    }

    void PrepareBody(Rigidbody rb, float dt)
    {
        var b = rb.body;
        if (rb.parked)
        {
            bool pushed = rb.pendingLinear != Vector3.Zero || rb.pendingAngular != Vector3.Zero || rb.hasMovePosition || rb.hasMoveRotation;
            if (!b.IsActive || pushed) rb.parked = false; // asleep now, or woken by a push: the usual rules again
            else { rb.preStepVelocity = rb.preStepAngularVelocity = Vector3.Zero; return; }
        }
        if (!b.IsActive)
        {
            // Asleep: leave it be (writing its velocity back would wake it) unless it is being moved.
            if (rb.pendingLinear == Vector3.Zero && rb.pendingAngular == Vector3.Zero && !rb.hasMovePosition && !rb.hasMoveRotation)
            {
                rb.preStepVelocity = rb.preStepAngularVelocity = Vector3.Zero;
                return;
            }
            b.SetActivationState(true);
        }
        var v = ToVec(b.Velocity);
        var w = ToVec(b.AngularVelocity);
        rb.preStepVelocity = v;
        rb.preStepAngularVelocity = w;
        var q = ToQuat(b.Orientation);
        if (rb.isKinematic)
        {
            // A kinematic body sweeps to its target through velocity, so what it meets is pushed.
            if (rb.hasMovePosition) v = (rb.movePosition - BodyOrigin(rb)) / dt;
            if (rb.hasMoveRotation) w = AngularVelocityBetween(q, rb.moveRotation, dt);
            if (rb.hasMovePosition && rb.hasMoveRotation)
            {
                // The centre of mass moves with both.
                var comNow = ToVec(b.Position);
                var comThen = rb.movePosition + Vector3.Transform(rb.centerOfMass, rb.moveRotation);
                v = (comThen - comNow) / dt;
            }
            b.Velocity = ToJ(v);
            b.AngularVelocity = ToJ(w);
            rb.pendingLinear = rb.pendingAngular = Vector3.Zero;
            return;
        }
        if (rb.hasMoveRotation || rb.hasMovePosition)
        {
            // Written straight into the body data: going through the body's setters would throw
            // away its contacts every step (cars turn this way every step).
            var origin = rb.hasMovePosition ? rb.movePosition : BodyOrigin(rb);
            if (rb.hasMoveRotation) q = rb.moveRotation;
            ref var data = ref b.Data;
            data.Orientation = ToJ(q);
            data.Position = ToJ(origin + Vector3.Transform(rb.centerOfMass, q));
            rb.hasMovePosition = rb.hasMoveRotation = false;
        }
        if (rb.pendingLinear != Vector3.Zero || rb.pendingAngular != Vector3.Zero)
        {
            v += rb.pendingLinear;
            w += rb.pendingAngular;
            rb.pendingLinear = rb.pendingAngular = Vector3.Zero;
            if (!b.IsActive) b.SetActivationState(true);
        }
        if (rb.drag > 0f) v *= 1f / (1f + rb.drag * dt);
        if (rb.angularDrag > 0f) w *= 1f / (1f + rb.angularDrag * dt);
        float wl = w.Length();
        if (wl > rb.maxAngularVelocity && wl > 0f) w *= rb.maxAngularVelocity / wl;
        ApplyFreeze(rb, ref v, ref w);
        if (rb.constraints == RigidbodyConstraints.None)
        {
            // Straight into the body data: the setters restart a resting body's sleep countdown, so
            // scattered pieces lying still on the road never went to sleep.
            ref var data = ref b.Data;
            data.Velocity = ToJ(v);
            data.AngularVelocity = ToJ(w);
        }
        else
        {
            b.Velocity = ToJ(v);
            b.AngularVelocity = ToJ(w);
        }
    }

    static void ApplyFreeze(Rigidbody rb, ref Vector3 v, ref Vector3 w)
    {
        var c = rb.constraints;
        if (c == RigidbodyConstraints.None) return;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
    }

    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis / s * (angle / dt);
    }

    void FinishBody(Rigidbody rb)
    {
        var b = rb.body;
        if (!b.IsActive && !rb.hasMovePosition && !rb.hasMoveRotation && rb.transform.Version == rb.writtenVersion) return; // asleep where it was
        if (rb.isKinematic && (rb.hasMovePosition || rb.hasMoveRotation))
        {
            // Land exactly on the target and stop: a kinematic body only moves when told to.
            var q = rb.hasMoveRotation ? rb.moveRotation : ToQuat(b.Orientation);
            var origin = rb.hasMovePosition ? rb.movePosition : BodyOrigin(rb);
            ref var data = ref b.Data; // a rounding-size correction: keep the contacts
            data.Orientation = ToJ(q);
            data.Position = ToJ(origin + Vector3.Transform(rb.centerOfMass, q));
            data.Velocity = JVector.Zero;
            data.AngularVelocity = JVector.Zero;
            rb.hasMovePosition = rb.hasMoveRotation = false;
        }
        var rot = ToQuat(b.Orientation);
        var t = rb.transform;
        t.SetPositionAndRotation(ToVec(b.Position) - Vector3.Transform(rb.centerOfMass, rot), rot);
        rb.writtenVersion = t.Version;
        for (int i = 0; i < rb.wheelList.Count; i++) UpdateWheelPose(rb, rb.wheelList[i]);
    }

    void FeedMeshes(float dt)
    {
        if (meshes.Count == 0) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.hasSolidShapes || !rb.detectCollisions || rb.isKinematic) continue; // kinematic bodies never touch the static road
            // The shapes' own boxes, grown by this step's travel: a car riding on its wheels
            // keeps its body clear of the road, so the solver gets no road triangles at all.
            var b = rb.body;
            var shapes = b.Shapes;
            var pos = b.Position; var ori = b.Orientation;
            var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
            for (int s = 0; s < shapes.Count; s++)
            {
                shapes[s].CalculateBoundingBox(ori, pos, out var box);
                lo = Vector3.Min(lo, ToVec(box.Min)); hi = Vector3.Max(hi, ToVec(box.Max));
            }
            var sweep = ToVec(b.Velocity) * (dt * 1.5f);
            lo = Vector3.Min(lo, lo + sweep) - new Vector3(0.1f);
            hi = Vector3.Max(hi, hi + sweep) + new Vector3(0.1f);
            for (int m = 0; m < meshes.Count; m++) meshes[m].Need(lo, hi, b, sweep, stepIndex, this);
        }
        for (int m = 0; m < meshes.Count; m++) meshes[m].Release(stepIndex, MeshKeepSteps, this);
    }

    public int StepCount => stepIndex;
    public int QuietStepCount { get; private set; }

    /// <summary>Lets steps without any possible contact skip the solver (see <see cref="QuietStep"/>).</summary>
    public bool QuietStepsEnabled = true;

    /// <summary>
    /// Nothing can touch this step: no contact is left, and no moving body's box, swept over this
    /// step, meets a box it may collide with. The tree's own pair table is looser (its boxes are
    /// padded), so cars driving side by side would otherwise never count as quiet.
    /// </summary>
    bool IsQuiet(float dt)
    {
        if (jw.RawData.ActiveContacts.Length != 0) return false; // a sleeping pile keeps its contacts but needs no solving
        if (jw.DynamicTree.HashSetInfo.Item2 == 0) return true;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.isKinematic || !rb.hasSolidShapes || !rb.detectCollisions || !rb.body.IsActive) continue;
            SweptBox(rb.body, dt, out var box);
            proxies.Clear();
            var sink = new ProxySink { list = proxies };
            jw.DynamicTree.Query(ref sink, box);
            for (int k = 0; k < proxies.Count; k++)
            {
                if (proxies[k] is not RigidBodyShape other || other.RigidBody == rb.body || other.RigidBody == null) continue;
                var ob = other.RigidBody;
                JBoundingBox otherBox;
                if (ob.MotionType == MotionType.Static) otherBox = other.WorldBoundingBox;
                else SweptShapeBox(other, ob, dt, out otherBox);
                if (!BoxesOverlap(box, otherBox)) continue;
                var mine = rb.body.Shapes;
                for (int m = 0; m < mine.Count; m++)
                {
                    SweptShapeBox(mine[m], rb.body, dt, out var mb);
                    if (BoxesOverlap(mb, otherBox) && MayTouch(mine[m], other) && !BoxesApartThisStep(mine[m], other, dt)) return false;
                }
            }
        }
        return true;
    }

    /// <summary>Gap kept between shapes for a step to count as quiet (the solver's contacts start a little apart).</summary>
    const float QuietGap = 0.05f;

    /// <summary>
    /// Two solid boxes on bodies (car bodies side by side) that cannot meet this step: each box grown by the
    /// farthest its turning can carry a point, one of them also by how far the two close in on each other
    /// (their relative velocity: cars driving together barely move apart or together), and the grown boxes
    /// still separated on one of the fifteen axes of the box-box test. Their world-axis bounds, swept over
    /// the step, would already overlap.
    /// </summary>
    bool BoxesApartThisStep(RigidBodyShape sa, RigidBodyShape sb, float dt)
    {
        var ca = OwnerOf(sa); var cb = OwnerOf(sb);
        if (ca == null || cb == null || !ca.hasBodyBox || !cb.hasBodyBox || ca.shape != sa || cb.shape != sb || ca.owner == null || cb.owner == null) return false;
        var ba = sa.RigidBody; var bb = sb.RigidBody;
        float closing = (ToVec(bb.Velocity) - ToVec(ba.Velocity)).Length() * dt;
        BoxThisStep(ca, ba, dt, 0f, out var centerA, out var rotA, out var halfA);
        BoxThisStep(cb, bb, dt, closing, out var centerB, out var rotB, out var halfB);
        return BoxGeometry.Separated(centerA, rotA, halfA, centerB, rotB, halfB);
    }

    static void BoxThisStep(Collider c, Jitter2.Dynamics.RigidBody b, float dt, float extra, out Vector3 center, out Quaternion rotation, out Vector3 half)
    {
        var q = ToQuat(b.Orientation);
        center = ToVec(b.Position) + Vector3.Transform(c.bodyBoxCenter, q);
        rotation = q * c.bodyBoxRotation;
        float reach = c.bodyBoxCenter.Length() + c.bodyBoxHalf.Length(); // farthest point from the centre of mass
        float grow = ToVec(b.AngularVelocity).Length() * dt * reach + QuietGap + extra;
        half = c.bodyBoxHalf + new Vector3(grow);
    }

    static void SweptBox(Jitter2.Dynamics.RigidBody b, float dt, out JBoundingBox box)
    {
        var shapes = b.Shapes;
        SweptShapeBox(shapes[0], b, dt, out box);
        for (int s = 1; s < shapes.Count; s++)
        {
            SweptShapeBox(shapes[s], b, dt, out var sb);
            box.Min = JVector.Min(box.Min, sb.Min);
            box.Max = JVector.Max(box.Max, sb.Max);
        }
    }

    /// <summary>The shape's box now and after this step's motion, padded for its turning and a small gap.</summary>
    static void SweptShapeBox(RigidBodyShape shape, Jitter2.Dynamics.RigidBody b, float dt, out JBoundingBox box)
    {
        var pos = b.Position; var ori = b.Orientation;
        shape.CalculateBoundingBox(ori, pos, out box);
        var move = ToVec(b.Velocity) * dt;
        var lo = ToVec(box.Min); var hi = ToVec(box.Max);
        float reach = (hi - lo).Length() * 0.5f;
        float pad = 0.05f + ToVec(b.AngularVelocity).Length() * dt * reach;
        lo = Vector3.Min(lo, lo + move) - new Vector3(pad);
        hi = Vector3.Max(hi, hi + move) + new Vector3(pad);
        box.Min = ToJ(lo); box.Max = ToJ(hi);
    }

    /// <summary>
    /// A step when nothing touches: the solver's fixed cost (it scans its whole pair table every step)
    /// buys nothing then, so bodies are moved here the way the solver would move them, and the tree
    /// is refreshed so the next overlap is found as usual.
    /// </summary>
    void QuietStep(float dt)
    {
        var g = ToJ(Gravity);
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            ref var d = ref b.Data;
            if (!d.IsActive || rb.parked) continue;
            var v = ToVec(d.Velocity);
            var w = ToVec(d.AngularVelocity);
            if (!rb.isKinematic && rb.useGravity) { v += ToVec(g) * dt; ApplyFreeze(rb, ref v, ref w); }
            var q = ToQuat(d.Orientation);
            float angle = w.Length() * dt;
            if (angle > 1e-9f) q = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / (angle / dt), angle) * q);
            d.Velocity = ToJ(v);
            d.Position = ToJ(ToVec(d.Position) + v * dt);
            d.Orientation = ToJ(q);
            if (!rb.isKinematic && rb.constraints == RigidbodyConstraints.None) SetWorldInverseInertia(ref d, rb, q);
        }
        jw.DynamicTree.Update(false, dt);
    }

    static void SetWorldInverseInertia(ref Jitter2.Dynamics.RigidBodyData d, Rigidbody rb, Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(q)) * rb.inverseInertiaLocal * Matrix4x4.CreateFromQuaternion(q);
        ref var j = ref d.InverseInertiaWorld;
        j.M11 = m.M11; j.M12 = m.M12; j.M13 = m.M13;
        j.M21 = m.M21; j.M22 = m.M22; j.M23 = m.M23;
        j.M31 = m.M31; j.M32 = m.M32; j.M33 = m.M33;
    }
}
