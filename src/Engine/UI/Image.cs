using Splinerush.Engine.Rendering;

namespace Splinerush.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }
public enum OriginHorizontal { Left = 0, Right = 1 }
public enum OriginVertical { Bottom = 0, Top = 1 }
public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

/// <summary>A sprite (or a plain colour when it has none) drawn in the element's rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Where filling starts: <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> as an int.</summary>
    public int fillOrigin;
    float fill = 1f;
    public float fillAmount { get => fill; set => fill = Math.Clamp(value, 0f, 1f); }
    public bool fillClockwise = true;
    /// <summary>Simple and filled images keep the sprite's shape inside the rectangle.</summary>
    public bool preserveAspect;
    /// <summary>Sliced borders are the sprite's border pixels divided by this, in canvas units.</summary>
    public float pixelsPerUnitMultiplier = 1f;
    /// <summary>Sliced images draw their middle patch only when true.</summary>
    public bool fillCenter = true;
}

/// <summary>Any texture (render textures included) drawn in the element's rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture texture;
    /// <summary>The part of the texture shown, in 0..1 texture coordinates (y up).</summary>
    public Rect uvRect = new(0f, 0f, 1f, 1f);
}
