using Splinerush.Engine;
using Splinerush.Engine.Rendering;

namespace Splinerush.Game;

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

/// <summary>Turns a preview model slowly about the vertical axis while it is shown.</summary>
public sealed class PreviewTurntable : Component
{
    public float degreesPerSecond = 40f;

    protected internal override void Update()
        => transform.LocalRotation = Mathf.AngleAxis(degreesPerSecond * Time.unscaledDeltaTime, System.Numerics.Vector3.UnitY) * transform.LocalRotation;
}
