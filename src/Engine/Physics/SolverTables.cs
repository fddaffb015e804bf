using System.Reflection;
using Jitter2.Collision;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Splinerush.Engine.Physics;

/// <summary>
/// Sizes of the solver's own tables that it does not let us set. They are reached by name (they are not
/// public); if the library changes, a missing member leaves its own sizes in place.
/// </summary>
internal static class SolverTables
{
    /// <summary>Slots the tree's pair table starts with; it grows by itself when more pairs come.</summary>
    public const int PairTableSlots = 1024;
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
    public const int BodyConnections = 16;
    /// <summary>Bodies an island holds before it grows: a whole pile with the pack driving through it.</summary>
    public const int IslandBodies = 64;

    /// <summary>
    /// The solver walks every slot of the tree's pair table each step, and the library starts that table
    /// at 16384 slots: for a race with a few dozen pairs most of a busy step went into the walk.
    /// </summary>
    public static void ShrinkPairTable(DynamicTree tree)
    {
        try { if (resize != null) resize.Invoke(pairsField.GetValue(tree), new object[] { PairTableSlots }); }
        catch (Exception) { } // keep the library's own size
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
            if (shapesField?.GetValue(body) is List<Jitter2.Collision.Shapes.RigidBodyShape> list && list.Capacity < count) list.Capacity = count;
        }
        catch (Exception) { }
    }

    /// <summary>Makes room in a body's contact set now, so the set does not grow (allocate) mid-race.</summary>
    public static void ReserveContacts(JBody body, int count)
    {
        try { (contactsField?.GetValue(body) as HashSet<Jitter2.Dynamics.Arbiter>)?.EnsureCapacity(count); }
        catch (Exception) { }
    }

    /// <summary>
    /// Makes room in a moving body's list of touching bodies and in its island (islands go back to the
    /// library's pool and keep their room): these grew the first time the pack met a pile or each other.
    /// </summary>
    public static void ReserveIsland(JBody body, int connections, int islandBodies)
    {
        try
        {
            if (connectionsField?.GetValue(body) is List<JBody> list && list.Capacity < connections) list.Capacity = connections;
            if (body.Island != null) (islandBodiesField?.GetValue(body.Island) as HashSet<JBody>)?.EnsureCapacity(islandBodies);
        }
        catch (Exception) { }
    }

    /// <summary>Boxes in the rehearsal crowd: about a pile and the pack in one heap.</summary>
    public const int RehearsalBodies = 40;
    /// <summary>Shapes the tree holds before it grows: the road's triangles near the pack and a pile.</summary>
    public const int RehearsalShapes = 1024;

    /// <summary>
    /// Lets the solver meet a crowd once before the race: a heap of boxes dropped on a floor far below
    /// everything, stepped a few times and removed. Its tables for pairs, contacts, islands and moved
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
            b.Position = new Jitter2.LinearMath.JVector((i % 5) * 0.9f - 2f, -100000f + 1f + (i / 10) * 0.9f, ((i / 5) % 2) * 0.9f);
            // Half of them fall asleep at once, so the islands' sleep lists are made too.
            if (i % 2 == 0) { b.DeactivationTime = TimeSpan.FromSeconds(0.01); b.DeactivationThreshold = (1000f, 1000f); }
            made.Add(b);
        }
        for (int i = 0; i < 6; i++) world.Step(0.02f, false);
        // The road hands the tree hundreds of triangles near the cars: room for them in the tree.
        var spread = world.CreateRigidBody();
        spread.MotionType = Jitter2.Dynamics.MotionType.Static;
        for (int i = 0; i < RehearsalShapes; i++)
            spread.AddShape(new Jitter2.Collision.Shapes.SphereShape(0.1f) { }, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        spread.Position = new Jitter2.LinearMath.JVector(0f, 100000f, 0f);
        made.Add(spread);
        for (int i = made.Count - 1; i >= 0; i--) world.Remove(made[i]);
    }
}
