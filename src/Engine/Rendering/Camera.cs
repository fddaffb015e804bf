using System.Numerics;

namespace Splinerush.Engine.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A perspective view of the world. Matrices are row-vector (System.Numerics) matrices:
/// <c>Vector4.Transform(p, worldToCameraMatrix * projectionMatrix)</c> gives clip coordinates. Camera space looks
/// along +z; clip depth runs from −1 at the near plane to 1 at the far plane.
/// </summary>
public sealed class Camera : Component, IRegistered
{
    public const string MainCameraTag = "MainCamera";

    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    /// <summary>Layers drawn: bit n set draws objects on layer n.</summary>
    public int cullingMask = ~0;
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Cameras draw in ascending depth; later ones draw over earlier ones.</summary>
    public float depth;
    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture targetTexture;
    /// <summary>Part of the target drawn into, in 0..1 of its size: x, y (from the bottom), width, height.</summary>
    public Vector4 rect = new(0, 0, 1, 1);

    int registryIndex = -1;
    int IRegistered.RegistryIndex { get => registryIndex; set => registryIndex = value; }
    List<IPostProcess> postProcesses = new();

    /// <summary>The enabled camera tagged "MainCamera" (else the first enabled camera), or null.</summary>
    public static Camera main
    {
        get
        {
            var cams = RenderWorld.Current.cameras;
            Camera first = null;
            for (int i = 0; i < cams.Count; i++)
            {
                if (cams[i].CompareTag(MainCameraTag)) return cams[i];
                first ??= cams[i];
            }
            return first;
        }
    }

    public static int allCamerasCount => RenderWorld.Current.cameras.Count;

    public int pixelWidth => Math.Max(1, (int)MathF.Round((targetTexture?.width ?? Screen.width) * rect.Z));
    public int pixelHeight => Math.Max(1, (int)MathF.Round((targetTexture?.height ?? Screen.height) * rect.W));
    /// <summary>Width over height of what the camera draws into, so the view never stretches.</summary>
    public float aspect => pixelWidth / (float)pixelHeight;

    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var rot = Quaternion.Inverse(transform.Rotation);
            return Matrix4x4.CreateTranslation(-transform.Position) * Matrix4x4.CreateFromQuaternion(rot);
        }
    }

    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(transform.Rotation) * Matrix4x4.CreateTranslation(transform.Position);

    public Matrix4x4 projectionMatrix => Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    public Matrix4x4 viewProjectionMatrix => worldToCameraMatrix * projectionMatrix;

    /// <summary>Left-handed perspective (camera looks along +z) with clip depth −1..1.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>World point to viewport: x, y in 0..1 from the bottom left, z the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjectionMatrix);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-7f) w = 1e-7f;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, clip.W);
    }

    /// <summary>World point to screen pixels (origin bottom left, y up); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var (ox, oy) = PixelOrigin();
        return new Vector3(ox + v.X * pixelWidth, oy + v.Y * pixelHeight, v.Z);
    }

    /// <summary>Screen pixel (origin bottom left) at <c>screen.Z</c> metres in front of the camera to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (ox, oy) = PixelOrigin();
        return ViewportToWorldPoint(new Vector3((screen.X - ox) / pixelWidth, (screen.Y - oy) / pixelHeight, screen.Z));
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        var local = new Vector3((viewport.X * 2f - 1f) * t * aspect * viewport.Z, (viewport.Y * 2f - 1f) * t * viewport.Z, viewport.Z);
        return Vector3.Transform(local, cameraToWorldMatrix);
    }

    /// <summary>The ray from the camera through a screen pixel.</summary>
    public void ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction)
    {
        origin = transform.Position;
        direction = Mathf.Normalized(ScreenToWorldPoint(new Vector3(screen, 1f)) - origin);
    }

    (float, float) PixelOrigin()
    {
        float w = targetTexture?.width ?? Screen.width, h = targetTexture?.height ?? Screen.height;
        return (rect.X * w, rect.Y * h);
    }

    /// <summary>True when a sphere may be seen (a cheap test against the view's side, near and far planes).</summary>
    public bool MaybeVisible(Vector3 center, float radius)
    {
        var local = Vector3.Transform(center, worldToCameraMatrix);
        if (local.Z < nearClipPlane - radius || local.Z > farClipPlane + radius) return false;
        float ty = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f), tx = ty * aspect;
        // Distance to the side planes through the eye: |x| − z·tan, scaled by the plane normal length.
        if ((MathF.Abs(local.X) - local.Z * tx) / MathF.Sqrt(1 + tx * tx) > radius) return false;
        if ((MathF.Abs(local.Y) - local.Z * ty) / MathF.Sqrt(1 + ty * ty) > radius) return false;
        return true;
    }

    public bool Draws(int layer) => (cullingMask & (1 << (layer & 31))) != 0;

    // ---- post-processing ----

    /// <summary>Effects run on this camera's image, in ascending order; usually added by <see cref="PostProcessEffect"/>.</summary>
    public IReadOnlyList<IPostProcess> PostProcesses => postProcesses;
    public void AddPostProcess(IPostProcess effect) { if (!postProcesses.Contains(effect)) { postProcesses.Add(effect); SortEffects(); } }
    public void RemovePostProcess(IPostProcess effect) => postProcesses.Remove(effect);

    void SortEffects()
    {
        for (int i = 1; i < postProcesses.Count; i++)
            for (int j = i; j > 0 && postProcesses[j - 1].order > postProcesses[j].order; j--)
                (postProcesses[j - 1], postProcesses[j]) = (postProcesses[j], postProcesses[j - 1]);
    }

    public bool HasActivePostProcess
    {
        get { for (int i = 0; i < postProcesses.Count; i++) if (postProcesses[i].isActive) return true; return false; }
    }

    protected internal override void OnEnable() => RenderWorld.Current.cameras.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.cameras.Remove(this);

    /// <summary>The image a host draws this camera into before its post effects; the camera owns it.</summary>
    public RenderTexture sceneImage;

    protected internal override void OnDestroy()
    {
        sceneImage?.Dispose();
        sceneImage = null;
    }

    protected internal override void OnCloned(Component source)
    {
        registryIndex = -1;
        sceneImage = null;
        // The clone's effects add themselves when they are enabled.
        postProcesses = new List<IPostProcess>();
    }
}
