/*
 * Instantiates a template that carries a colour and a texture control, steps the host once and
 * reads the copy's property block, then checks that the template's own renderer was left without
 * one.
 */
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Vehicles;
using Xunit;

namespace Splinerush.Game.Tests.Vehicles;

public class MaterialControlTests
{
    [Fact]
    public void ACopyOfATemplateKeepsItsValuesAndPaintsItsOwnRenderer()
    {
        using var host = new HeadlessHost();
        var texture = new Texture2D(2, 2);
        var template = SceneObject.CreateTemplate("lamp");
        template.AddComponent<MeshRenderer>();
        var color = template.AddComponent<MaterialColorControl>();
        color.color = Color.red;
        var decal = template.AddComponent<MaterialTextureControl>();
        decal.texture = texture;
        Assert.Equal("_Color", color.property);
        Assert.Equal("_MainTex", decal.property);

        var copy = SceneObject.Instantiate(template);
        // The copy's components get one frame to run before the block is read.
        host.Step(1);

        var block = new MaterialPropertyBlock();
        copy.GetComponent<MeshRenderer>().GetPropertyBlock(block);
        // Both values are read from one block, so neither control may wipe out what the other
        // wrote.
        Assert.Equal(Color.red, block.GetColor("_Color"));
        Assert.Same(texture, block.GetTexture("_MainTex"));
        Assert.False(template.GetComponent<MeshRenderer>().HasPropertyBlock); // the template stays as authored
    }
}
