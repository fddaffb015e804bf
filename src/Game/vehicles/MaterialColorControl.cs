using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Vehicles;

/// <summary>Sets one colour property on its object's renderer when it first becomes active (lamps, glass tints).</summary>
public class MaterialColorControl : Component
{
    public int materialIndex;
    public string property = "_Color";
    public Color color = Color.white;
    bool applied;
    static readonly MaterialPropertyBlock block = new();

    protected internal override void OnEnable()
    {
        if (applied) return;
        applied = true;
        Apply();
    }

    /// <summary>Writes the value now (after changing it in code).</summary>
    public void Apply()
    {
        var r = GetComponent<Renderer>();
        // The engine keeps one block per renderer; a slot that does not exist gets nothing.
        if (r == null || materialIndex < 0 || materialIndex >= r.materialCount || string.IsNullOrEmpty(property)) return;
        r.GetPropertyBlock(block);
        block.SetColor(property, color);
        r.SetPropertyBlock(block);
    }
}
