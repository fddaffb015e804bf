using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Race;

/// <summary>
/// Screen-space velocity blur on the race camera: each physics step hands the shader the matrix from this
/// frame's clip space to last frame's, and the blur length and blend grow with speed.
/// </summary>
public class MobileMotionBlur : PostProcessEffect
{
    public float distance;
    public float fade;
    public int filter = 4;
    public Material motionBlurMaterial = new("MotionBlur");
    public Texture mask;
    public Camera cam;
    public Matrix4x4 previousViewProjection = Matrix4x4.Identity, viewProj, currentToPreviousViewProjectionMatrix;
    /// <summary>The reduced blur texture: screen width and height divided by <see cref="filter"/>.</summary>
    public (int width, int height) blurTextureSize;
    public int stepFromEnabled;
    public bool shouldRender;

    protected internal override void Awake()
    {
        cam = GetComponent<Camera>();
        material = motionBlurMaterial;
        Shader.SetGlobalTexture("_MaskTex", mask);
        blurTextureSize = BlurSize(Screen.width, Screen.height);
    }

    (int, int) BlurSize(int w, int h) => (Math.Max(1, w / Math.Max(1, filter)), Math.Max(1, h / Math.Max(1, filter)));

    protected internal override void OnEnable()
    {
        base.OnEnable();
        stepFromEnabled = 0;
    }

    public void SetFade(float value)
    {
        distance = Math.Clamp(value, 0f, 1f) * 0.065f;
        fade = value;
    }

    public void SetEnabled(bool flag) => enabled = flag;

    /// <summary>Where the blur applies (white: fully); null blurs everywhere.</summary>
    public void SetMask(Texture value)
    {
        mask = value;
        Shader.SetGlobalTexture("_MaskTex", mask);
    }

    /// <summary>
    /// A mask that keeps the chased car sharp: the reprojection only knows the camera's own motion, so the car,
    /// which moves with the camera, would smear as if it stood still. Clear around the car's place on the screen
    /// (<paramref name="centre"/> and <paramref name="radius"/> in viewport units, y up), blurring fully outside.
    /// Row 0 is the bottom of the screen, as the blur passes read it.
    /// </summary>
    public static Texture2D CarMask(Vector2 centre, Vector2 radius, int size = 64)
    {
        var t = new Texture2D(size, size, "MotionBlurMask");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = ((x + 0.5f) / size - centre.X) / radius.X, dy = ((y + 0.5f) / size - centre.Y) / radius.Y;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float m = Math.Clamp((d - 0.7f) / 0.8f, 0f, 1f);
                m = m * m * (3f - 2f * m);
                t.SetPixel(x, y, new Color(m, m, m, 1f));
            }
        t.Apply();
        return t;
    }

    protected internal override void FixedUpdate()
    {
        if (cam == null) return;
        viewProj = cam.worldToCameraMatrix * cam.projectionMatrix;
        Matrix4x4.Invert(viewProj, out var inverse);
        currentToPreviousViewProjectionMatrix = inverse * previousViewProjection;
        motionBlurMaterial.SetMatrix("_CurrentToPreviousViewProjectionMatrix", currentToPreviousViewProjectionMatrix);
        motionBlurMaterial.SetFloat("_Distance", 1f - distance);
        motionBlurMaterial.SetFloat("_Fade", fade);
        previousViewProjection = viewProj;
        if (++stepFromEnabled >= 3) shouldRender = true;
    }

    public override bool isActive => isActiveAndEnabled && fade > 0.001f && QualitySettings.motionBlur;

    public override void OnRenderImage(RenderTexture source, RenderTexture destination, IRenderCommands commands)
    {
        if (!shouldRender) { commands.Blit(source, destination, motionBlurMaterial, 1); return; }
        // The scene's size: the window may have changed, or the scene be drawn below window size.
        blurTextureSize = BlurSize(source.width, source.height);
        var blur = commands.GetTemporary(blurTextureSize.width, blurTextureSize.height);
        commands.Blit(source, blur, motionBlurMaterial, 0);
        motionBlurMaterial.SetTexture("_BlurTex", blur);
        commands.Blit(source, destination, motionBlurMaterial, 1);
        commands.ReleaseTemporary(blur);
        shouldRender = false;
    }
}
