namespace Splinerush.Engine.Rendering;

/// <summary>What a post-process effect may ask of the backend while the camera image is being finished.</summary>
public interface IRenderCommands
{
    /// <summary>A scratch texture of the given size; hand it back with <see cref="ReleaseTemporary"/>.</summary>
    RenderTexture GetTemporary(int width, int height);
    void ReleaseTemporary(RenderTexture texture);
    /// <summary>
    /// Draws <paramref name="source"/> over all of <paramref name="destination"/> (null: the camera's own output)
    /// through pass <paramref name="pass"/> of the material's shader ("_MainTex" is the source); no material copies.
    /// </summary>
    void Blit(Texture source, RenderTexture destination, Material material = null, int pass = 0);
    int screenWidth { get; }
    int screenHeight { get; }
}

/// <summary>An effect applied to a camera's finished image through a render texture.</summary>
public interface IPostProcess
{
    bool isActive { get; }
    /// <summary>Effects with lower orders run first.</summary>
    int order { get; }
    /// <summary>Read <paramref name="source"/>, write <paramref name="destination"/> (null: the camera's output).</summary>
    void OnRenderImage(RenderTexture source, RenderTexture destination, IRenderCommands commands);
}

/// <summary>
/// A post-process component on a camera's object: a material (shader name and properties) drawn over the image.
/// Override <see cref="OnRenderImage"/> for effects of several passes.
/// </summary>
public class PostProcessEffect : Component, IPostProcess
{
    public Material material;
    public int effectOrder;
    Camera attached;

    public virtual bool isActive => isActiveAndEnabled && material != null;
    public int order => effectOrder;
    public Camera targetCamera => attached;

    public virtual void OnRenderImage(RenderTexture source, RenderTexture destination, IRenderCommands commands)
        => commands.Blit(source, destination, material, 0);

    protected internal override void OnEnable()
    {
        attached = GetComponent<Camera>();
        attached?.AddPostProcess(this);
    }

    protected internal override void OnDisable()
    {
        attached?.RemovePostProcess(this);
        attached = null;
    }
}
