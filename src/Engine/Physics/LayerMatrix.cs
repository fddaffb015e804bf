/*
 * Keeps one 32-bit row per layer, where bit b of row a says whether a and b collide; Ignore writes
 * both rows, which keeps the matrix symmetric.
 */
namespace Splinerush.Engine.Physics;

/// <summary>Which of the 32 layers collide with which; symmetric, all pairs collide by default.</summary>
internal sealed class LayerMatrix
{
    readonly uint[] rows = new uint[32];

    public LayerMatrix() { for (int i = 0; i < 32; i++) rows[i] = uint.MaxValue; }

    static void Check(int layer)
    {
        if ((uint)layer >= 32u) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }

    public void Ignore(int a, int b, bool ignore)
    {
        Check(a); Check(b);
        if (ignore) { rows[a] &= ~(1u << b); rows[b] &= ~(1u << a); }
        else { rows[a] |= 1u << b; rows[b] |= 1u << a; }
    }

    public bool IsIgnored(int a, int b) { Check(a); Check(b); return (rows[a] & (1u << b)) == 0; }

    /// <summary>
    /// Wraps the indices instead of checking them, so it does not throw: 33 reads as layer 1.
    /// </summary>
    public bool Collides(int a, int b) => (rows[a & 31] & (1u << (b & 31))) != 0;

    public int GetMask(int layer) { Check(layer); return (int)rows[layer]; }

    public void SetMask(int layer, int mask)
    {
        Check(layer);
        // Goes through Ignore so that the other layers' rows follow.
        for (int j = 0; j < 32; j++) Ignore(layer, j, (mask & (1 << j)) == 0);
    }
}
