namespace Splinerush.Desktop.UI;

/// <summary>
/// The characters texts have asked for that the shipped subsets lack (a name typed in any script), kept for the
/// whole face's small atlas: at most <see cref="Limit"/>, the longest unasked going first, so a screen full of new
/// names can never grow it without end. Characters the whole face lacks are remembered, boundedly, and not asked again.
/// </summary>
public sealed class TypedGlyphs
{
    public readonly int Limit;
    readonly LinkedList<int> order = new();
    readonly Dictionary<int, LinkedListNode<int>> held = new();
    readonly HashSet<int> absent = new();
    const int AbsentLimit = 4096;

    public TypedGlyphs(int limit) => Limit = Math.Max(1, limit);

    public int Count => held.Count;
    public bool Holds(int cp) => held.ContainsKey(cp);

    /// <summary>Marks <paramref name="cp"/> as in use; true when it is new (the atlas must be made again).</summary>
    public bool Want(int cp)
    {
        if (absent.Contains(cp)) return false;
        if (held.TryGetValue(cp, out var node))
        {
            order.Remove(node);
            order.AddLast(node);
            return false;
        }
        while (held.Count >= Limit)
        {
            held.Remove(order.First.Value);
            order.RemoveFirst();
        }
        held[cp] = order.AddLast(cp);
        return true;
    }

    /// <summary>The face has no glyph for <paramref name="cp"/>: it is dropped and not asked for again.</summary>
    public void Absent(int cp)
    {
        if (held.Remove(cp, out var node)) order.Remove(node);
        if (absent.Count < AbsentLimit) absent.Add(cp);
    }

    /// <summary>The characters held, in code point order.</summary>
    public int[] Codepoints()
    {
        var all = new int[held.Count];
        held.Keys.CopyTo(all, 0);
        Array.Sort(all);
        return all;
    }
}
