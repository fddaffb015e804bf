/*
 * Turns the overlaps found by a physics step into collision and trigger callbacks on scene
 * components. CollectContacts reads the solver's contact data and CollectTriggers tests trigger
 * shapes itself; both stamp pairs with the current stepIndex, compare that with the pair's earlier
 * state, and queue enter, stay or exit events. Dispatch sends the queue afterwards, so handlers
 * run when collection is over and may change the world. Pairs live in dictionaries keyed by
 * PairKey and return to pools when they end. A contact pair must stay out of its pool until its
 * events are sent, because they read its Collision objects.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Splinerush.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    const int MaxContactsPerPair = 16;
    /// <summary>Touching pairs of colliders a race holds at once: the pack, a scattered pile on the road, the pieces on each other.</summary>
    const int PooledPairs = 96;

    /// <summary>
    /// The sides a and b are fixed when the pair is made, whatever order the solver lists them in
    /// later. forA is what a's side receives, so its collider is b, and forB mirrors it.
    /// </summary>
    sealed class ContactPair
    {
        public Collider a, b;
        public readonly Collision forA = new(), forB = new();
        public int seenStep;
        public bool touching;
    }

    sealed class TriggerPair
    {
        public Collider trigger, other;
        public int seenStep;
        public bool inside;
    }

    /// <summary>
    /// DropPairs also writes the unnamed value 255 into queued events to mark them as cancelled.
    /// </summary>
    enum EventKind : byte { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerExit }

    /// <summary>
    /// Trigger events leave pair null: a and b are all they need, so their TriggerPair can be
    /// recycled before dispatch.
    /// </summary>
    struct PendingEvent
    {
        public EventKind kind;
        public Collider a, b;
        public ContactPair pair;
    }

    /// <summary>
    /// Passed to the tree query as a struct; a copy would still fill the same list, since it holds
    /// only the reference.
    /// </summary>
    struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> list;
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    readonly Dictionary<ulong, ContactPair> contactPairs = new(PooledPairs * 2);
    readonly Stack<ContactPair> contactPool = new();
    /// <summary>
    /// Contact pairs already out of the dictionary whose Collision objects may still be read;
    /// Dispatch recycles them once the events are sent.
    /// </summary>
    readonly List<ContactPair> endedPairs = new(PooledPairs);
    readonly Dictionary<ulong, TriggerPair> triggerPairs = new(PooledPairs * 2);
    readonly Stack<TriggerPair> triggerPool = new();
    /// <summary>
    /// Shared by CollectContacts, CollectTriggers and DropPairs. Each clears it before use, so none
    /// may run while another is still reading it.
    /// </summary>
    readonly List<ulong> scratchKeys = new(PooledPairs * 2);
    readonly List<PendingEvent> events = new(PooledPairs * 2);
    readonly List<IDynamicTreeProxy> proxies = new(64);

    /// <summary>
    /// The result can be null when the collider has neither kind of body, so callers must check it.
    /// </summary>
    JBody BodyOf(Collider c) => c.owner != null ? c.owner.body : c.staticBody;

    void CollectContacts()
    {
        var span = jw.RawData.Contacts;
        for (int i = 0; i < span.Length; i++)
        {
            ref var cd = ref span[i];
            uint mask = (uint)cd.UsageMask;
            // Folds the high four bits onto the low four, one bit per contact slot. A mask of 0x21
            // gives 0x21 | 0x02 = 0x23, and & 0xF leaves 0x3: slots 0 and 1.
            uint used = (mask | (mask >> 4)) & 0xFu; // valid now, or solved this step
            if (used == 0) continue;
            if (!shapeOwner.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwner.TryGetValue(cd.Key.Key2, out var c2)) continue;
            // At least one side needs a non-kinematic body; kinematic against static, or against
            // kinematic, raises no collision events.
            bool moving = (c1.owner != null && !c1.owner.isKinematic) || (c2.owner != null && !c2.owner.isKinematic);
            if (!moving || c1 == c2) continue;
            ulong key = PairKey(c1, c2);
            if (!contactPairs.TryGetValue(key, out var pair))
            {
                pair = contactPool.Count > 0 ? contactPool.Pop() : new ContactPair();
                // A pooled pair still carries old state: touching must be false for the first
                // event to be an enter, and seenStep -1 makes the block below reset both Collision
                // objects.
                pair.a = c1; pair.b = c2; pair.touching = false; pair.seenStep = -1;
                contactPairs.Add(key, pair);
            }
            var body1 = BodyOf(pair.a);
            // The solver's body 1 may be either side of the pair, so the two data references are
            // compared to learn which. The normal's sign for each side depends on it.
            bool aIsBody1 = body1 != null && Unsafe.AreSame(ref cd.Body1.Data, ref body1.Data);
            // More than one contact entry can lead to the same pair in a step. The first one
            // resets the Collision objects and later ones add to them.
            if (pair.seenStep != stepIndex)
            {
                pair.seenStep = stepIndex;
                Begin(pair.forA, pair.b); Begin(pair.forB, pair.a);
            }
            ref var d1 = ref cd.Body1.Data;
            ref var d2 = ref cd.Body2.Data;
            for (int k = 0; k < 4; k++)
            {
                if ((used & (1u << k)) == 0) continue;
                ref var ct = ref k == 0 ? ref cd.Contact0 : ref k == 1 ? ref cd.Contact1 : ref k == 2 ? ref cd.Contact2 : ref cd.Contact3;
                var n = ToVec(ct.Normal);                          // from body 1 toward body 2
                var p1 = ToVec(d1.Position) + ToVec(ct.RelativePosition1);
                var p2 = ToVec(d2.Position) + ToVec(ct.RelativePosition2);
                // The absolute value makes the sign independent of which way n points: points 0.02
                // apart along n give -0.02.
                float separation = -MathF.Abs(Vector3.Dot(p1 - p2, n));
                var point = (p1 + p2) * 0.5f;
                var nA = aIsBody1 ? -n : n;                        // toward a, away from b
                var impulseOnA = nA * ct.Impulse;
                // Runs before the first contact is added, so the velocity is taken at that point
                // and not overwritten by later ones.
                if (pair.forA.contacts.Count == 0) SetRelativeVelocity(pair, point);
                // The limit matches the capacity of the contacts list, which therefore never
                // grows. Impulses of contacts beyond it are still summed below.
                if (pair.forA.contacts.Count < MaxContactsPerPair)
                {
                    pair.forA.contacts.Add(new ContactPoint { point = point, normal = nA, separation = separation, thisCollider = pair.a, otherCollider = pair.b });
                    pair.forB.contacts.Add(new ContactPoint { point = point, normal = -nA, separation = separation, thisCollider = pair.b, otherCollider = pair.a });
                }
                pair.forA.impulse += impulseOnA;
                pair.forB.impulse -= impulseOnA;
            }
        }

        // Pairs seen this step enter or stay; the rest end. Their keys are gathered first so that
        // the dictionary is not changed while it is enumerated.
        scratchKeys.Clear();
        foreach (var kv in contactPairs)
        {
            var pair = kv.Value;
            if (pair.seenStep == stepIndex && pair.forA.contacts.Count > 0)
            {
                events.Add(new PendingEvent { kind = pair.touching ? EventKind.CollisionStay : EventKind.CollisionEnter, a = pair.a, b = pair.b, pair = pair });
                pair.touching = true;
            }
            else
            {
                if (pair.touching)
                {
                    // An exit handler sees no contacts, but impulse and relativeVelocity still
                    // hold the values of the last step the pair was seen.
                    pair.forA.contacts.Clear(); pair.forB.contacts.Clear();
                    events.Add(new PendingEvent { kind = EventKind.CollisionExit, a = pair.a, b = pair.b, pair = pair });
                }
                scratchKeys.Add(kv.Key);
            }
        }
        // Their exit events still read them: back to the pool once dispatched.
        foreach (var k in scratchKeys)
        {
            endedPairs.Add(contactPairs[k]);
            contactPairs.Remove(k);
        }
    }

    /// <summary>
    /// A pooled pair must not point at its last colliders: they and everything they hang from (a whole left level)
    /// would stay alive until the pair is used again.
    /// </summary>
    void Recycle(ContactPair pair)
    {
        pair.a = pair.b = null;
        Forget(pair.forA); Forget(pair.forB);
        contactPool.Push(pair);
    }

    static void Forget(Collision c)
    {
        c.collider = null;
        c.rigidbody = null;
        c.contacts.Clear();
    }

    void Recycle(TriggerPair pair)
    {
        pair.trigger = pair.other = null;
        triggerPool.Push(pair);
    }

    static void Begin(Collision c, Collider other)
    {
        c.collider = other;
        c.rigidbody = other.owner;
        c.contacts.Clear();
        c.impulse = Vector3.Zero;
        c.relativeVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Linear velocity plus spin about the body's position. With velocity (10,0,0), spin (0,2,0)
    /// and a point (0,0,1) from the body, the cross product adds (2,0,0), giving (12,0,0). The
    /// saved pre-step velocities are used because the solver's response has already changed the
    /// current ones. A static collider counts as standing still.
    /// </summary>
    static Vector3 PreStepPointVelocity(Collider c, Vector3 point)
    {
        var rb = c.owner;
        if (rb == null || rb.body == null) return Vector3.Zero;
        return rb.preStepVelocity + Vector3.Cross(rb.preStepAngularVelocity, point - ToVec(rb.body.Position));
    }

    /// <summary>
    /// Each side gets the other's velocity minus its own: if a moves at 10 along x into a static b,
    /// forA holds -10 and forB +10.
    /// </summary>
    static void SetRelativeVelocity(ContactPair pair, Vector3 point)
    {
        var va = PreStepPointVelocity(pair.a, point);
        var vb = PreStepPointVelocity(pair.b, point);
        pair.forA.relativeVelocity = vb - va;
        pair.forB.relativeVelocity = va - vb;
    }

    void CollectTriggers()
    {
        // With no triggers left, remaining pairs must still be walked so that their exits are
        // raised.
        if (triggers.Count == 0 && triggerPairs.Count == 0) return;
        // Boxes of the moving bodies once per step: static triggers only need to look at these.
        int moving = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.hasSolidShapes || !rb.detectCollisions) continue;
            // Both arrays grow together to keep their indices matched, from 16 to 40 at the first
            // growth.
            if (movingBoxes.Length == moving) { Array.Resize(ref movingBoxes, moving * 2 + 8); Array.Resize(ref movingBodies, movingBoxes.Length); }
            var shapes = rb.body.Shapes;
            var box = shapes[0].WorldBoundingBox;
            // Adding the corners of each further shape's box grows the first into one box around
            // the whole body.
            for (int s = 1; s < shapes.Count; s++) { var sb = shapes[s].WorldBoundingBox; JBoundingBox.AddPointInPlace(ref box, sb.Min); JBoundingBox.AddPointInPlace(ref box, sb.Max); }
            movingBoxes[moving] = box;
            movingBodies[moving] = rb;
            moving++;
        }

        // Each trigger's pose and box once per step: the pairs of triggers below look at them many times.
        if (triggerBoxes.Length < triggers.Count)
        {
            int n = triggers.Count * 2;
            Array.Resize(ref triggerBoxes, n); Array.Resize(ref triggerPositions, n); Array.Resize(ref triggerRotations, n); Array.Resize(ref triggerLive, n);
        }
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            // A trigger that is not live is tested against nothing, so its open pairs miss this
            // step's stamp and end with an exit below.
            triggerLive[i] = t.shape != null && (t.owner == null || t.owner.detectCollisions);
            if (!triggerLive[i]) continue;
            triggerPositions[i] = ToJ(t.transform.Position);
            triggerRotations[i] = ToJ(t.transform.Rotation);
            t.shape.CalculateBoundingBox(triggerRotations[i], triggerPositions[i], out triggerBoxes[i]);
        }

        for (int i = 0; i < triggers.Count; i++)
        {
            if (!triggerLive[i]) continue;
            var t = triggers[i];
            var tp = triggerPositions[i];
            var tq = triggerRotations[i];
            var box = triggerBoxes[i];
            if (t.owner == null)
            {
                // A static trigger: only moving bodies can enter it.
                for (int m = 0; m < moving; m++)
                {
                    if (!BoxesOverlap(box, movingBoxes[m])) continue;
                    var shapes = movingBodies[m].body.Shapes;
                    for (int s = 0; s < shapes.Count; s++) TestTrigger(t, box, tq, tp, shapes[s]);
                }
            }
            else
            {
                // A trigger on a body can meet static shapes as well as moving ones, so it asks
                // the world's tree instead of the list of moving bodies.
                proxies.Clear();
                var sink = new ProxySink { list = proxies };
                jw.DynamicTree.Query(ref sink, box);
                for (int k = 0; k < proxies.Count; k++)
                    if (proxies[k] is RigidBodyShape s) TestTrigger(t, box, tq, tp, s);
            }
            // Starting at i + 1 tests each couple of triggers once: three triggers give 0-1, 0-2
            // and 1-2. Two static triggers, or two on the same body, are skipped.
            for (int j = i + 1; j < triggers.Count; j++)
            {
                if (!triggerLive[j]) continue;
                var u = triggers[j];
                if ((u.owner == null && t.owner == null) || (u.owner != null && u.owner == t.owner)) continue;
                if (!BoxesOverlap(box, triggerBoxes[j])) continue;
                if (!CanTouch(t, u)) continue;
                var up = triggerPositions[j]; var uq = triggerRotations[j];
                if (!NarrowPhase.Overlap(t.shape, u.shape, tq, uq, tp, up)) continue;
                MarkTrigger(t, u);
            }
        }

        // Scratch only: a body kept here after it left would keep its level alive.
        Array.Clear(movingBodies, 0, moving);

        scratchKeys.Clear();
        // An enter is raised only when inside turns true; a pair that stays inside raises nothing.
        // A pair without this step's stamp exits and is dropped.
        foreach (var kv in triggerPairs)
        {
            var p = kv.Value;
            if (p.seenStep == stepIndex)
            {
                if (!p.inside) { p.inside = true; events.Add(new PendingEvent { kind = EventKind.TriggerEnter, a = p.trigger, b = p.other }); }
            }
            else
            {
                if (p.inside) events.Add(new PendingEvent { kind = EventKind.TriggerExit, a = p.trigger, b = p.other });
                scratchKeys.Add(kv.Key);
            }
        }
        foreach (var k in scratchKeys)
        {
            Recycle(triggerPairs[k]);
            triggerPairs.Remove(k);
        }
    }

    /// <summary>
    /// Scratch kept between steps to avoid allocating. The trigger arrays share their index with
    /// the triggers list, and movingBoxes shares its index with movingBodies.
    /// </summary>
    JBoundingBox[] movingBoxes = new JBoundingBox[16];
    JBoundingBox[] triggerBoxes = new JBoundingBox[PooledPairs];
    JVector[] triggerPositions = new JVector[PooledPairs];
    JQuaternion[] triggerRotations = new JQuaternion[PooledPairs];
    bool[] triggerLive = new bool[PooledPairs];
    Rigidbody[] movingBodies = new Rigidbody[16];

    void TestTrigger(Collider t, in JBoundingBox box, in JQuaternion tq, in JVector tp, RigidBodyShape s)
    {
        var body = s.RigidBody;
        if (body == null || !shapeOwner.TryGetValue(s.ShapeId, out var other)) return;
        if (t.owner != null ? other.owner == t.owner : other.owner == null) return; // same body, or static with static
        if (!BoxesOverlap(box, s.WorldBoundingBox) || !CanTouch(t, other)) return;
        var bq = body.Orientation; var bp = body.Position;
        if (NarrowPhase.Overlap(t.shape, s, tq, bq, tp, bp)) MarkTrigger(t, other);
    }

    /// <summary>
    /// Only records that the two overlap in this step; CollectTriggers decides afterwards whether
    /// that means an enter.
    /// </summary>
    void MarkTrigger(Collider trigger, Collider other)
    {
        ulong key = PairKey(trigger, other);
        if (!triggerPairs.TryGetValue(key, out var p))
        {
            p = triggerPool.Count > 0 ? triggerPool.Pop() : new TriggerPair();
            p.trigger = trigger; p.other = other; p.inside = false;
            triggerPairs.Add(key, p);
        }
        p.seenStep = stepIndex;
    }

    /// <summary>
    /// Forgets every contact and overlap of a collider that leaves the world (no exit is reported). A handler may
    /// switch a collider off while its pair's <see cref="Collision"/> is being delivered: that pair goes back to
    /// the pool only after the dispatch.
    /// </summary>
    void DropPairs(Collider c)
    {
        scratchKeys.Clear();
        foreach (var kv in contactPairs) if (kv.Value.a == c || kv.Value.b == c) scratchKeys.Add(kv.Key);
        foreach (var k in scratchKeys)
        {
            if (dispatching) endedPairs.Add(contactPairs[k]);
            else Recycle(contactPairs[k]);
            contactPairs.Remove(k);
        }
        scratchKeys.Clear();
        foreach (var kv in triggerPairs) if (kv.Value.trigger == c || kv.Value.other == c) scratchKeys.Add(kv.Key);
        foreach (var k in scratchKeys) { Recycle(triggerPairs[k]); triggerPairs.Remove(k); }
        // Cancelled events stay in the list, since removing them would shift the indices
        // DispatchEvents is walking. The event is a struct, so the changed copy must be written
        // back.
        for (int i = 0; i < events.Count; i++)
            if (events[i].a == c || events[i].b == c) { var e = events[i]; e.kind = (EventKind)255; events[i] = e; }
    }

    bool dispatching;

    /// <summary>
    /// The flag makes DropPairs hold pairs back while handlers run. Recycling comes last because it
    /// empties the Collision objects the events point to.
    /// </summary>
    void Dispatch()
    {
        // Callbacks may add, remove or move things; events raised for removed colliders are skipped.
        dispatching = true;
        try { DispatchEvents(); }
        finally { dispatching = false; }
        events.Clear();
        foreach (var pair in endedPairs) Recycle(pair);
        endedPairs.Clear();
    }

    void DispatchEvents()
    {
        // An index loop, because DropPairs may write to the list from inside a handler, which
        // would break a foreach.
        for (int i = 0; i < events.Count; i++)
        {
            // This is a copy, so when the first receiver's handler removes a collider, the second
            // receiver is still told, with its Collision intact.
            var e = events[i];
            if ((int)e.kind == 255 || !e.a.Alive() || !e.b.Alive()) continue;
            switch (e.kind)
            {
                case EventKind.CollisionEnter:
                case EventKind.CollisionStay:
                case EventKind.CollisionExit:
                    SendCollision(e.a, e.kind, e.pair.forA);
                    SendCollision(e.b, e.kind, e.pair.forB);
                    break;
                case EventKind.TriggerEnter:
                case EventKind.TriggerExit:
                    SendTrigger(e.a, e.kind, e.b);
                    SendTrigger(e.b, e.kind, e.a);
                    break;
            }
        }
    }

    /// <summary>
    /// The collider's own object hears first, then the object of its rigid body if that is a
    /// different one. A box on a child of a car thus reaches both, while a collider beside its body
    /// is told once.
    /// </summary>
    static void SendCollision(Collider receiver, EventKind kind, Collision c)
    {
        var obj = receiver.gameObject;
        SendCollisionTo(obj, kind, c);
        var rb = receiver.owner;
        if (rb != null && rb.gameObject != obj && rb.Alive()) SendCollisionTo(rb.gameObject, kind, c);
    }

    static void SendCollisionTo(SceneObject obj, EventKind kind, Collision c)
    {
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (!comp.enableCalled || comp.destroyed) continue;
            // Caught per component, so a handler that throws is logged and the remaining
            // components still get the event.
            try
            {
                if (kind == EventKind.CollisionEnter) comp.OnCollisionEnter(c);
                else if (kind == EventKind.CollisionStay) comp.OnCollisionStay(c);
                else comp.OnCollisionExit(c);
            }
            catch (Exception ex) { Log.Error($"{comp.GetType().Name} on '{obj.name}': {ex}"); }
        }
    }

    static void SendTrigger(Collider receiver, EventKind kind, Collider other)
    {
        var obj = receiver.gameObject;
        SendTriggerTo(obj, kind, other);
        var rb = receiver.owner;
        if (rb != null && rb.gameObject != obj && rb.Alive()) SendTriggerTo(rb.gameObject, kind, other);
    }

    /// <summary>
    /// Handlers receive the other collider itself, not a pooled object, so nothing here depends on
    /// the pair still existing.
    /// </summary>
    static void SendTriggerTo(SceneObject obj, EventKind kind, Collider other)
    {
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (!comp.enableCalled || comp.destroyed) continue;
            try
            {
                if (kind == EventKind.TriggerEnter) comp.OnTriggerEnter(other);
                else comp.OnTriggerExit(other);
            }
            catch (Exception ex) { Log.Error($"{comp.GetType().Name} on '{obj.name}': {ex}"); }
        }
    }
}
