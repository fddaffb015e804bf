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
    public const int PooledArbiters = 96;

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
    public const int PooledIslands = 48;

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
}
