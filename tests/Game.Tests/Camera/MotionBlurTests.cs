/*
 * Checks the MobileMotionBlur effect: its fade, its reprojection matrix, the delay after enabling
 * and the mask around the car. The tests that need time call FixedUpdate by hand through the
 * BlurSteps extension instead of stepping the host. Each such call moves on state kept in the
 * effect, namely the last camera matrices and the step count, so the number and order of calls
 * matter.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.ChaseCamera;

public sealed class MotionBlurTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    static MobileMotionBlur Blur(out Engine.Rendering.Camera cam)
    {
        var o = new SceneObject("Main Camera");
        cam = o.AddComponent<Engine.Rendering.Camera>();
        return o.AddComponent<MobileMotionBlur>();
    }

    [Theory]
    [InlineData(2f, 0.065f, 2f)]
    [InlineData(1f, 0.065f, 1f)]
    [InlineData(0.5f, 0.0325f, 0.5f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-1f, 0f, -1f)]
    public void FadeSetsTheBlurLengthClampedAndTheBlendAsGiven(float value, float distance, float fade)
    {
        var blur = Blur(out _);
        // The length is 0.065 times the fade held between 0 and 1, so 0.5 gives 0.0325 and 2 still
        // gives 0.065. The fade itself is stored unclamped, even at 2 or -1.
        blur.SetFade(value);
        Assert.Equal(distance, blur.distance, 5);
        Assert.Equal(fade, blur.fade);
    }

    [Fact]
    public void MatrixTakesThisStepsClipSpaceToTheLastOnes()
    {
        var blur = Blur(out var cam);
        cam.transform.Position = new Vector3(0f, 3f, 0f);
        // This first step records the starting pose; without it the second would have no known
        // pose to map back to.
        blur.SendMessageFixed();
        // System.Numerics multiplies row vectors from the left, so the view matrix comes before
        // the projection.
        var previous = cam.worldToCameraMatrix * cam.projectionMatrix;
        cam.transform.Position = new Vector3(0.5f, 3f, 1.2f);
        cam.transform.Rotation = Mathf.Euler(2f, 3f, 0f);
        blur.SendMessageFixed();
        var current = cam.worldToCameraMatrix * cam.projectionMatrix;

        var world = new Vector4(2f, 0.5f, 25f, 1f);
        var clipNow = Vector4.Transform(world, current);
        var clipThen = Vector4.Transform(world, previous);
        var mapped = Vector4.Transform(clipNow, blur.currentToPreviousViewProjectionMatrix);
        // Clip coordinates give a screen place only after division by W, so the quotients are
        // compared.
        Assert.Equal(clipThen.X / clipThen.W, mapped.X / mapped.W, 4);
        Assert.Equal(clipThen.Y / clipThen.W, mapped.Y / mapped.W, 4);
        Assert.Equal(1f - blur.distance, blur.motionBlurMaterial.GetFloat("_Distance"), 5);
    }

    [Fact]
    public void BlurTextureIsDueFromTheThirdStepAfterEnabling()
    {
        var blur = Blur(out _);
        blur.SetEnabled(false);
        // Cleared by hand so that a value left from before can't pass for the effect's own answer
        // on the third step.
        blur.shouldRender = false;
        blur.SetEnabled(true);
        Assert.Equal(0, blur.stepFromEnabled);
        blur.SendMessageFixed();
        blur.SendMessageFixed();
        Assert.False(blur.shouldRender);
        blur.SendMessageFixed();
        Assert.True(blur.shouldRender);
    }
}

static class BlurSteps
{
    /// <summary>One physics step of the effect alone.</summary>
    public static void SendMessageFixed(this MobileMotionBlur blur) => blur.FixedUpdate();
}

public sealed class MotionBlurMaskTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void CarMaskIsClearOnTheCarAndFullAtTheEdges()
    {
        // On 64 pixels the centre falls at 0.5 * 64 = 32 and 0.27 * 64 = 17.28, hence pixel (32,
        // 17) for the car.
        var m = MobileMotionBlur.CarMask(new Vector2(0.5f, 0.27f), new Vector2(0.24f, 0.14f), 64);
        Assert.Equal(0f, m.GetPixel(32, 17).r, 3);  // on the car (row 0 is the screen's bottom)
        Assert.Equal(1f, m.GetPixel(0, 63).r, 3);   // top left corner
        Assert.Equal(1f, m.GetPixel(63, 0).r, 3);   // bottom right corner
        Assert.Equal(1f, m.GetPixel(32, 50).r, 3);  // the road ahead, above the car
    }
}
