using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Vehicles;

/// <summary>The few materials every car shares; colours per car go through property blocks.</summary>
public static class CarMaterials
{
    /// <summary>Takes the paint: the renderers drawn with it are the ones the colour is applied to.</summary>
    public static readonly Material Paint = new(ShaderNames.Lit, "CarPaint");
    /// <summary>Glass, trim, interior, tyres and rims: vertex colours as built.</summary>
    public static readonly Material Details = new(ShaderNames.Lit, "CarDetails");
    /// <summary>Head and tail lamps glow, whatever the light.</summary>
    public static readonly Material Lamps = new(ShaderNames.Unlit, "CarLamps");

    public static bool IsPaint(Material m) => ReferenceEquals(m, Paint);
}
