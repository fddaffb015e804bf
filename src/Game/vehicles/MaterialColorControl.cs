using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Vehicles;

/// <summary>Sets one colour property on its object's renderer when it first becomes active (lamps, glass tints).</summary>
public class MaterialColorControl : MaterialPropertyControl
{
    public Color color = Color.white;

    public MaterialColorControl() : base("_Color") { }

    protected override void Write(MaterialPropertyBlock block) => block.SetColor(property, color);
}
