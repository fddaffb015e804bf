/*
 * Checks the camera's mapping between world and screen, its clip-space matrix, its visibility test
 * and how the main camera is chosen. MakeCamera puts a camera with known lens values into the
 * scene of a HeadlessHost, whose screen size sets the pixel range and aspect unless a target
 * texture replaces it. Expected pixels come from working the perspective by hand.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Xunit;

namespace Splinerush.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The default fov of 90 makes half the view's height equal to the depth, since tan 45 is 1,
    /// which keeps expected pixels easy to work out.
    /// </summary>
    static Camera MakeCamera(Vector3 position, Quaternion rotation, float fov = 90f)
    {
        var o = new SceneObject("Cam");
        o.transform.SetPositionAndRotation(position, rotation);
        var c = o.AddComponent<Camera>();
        c.fieldOfView = fov; c.nearClipPlane = 0.5f; c.farClipPlane = 500f;
        return c;
    }

    [Theory]
    // Screen 540 x 960, vertical fov 90: at 10 m ahead the view is 20 m tall and 11.25 m wide.
    [InlineData(0f, 0f, 10f, 270f, 480f, 10f)]
    [InlineData(0f, 10f, 10f, 270f, 960f, 10f)]
    [InlineData(0f, -5f, 10f, 270f, 240f, 10f)]
    [InlineData(5.625f, 0f, 10f, 540f, 480f, 10f)]
    [InlineData(-2.8125f, 0f, 10f, 135f, 480f, 10f)]
    [InlineData(1f, 1f, 2f, 510f, 720f, 2f)]
    public void WorldToScreenPointOfKnownPoints(float x, float y, float z, float sx, float sy, float depth)
    {
        // For (1, 1, 2) the view is 2 m high and 1.125 m wide to each side of its centre, so x =
        // 270 + 270 / 1.125 = 510 and y = 480 + 480 / 2 = 720. Screen y grows upward, and z
        // carries the depth in metres.
        using var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, s.X, 2);
        Assert.Equal(sy, s.Y, 2);
        Assert.Equal(depth, s.Z, 3);
    }

    [Fact]
    public void TurnedAndMovedCameraSeesItsForwardAtTheCentre()
    {
        using var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        var cam = MakeCamera(new Vector3(5, 2, 5), Mathf.AngleAxis(90f, Mathf.Up)); // looks along +x
        // The point lies 20 m along +x from the camera, so it lands at the centre with depth 20.
        var s = cam.WorldToScreenPoint(new Vector3(25, 2, 5));
        Assert.Equal(270f, s.X, 2); Assert.Equal(480f, s.Y, 2); Assert.Equal(20f, s.Z, 3);
        // +z is on the camera's left when it looks along +x.
        Assert.True(cam.WorldToScreenPoint(new Vector3(25, 2, 8)).X < 270f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(-5, 2, 5)).Z < 0f); // behind
    }

    [Fact]
    public void ScreenToWorldPointUndoesWorldToScreenPoint()
    {
        using var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        var cam = MakeCamera(new Vector3(1, 7, -3), Mathf.Euler(20f, 35f, 0f), fov: 60f);
        var p = new Vector3(4, 2, 12);
        var s = cam.WorldToScreenPoint(p);
        // The way back needs the depth kept in s.Z, because a pixel alone fixes a ray and not a
        // point.
        Assert.True(Vector3.Distance(p, cam.ScreenToWorldPoint(s)) < 1e-3f);
        cam.ScreenPointToRay(new Vector2(s.X, s.Y), out var origin, out var dir);
        // Measured from the returned origin, so the check holds wherever along the ray that origin
        // lies.
        Assert.True(Vector3.Distance(Vector3.Normalize(p - origin), dir) < 1e-4f);
    }

    /// <summary>
    /// Depth runs from -1 at the near plane to 1 at the far plane after the division by w, with +z
    /// pointing into the view.
    /// </summary>
    [Fact]
    public void ProjectionMapsNearAndFarToClipDepthEnds()
    {
        var p = Camera.Perspective(60f, 0.5625f, 0.5f, 500f);
        var near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), p);
        var far = Vector4.Transform(new Vector4(0, 0, 500f, 1), p);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Fact]
    public void TargetTextureSetsThePixelSizeAndAspect()
    {
        using var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Assert.Equal(540f / 960f, cam.aspect, 5);
        cam.targetTexture = new RenderTexture(512, 256);
        Assert.Equal(2f, cam.aspect, 5);
        // The centre is now that of the 512 × 256 texture, not of the screen.
        Assert.Equal(new Vector3(256, 128, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));
    }

    [Fact]
    public void VisibilityTestCullsBehindAndBesideButKeepsSpheresTouchingTheView()
    {
        using var host = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Assert.True(cam.MaybeVisible(new Vector3(0, 0, 20), 1f));
        Assert.False(cam.MaybeVisible(new Vector3(0, 0, -20), 1f));
        // Beyond the far plane at 500, even with the radius added.
        Assert.False(cam.MaybeVisible(new Vector3(0, 0, 900), 1f));
        Assert.False(cam.MaybeVisible(new Vector3(30, 0, 10), 1f));
        // At depth 10 the edge is at x = 5.625. The centre lies 0.875 past it, about 0.76 measured
        // square to the slanted side plane, which is less than the radius of 1.
        Assert.True(cam.MaybeVisible(new Vector3(6.5f, 0, 10), 1f)); // just past the right edge, radius reaches in
    }

    [Fact]
    public void MainCameraPrefersTheTaggedOneAndLeavesWhenDisabled()
    {
        using var host = new HeadlessHost();
        var a = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var b = MakeCamera(Vector3.One, Quaternion.Identity);
        // With neither camera tagged, the one made first is chosen.
        Assert.Same(a, Camera.main);
        b.gameObject.tag = Camera.MainCameraTag;
        Assert.Same(b, Camera.main);
        b.gameObject.SetActive(false);
        Assert.Same(a, Camera.main);
        Assert.Equal(1, Camera.allCamerasCount);
        // Disabling the component removes a camera just as deactivating its object does, and with
        // none left the result is null.
        a.enabled = false;
        Assert.Null(Camera.main);
    }

    [Fact]
    public void CullingMaskSelectsLayers()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        // Bits 0 and 5 are set, so layer 3 is left out.
        cam.cullingMask = (1 << 0) | (1 << 5);
        Assert.True(cam.Draws(0)); Assert.True(cam.Draws(5)); Assert.False(cam.Draws(3));
    }
}
