using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Vehicles;

/// <summary>Sets one texture property on its object's renderer when it first becomes active (decals, number plates).</summary>
public class MaterialTextureControl : Component
{
    public int materialIndex;
    public string property = "_MainTex";
    public Texture texture;
    bool applied;
    static readonly MaterialPropertyBlock block = new();

    protected internal override void OnEnable()
    {
        if (applied) return;
        applied = true;
        Apply();
    }

    public void Apply()
    {
        var r = GetComponent<Renderer>();
        if (r == null || materialIndex < 0 || materialIndex >= r.materialCount || string.IsNullOrEmpty(property)) return;
        r.GetPropertyBlock(block);
        block.SetTexture(property, texture);
        r.SetPropertyBlock(block);
    }
}
