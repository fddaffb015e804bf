using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game.Menus;

/// <summary>Holder of the nitro offer's 3D preview: the camera that films it.</summary>
public class NitroView : Component
{
    public Camera camera;

    public void SetCameraTargetTexture(RenderTexture renderTexture)
    {
        if (camera != null) camera.targetTexture = renderTexture;
    }
}

/// <summary>Holder of the shield offer's 3D preview: the camera that films it.</summary>
public class ShieldView : Component
{
    public Camera camera;

    public void SetCameraTargetTexture(RenderTexture renderTexture)
    {
        if (camera != null) camera.targetTexture = renderTexture;
    }
}

/// <summary>Turns a preview model about the vertical axis while it is shown: round and round, or rocking to and fro.</summary>
public sealed class PreviewTurntable : Component
{
    public float degreesPerSecond = 40f;
    /// <summary>Above zero, the model rocks this many degrees each way instead of turning round (flat models).</summary>
    public float swingDegrees;
    float phase;

    protected internal override void Update()
    {
        var up = System.Numerics.Vector3.UnitY;
        if (swingDegrees <= 0f)
        {
            transform.LocalRotation = Mathf.AngleAxis(degreesPerSecond * Time.unscaledDeltaTime, up) * transform.LocalRotation;
            return;
        }
        phase += Time.unscaledDeltaTime * degreesPerSecond / swingDegrees;
        transform.LocalRotation = Mathf.AngleAxis(swingDegrees * MathF.Sin(phase), up);
    }
}
