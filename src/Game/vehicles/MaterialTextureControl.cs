using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Vehicles;

/// <summary>Sets one texture property on its object's renderer when it first becomes active (decals, number plates).</summary>
public class MaterialTextureControl : MaterialPropertyControl
{
    public Texture texture;

    public MaterialTextureControl() : base("_MainTex") { }

    protected override void Write(MaterialPropertyBlock block) => block.SetTexture(property, texture);
}
