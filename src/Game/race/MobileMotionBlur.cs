using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game;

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
    public int blurWidth, blurHeight;
    public int stepFromEnabled;
    public bool shouldRender;

    protected internal override void Awake()
    {
        cam = GetComponent<Camera>();
        material = motionBlurMaterial;
        Shader.SetGlobalTexture("_MaskTex", mask);
        blurWidth = Math.Max(1, Screen.width / Math.Max(1, filter));
        blurHeight = Math.Max(1, Screen.height / Math.Max(1, filter));
    }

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

    public override bool isActive => isActiveAndEnabled && fade > 0.001f;

    public override void OnRenderImage(RenderTexture source, RenderTexture destination, IRenderCommands commands)
    {
        if (!shouldRender) { commands.Blit(source, destination, motionBlurMaterial, 1); return; }
        blurWidth = Math.Max(1, commands.screenWidth / Math.Max(1, filter));
        blurHeight = Math.Max(1, commands.screenHeight / Math.Max(1, filter));
        var blur = commands.GetTemporary(blurWidth, blurHeight);
        commands.Blit(source, blur, motionBlurMaterial, 0);
        motionBlurMaterial.SetTexture("_BlurTex", blur);
        commands.Blit(source, destination, motionBlurMaterial, 1);
        commands.ReleaseTemporary(blur);
        shouldRender = false;
    }
}
