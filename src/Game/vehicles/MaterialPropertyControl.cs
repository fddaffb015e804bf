using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Vehicles;

/// <summary>Sets one material property on its object's renderer when it first becomes active.</summary>
public abstract class MaterialPropertyControl : Component
{
    public int materialIndex;
    public string property;
    bool applied;
    static readonly MaterialPropertyBlock block = new();

    protected MaterialPropertyControl(string property) => this.property = property;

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
        Write(block);
        r.SetPropertyBlock(block);
    }

    protected abstract void Write(MaterialPropertyBlock block);
}
