/*
 * Checks how components join and leave the lists that drawing reads, along with a few values
 * derived for drawing. Renderers, lights and blob shadows register with RenderWorld.Current, and
 * post-process effects register with the camera on their own object. Both follow the enabled or
 * active state, so the tests toggle it and read the lists again.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Xunit;

namespace Splinerush.Engine.Tests.Rendering;

public class RenderWorldTests
{
    [Fact]
    public void CloningALiveObjectRegistersTheCloneBesideTheOriginal()
    {
        using var host = new HeadlessHost();
        var car = new SceneObject("Car");
        car.AddComponent<MeshFilter>();
        var r = car.AddComponent<MeshRenderer>();
        var light = car.AddComponent<Light>();
        var shadow = car.AddComponent<BlobShadow>();
        var copy = SceneObject.Instantiate(car);
        var world = RenderWorld.Current;
        Assert.Equal(2, world.renderers.Count);
        Assert.Equal(2, world.lights.Count);
        Assert.Equal(2, world.blobShadows.Count);
        // Disabling the copy must not take the original out (the clone starts with the original's slot number).
        copy.SetActive(false);
        // The original is still found in each list, and a renderer count of 1 shows that the copy
        // did leave.
        Assert.True(world.renderers.Contains(r));
        Assert.True(world.lights.Contains(light));
        Assert.True(world.blobShadows.Contains(shadow));
        Assert.Equal(1, world.renderers.Count);
    }

    [Fact]
    public void EffectsJoinTheirCameraInOrderWhileEnabled()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Cam");
        var cam = o.AddComponent<Camera>();
        var late = o.AddComponent<PostProcessEffect>(); late.effectOrder = 5; late.material = new Material(ShaderNames.Blit);
        var early = o.AddComponent<PostProcessEffect>(); early.effectOrder = 1;
        Assert.Equal(2, cam.PostProcesses.Count);
        // The order is read when an effect joins, so set it and re-enable.
        late.enabled = false; early.enabled = false; late.enabled = true; early.enabled = true;
        // The late effect was enabled first, so its second place comes from effectOrder and not
        // from the order of joining.
        Assert.Same(early, cam.PostProcesses[0]);
        Assert.True(cam.HasActivePostProcess); // the late one has a material
        late.enabled = false;
        Assert.False(cam.HasActivePostProcess); // the early one has none: nothing to draw
        Assert.Single(cam.PostProcesses);
    }

    [Fact]
    public void BoundsTransformedHoldTheTurnedAndScaledBox()
    {
        var b = new Bounds(new Vector3(1, 0, 0), new Vector3(2, 2, 2));
        // The matrices apply from left to right: scale, turn, then move.
        var m = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromQuaternion(Mathf.AngleAxis(45f, Mathf.Up)) * Matrix4x4.CreateTranslation(0, 5, 0);
        var t = b.Transformed(m);
        // The 2 m box becomes 4 m, so its half diagonal is 2√2 ≈ 2.83 and its turned width about
        // 5.66. Height is unaffected by a turn about the up axis and stays 4.
        float half = 2f * MathF.Sqrt(2f); // a 4 m square turned 45 degrees spans its diagonal
        Assert.Equal(half * 2f, t.size.X, 3);
        Assert.Equal(4f, t.size.Y, 3);
        Assert.True(Vector3.Distance(Vector3.Transform(b.center, m), t.center) < 1e-4f);
        b.Encapsulate(new Vector3(-5, 0, 0));
        // The box spanned x 0 to 2 and grows only on the side of the new point. The unchanged
        // maximum also shows that Transformed left the box itself alone.
        Assert.Equal(-5f, b.min.X); Assert.Equal(2f, b.max.X);
    }

    [Fact]
    public void TextMeshVersionChangesOnlyWithTheText()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("Tag").AddComponent<TextMesh>();
        int v = t.Version;
        t.text = "PLAYER";
        Assert.True(t.Version > v);
        v = t.Version;
        // Setting equal text must keep the version, so a reader comparing versions sees no change.
        t.text = "PLAYER";
        Assert.Equal(v, t.Version);
        // Null is stored as an empty string, so readers of text need no null check.
        t.text = null;
        Assert.Equal("", t.text);
        Assert.Contains(t, RenderWorld.Current.renderers.Items.ToArray());
    }

    [Fact]
    public void SpriteRendererSizeComesFromPixelsPerUnit()
    {
        using var host = new HeadlessHost();
        var sr = new SceneObject("Flag").AddComponent<SpriteRenderer>();
        sr.sprite = new Sprite(new Texture2D(64, 32)) { pixelsPerUnit = 32 };
        // 64 / 32 = 2 units wide and 32 / 32 = 1 unit high.
        Assert.Equal(new Vector2(2, 1), sr.size);
    }
}
