namespace Splinerush.Engine.Physics;

/// <summary>
/// A set of the 32 physics layers as a bit mask. Layer names are project data: the game sets them
/// once at start-up with <see cref="SetLayerName"/>; layer 0 is "Default".
/// </summary>
public struct LayerMask
{
    public const int LayerCount = 32;
    static readonly string[] names = CreateDefaultNames();

    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    public bool Contains(int layer) => layer >= 0 && layer < LayerCount && (value & (1 << layer)) != 0;

    /// <summary>Names a layer (project data). An empty name clears it.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer < 0 || layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer));
        names[layer] = name ?? "";
    }

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < LayerCount; i++) if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => layer >= 0 && layer < LayerCount ? names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        if (layerNames == null) return 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    static string[] CreateDefaultNames()
    {
        var n = new string[LayerCount];
        for (int i = 0; i < LayerCount; i++) n[i] = "";
        n[0] = "Default";
        return n;
    }

    public override string ToString() => $"LayerMask(0x{value:X8})";
}
