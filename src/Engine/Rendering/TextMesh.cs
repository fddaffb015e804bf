using System.Numerics;

namespace Splinerush.Engine.Rendering;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text drawn in the world (name tags, signs): a line or a few lines at the object's position.</summary>
public sealed class TextMesh : Renderer
{
    string content = "";
    public Color color = Color.white;
    /// <summary>Height of one line in metres (before the object's scale).</summary>
    public float characterSize = 1f;
    /// <summary>Pixel size the glyphs are rasterised at; bigger is sharper.</summary>
    public int fontSize = 48;
    public TextAnchor anchor = TextAnchor.MiddleCenter;
    /// <summary>Turn to face the camera (name tags) instead of lying in the object's xy plane.</summary>
    public bool faceCamera = true;
    public float outlineWidth = 3f;
    public Color outlineColor = new(0, 0, 0, 0.85f);

    /// <summary>Bumped when the text or its look changes, so the backend rasterises it again.</summary>
    public int Version { get; private set; }

    public string text
    {
        get => content;
        set { value ??= ""; if (value == content) return; content = value; Version++; }
    }

    /// <summary>Call after changing colour, size or outline so the backend redraws the glyphs.</summary>
    public void MarkChanged() => Version++;

    public override Bounds bounds
    {
        get
        {
            var s = transform.LossyScale;
            float h = characterSize * MathF.Max(s.Y, 1e-3f);
            float w = h * 0.6f * Math.Max(1, content.Length);
            return new Bounds(transform.Position, new Vector3(w, h, w));
        }
    }
}

/// <summary>A sprite drawn in the world, standing up to face the camera or lying in the object's xy plane.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite sprite;
    public Color color = Color.white;
    public bool flipX, flipY;
    public bool faceCamera;

    /// <summary>Size in metres before the object's scale.</summary>
    public Vector2 size => sprite == null ? Vector2.Zero : new Vector2(sprite.w, sprite.h) / MathF.Max(1e-3f, sprite.pixelsPerUnit);

    public override Bounds bounds
    {
        get
        {
            var s = transform.LossyScale; var sz = size;
            float r = MathF.Max(sz.X * s.X, sz.Y * s.Y);
            return new Bounds(transform.Position, new Vector3(r, r, r));
        }
    }
}

/// <summary>
/// A soft dark spot on the ground under an object (cars): explicit size instead of the bounds of a
/// shadow-casting renderer, so a car of many parts gets one shadow.
/// </summary>
public sealed class BlobShadow : Component, IRegistered
{
    /// <summary>Width (x) and length (z) of the spot in metres.</summary>
    public Vector2 size = new(2f, 4f);
    public float opacity = 0.55f;
    /// <summary>The spot fades out as the object rises this far above the ground.</summary>
    public float fadeHeight = 6f;
    /// <summary>Where the downward probe starts, relative to the object.</summary>
    public Vector3 offset = new(0, 0.5f, 0);
    int registryIndex = -1;
    int IRegistered.RegistryIndex { get => registryIndex; set => registryIndex = value; }

    protected internal override void OnEnable() => RenderWorld.Current.blobShadows.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.blobShadows.Remove(this);
    protected internal override void OnCloned(Component source) => registryIndex = -1;
}
