using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Jitter2.Collision;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Splinerush.Engine.Physics;

/// <summary>
/// Sizes of the solver's own tables that it does not let us set (this version of the library has no capacity
/// options). They are reached by name (they are not public); if the library changes, a missing member leaves its
/// own sizes in place and <see cref="ReportOnce"/> says which. The published game keeps these members (its
/// PhysicsTables.xml trimmer descriptor), so trimming or a native build does not quietly take them away.
/// </summary>
[UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The members are kept by the game's trimmer descriptor (PhysicsTables.xml); a member not found is reported, never assumed.")]
internal static class SolverTables
{
    static readonly SortedSet<string> unsized = new(StringComparer.Ordinal);
    static bool reported;

    static void Missed(string table) { lock (unsized) unsized.Add(table); }

    /// <summary>The tables that kept the library's own sizes so far.</summary>
    public static string[] Unsized { get { lock (unsized) return unsized.ToArray(); } }

    /// <summary>Logs once per run which tables could not be sized.</summary>
    public static void ReportOnce()
    {
        lock (unsized)
        {
            if (reported || unsized.Count == 0) return;
            reported = true;
            Log.Warning($"Physics: kept the library's own sizes for {string.Join(", ", unsized)} (not found in this build of the library); a race may allocate as they grow.");
        }
    }

    /// <summary>
    /// Slots the tree's pair table starts with. Past half full the library grows it straight back to its
    /// own 16384 (and never below): a pack on the road between hills held over 512 pairs, so 1024 was too few.
    /// </summary>
    public const int PairTableSlots = 2048;
    /// <summary>Contacts a moving body's set holds before it grows: a piece tumbling over the road meets a dozen triangles.</summary>
    public const int BodyContacts = 32;
    /// <summary>Contacts the road's set holds before it grows: every triangle touching anything.</summary>
    public const int RoadContacts = 512;

    const BindingFlags Members = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    static readonly FieldInfo pairsField = typeof(DynamicTree).GetField("potentialPairs", Members);
    static readonly MethodInfo resize = pairsField?.FieldType.GetMethod("Resize", Members, new[] { typeof(int) });
    static readonly FieldInfo contactsField = typeof(JBody).GetField("InternalContacts", Members);
    static readonly FieldInfo shapesField = typeof(JBody).GetField("InternalShapes", Members);
    static readonly FieldInfo connectionsField = typeof(JBody).GetField("InternalConnections", Members);
    static readonly FieldInfo islandBodiesField = typeof(Island).GetField("InternalBodies", Members);

    /// <summary>Moving bodies a moving body touches at once before its list grows: a car in the pack, a box in its pile.</summary>
    public const int BodyConnections = 64;
    /// <summary>Bodies an island holds before it grows: a whole pile with the pack driving through it.</summary>
    public const int IslandBodies = 64;

    /// <summary>
    /// The solver walks every slot of the tree's pair table each step, and the library starts that table
    /// at 16384 slots: for a race with a few dozen pairs most of a busy step went into the walk.
    /// </summary>
    public static void ShrinkPairTable(DynamicTree tree)
    {
        try
        {
            if (resize != null) resize.Invoke(pairsField.GetValue(tree), new object[] { PairTableSlots });
            else Missed("DynamicTree.potentialPairs");
        }
        catch (Exception) { Missed("DynamicTree.potentialPairs"); } // keep the library's own size
    }

    /// <summary>Contact records the solver has ready before the first step: a race's worth of touching pairs.</summary>
    public const int PooledArbiters = 512;

    /// <summary>
    /// Fills the solver's pool of contact records (and its table of them) up front through its public calls:
    /// records made for two throwaway bodies and removed again go back to the pool, so the first crashes of a
    /// race take records from it instead of allocating.
    /// </summary>
    public static void PrefillArbiters(Jitter2.World world)
    {
        // Each body brings an island from the solver's pool and returns it when removed: throwaway bodies
        // leave the pool holding islands for the splits and merges of a race.
        var throwaway = new JBody[PooledIslands];
        for (int i = 0; i < throwaway.Length; i++) throwaway[i] = world.CreateRigidBody();
        var made = new Jitter2.Dynamics.Arbiter[PooledArbiters];
        for (int i = 0; i < made.Length; i++)
            world.GetOrCreateArbiter(ulong.MaxValue - (ulong)(2 * i), ulong.MaxValue - (ulong)(2 * i + 1), throwaway[0], throwaway[1], out made[i]);
        foreach (var arbiter in made) world.Remove(arbiter);
        foreach (var body in throwaway) world.Remove(body);
    }

    /// <summary>Islands the solver has ready before the first step.</summary>
    public const int PooledIslands = 128;

    /// <summary>Makes room in a body's shape list now: the road's body takes triangles in and out all race.</summary>
    public static void ReserveShapes(JBody body, int count)
    {
        try
        {
            if (shapesField?.GetValue(body) is List<Jitter2.Collision.Shapes.RigidBodyShape> list) { if (list.Capacity < count) list.Capacity = count; }
            else Missed("RigidBody.InternalShapes");
        }
        catch (Exception) { Missed("RigidBody.InternalShapes"); }
    }

    /// <summary>Makes room in a body's contact set now, so the set does not grow (allocate) mid-race.</summary>
    public static void ReserveContacts(JBody body, int count)
    {
        try
        {
            if (contactsField?.GetValue(body) is HashSet<Jitter2.Dynamics.Arbiter> set) set.EnsureCapacity(count);
            else Missed("RigidBody.InternalContacts");
        }
        catch (Exception) { Missed("RigidBody.InternalContacts"); }
    }

    /// <summary>
    /// Makes room in a moving body's list of touching bodies and in its island (islands go back to the
    /// library's pool and keep their room): these grew the first time the pack met a pile or each other.
    /// </summary>
    public static void ReserveIsland(JBody body, int connections, int islandBodies)
    {
        try
        {
            if (connectionsField?.GetValue(body) is List<JBody> list) { if (list.Capacity < connections) list.Capacity = connections; }
            else Missed("RigidBody.InternalConnections");
            if (body.Island == null) return;
            if (islandBodiesField?.GetValue(body.Island) is HashSet<JBody> set) set.EnsureCapacity(islandBodies);
            else Missed("Island.InternalBodies");
        }
        catch (Exception) { Missed("RigidBody.InternalConnections"); }
    }

    /// <summary>Boxes in the rehearsal crowd: about a pile and the pack in one heap.</summary>
    public const int RehearsalBodies = 16;
    /// <summary>Shapes the tree holds before it grows: the road's triangles near the pack and a pile.</summary>
    public const int TreeShapes = 1024;
    const int RehearsalSteps = 2;

    /// <summary>
    /// Lets the solver meet a crowd once before the race: a row of boxes a little inside each other on a
    /// floor far below everything, stepped twice and removed; then the tree gets room for the road's
    /// triangles and the world's own collections room for a race. Its tables for pairs, contacts, islands and moved
    /// bodies reach race size here instead of growing (allocating) the first time the pack meets a pile.
    /// Run before the world's filters are set, and before any body of the scene exists.
    /// </summary>
    public static void Rehearse(Jitter2.World world)
    {
        var made = new List<JBody>(RehearsalBodies + 1);
        var floor = world.CreateRigidBody();
        floor.AddShape(new Jitter2.Collision.Shapes.BoxShape(40f, 1f, 40f));
        floor.Position = new Jitter2.LinearMath.JVector(0f, -100000f, 0f);
        floor.MotionType = Jitter2.Dynamics.MotionType.Static;
        made.Add(floor);
        for (int i = 0; i < RehearsalBodies; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new Jitter2.Collision.Shapes.BoxShape(1f));
            b.Position = new Jitter2.LinearMath.JVector(i * 0.95f - 19f, -100000f + 0.98f, 0f); // a row, each a little inside its neighbours: one island, few pairs
            // Half of them fall asleep at once, so the islands' sleep lists are made too.
            if (i % 2 == 0) { b.DeactivationTime = TimeSpan.FromSeconds(0.01); b.DeactivationThreshold = (1000f, 1000f); }
            made.Add(b);
        }
        for (int i = 0; i < RehearsalSteps; i++) world.Step(0.02f, false);
        for (int i = made.Count - 1; i >= 0; i--) world.Remove(made[i]);
        // The road hands the tree hundreds of triangles near the cars: room for them in the tree.
        var tree = world.DynamicTree;
        Grow(tree, "nodes", 2 * TreeShapes, "DynamicTree.nodes");
        Grow(treeProxiesField?.GetValue(tree), "elements", TreeShapes, "DynamicTree.proxies");
        Grow(treeMovedField?.GetValue(tree), "array", TreeShapes, "DynamicTree.movedProxies");
        // And every list, stack, set and table the world and its tree keep for a step (pools, dispatch lists).
        ReserveCollections(world, WorldCollections);
        ReserveCollections(tree, 2 * TreeShapes); // its free-node stack takes back every triangle the pack leaves behind
    }

    /// <summary>Room in each of the library's own collections: a race's pairs, islands and contacts at once.</summary>
    public const int WorldCollections = 256;

    static void ReserveCollections(object owner, int count)
    {
        var fields = owner.GetType().GetFields(Members);
        if (fields.Length == 0) Missed(owner.GetType().Name + " fields");
        foreach (var f in fields)
        {
            string name = owner.GetType().Name + "." + f.Name;
            try
            {
                var value = f.GetValue(owner);
                if (value == null) continue;
                var t = value.GetType();
                if (t.Name == "SlimBag`1") { Grow(value, "array", count, name); continue; }
                if (t.Name == "PartitionedSet`1") { Grow(value, "elements", count, name); continue; }
                if (!t.IsGenericType || t.Namespace != "System.Collections.Generic") continue;
                if (ReserveKnown(value, count)) continue;
                var capacity = t.GetProperty("Capacity");
                if (capacity != null && capacity.CanWrite) { if ((int)capacity.GetValue(value) < count) capacity.SetValue(value, count); continue; }
                var ensure = t.GetMethod("EnsureCapacity", new[] { typeof(int) });
                if (ensure != null) ensure.Invoke(value, new object[] { count });
                else Missed(name);
            }
            catch (Exception) { Missed(name); } // keep the library's own size
        }
    }

    /// <summary>
    /// The collections whose element types are public, sized through their own calls: a native build has no
    /// reflection over a collection's generic instantiation, so only the private element types are left to it.
    /// </summary>
    static bool ReserveKnown(object value, int count)
    {
        switch (value)
        {
            case List<Jitter2.Dynamics.Arbiter> l: Room(l, count); return true;
            case List<JBody> l: Room(l, count); return true;
            case List<Jitter2.Collision.Shapes.RigidBodyShape> l: Room(l, count); return true;
            case List<IDynamicTreeProxy> l: Room(l, count); return true;
            case HashSet<JBody> h: h.EnsureCapacity(count); return true;
            case Dictionary<Jitter2.Dynamics.ArbiterKey, Jitter2.Dynamics.Arbiter> d: d.EnsureCapacity(count); return true;
            case Dictionary<int, int> d: d.EnsureCapacity(count); return true;
            case Stack<Jitter2.Dynamics.Arbiter> st: st.EnsureCapacity(count); return true;
            case Stack<Island> st: st.EnsureCapacity(count); return true;
            case Stack<(Island, bool)> st: st.EnsureCapacity(count); return true;
            case Stack<int> st: st.EnsureCapacity(count); return true;
            case PriorityQueue<int, double> q: q.EnsureCapacity(count); return true;
            default: return false;
        }
    }

    static void Room<T>(List<T> list, int count) { if (list.Capacity < count) list.Capacity = count; }

    static readonly FieldInfo treeProxiesField = typeof(DynamicTree).GetField("proxies", Members);
    static readonly FieldInfo treeMovedField = typeof(DynamicTree).GetField("movedProxies", Members);

    /// <summary>Replaces an array field with a longer copy (the library grows these by doubling when full).</summary>
    static void Grow(object owner, string field, int length, string name)
    {
        try
        {
            var f = owner?.GetType().GetField(field, Members);
            if (f?.GetValue(owner) is not Array old) { Missed(name); return; }
            if (old.Length >= length) return;
            var longer = Array.CreateInstanceFromArrayType(old.GetType(), length); // the array's own type: no new type made at run time
            Array.Copy(old, longer, old.Length);
            f.SetValue(owner, longer);
        }
        catch (Exception) { Missed(name); } // keep the library's own size
    }
}
