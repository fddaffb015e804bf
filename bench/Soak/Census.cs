/*
 * Counts live scene objects and collection sizes by name and prints how they changed between two
 * calls. Print gets a fresh table from Take, compares it with the one kept from the call before,
 * then keeps the new one. Take fills that table in two ways: Walk goes down the scene trees, and
 * Collections follows object fields by reflection.
 */
using System.Collections;
using System.Reflection;
using Splinerush.Engine;

namespace Splinerush.Bench.Soak;

/// <summary>
/// What is alive: components by type in the scenes, and the size of every collection held by a static field or by
/// the runtime's own systems. Printed as the change since the last census, to find what a level leaves behind.
/// </summary>
public sealed class Census
{
    /// <summary>
    /// Null until the first Print, which therefore writes nothing and only sets the baseline.
    /// </summary>
    Dictionary<string, long> last;

    public void Print(TextWriter to)
    {
        var now = Take();
        if (last != null)
        {
            // The 15 largest changes in either direction; a name missing from the last census
            // counts as 0 there.
            foreach (var (k, v) in now.OrderByDescending(kv => Math.Abs(kv.Value - last.GetValueOrDefault(kv.Key))).Take(15))
            {
                long d = v - last.GetValueOrDefault(k);
                if (d != 0) to.WriteLine($"      {d,+8} {k} (now {v})");
            }
        }
        last = now;
    }

    static Dictionary<string, long> Take()
    {
        var counts = new Dictionary<string, long>();
        var rt = Runtime.Current;
        foreach (var root in rt.AllRoots()) Walk(root.transform, counts);
        // Compares by reference, so an object is counted once, under the first path that reaches
        // it, and cycles end.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var asm in new[] { typeof(Runtime).Assembly, typeof(Game.Session.GamePlayController).Assembly })
            foreach (var t in asm.GetTypes())
            {
                // Static fields of an open generic type have no value to read until its type
                // arguments are given.
                if (t.ContainsGenericParameters) continue;
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    object v;
                    try { v = f.GetValue(null); } catch { continue; }
                    Collections(v, $"{t.Name}.{f.Name}", counts, seen, 4);
                }
            }
        // Comes last, so collections already reached through a static field keep that name.
        Collections(rt, "Runtime", counts, seen, 3);
        return counts;
    }

    static void Collections(object v, string name, Dictionary<string, long> counts, HashSet<object> seen, int depth)
    {
        if (v == null || v is string || v.GetType().IsPrimitive || !seen.Add(v)) return;
        // A collection is measured but its elements are not entered. Types without the non-generic
        // ICollection, such as HashSet, are opened field by field below, until depth runs out.
        if (v is ICollection c) { counts[name] = c.Count; return; }
        if (v is Delegate d) { counts[name + " (handlers)"] = d.GetInvocationList().Length; return; }
        if (depth == 0 || v.GetType().IsValueType) return;
        foreach (var f in v.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.FieldType.IsPrimitive) continue;
            object inner;
            try { inner = f.GetValue(v); } catch { continue; }
            Collections(inner, name + "." + f.Name, counts, seen, depth - 1);
        }
    }

    static void Walk(Transform t, Dictionary<string, long> counts)
    {
        counts["objects"] = counts.GetValueOrDefault("objects") + 1;
        foreach (var c in t.gameObject.GetComponents<Component>())
        {
            string k = "component " + c.GetType().Name;
            counts[k] = counts.GetValueOrDefault(k) + 1;
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), counts);
    }
}
