/*
 * Runs tweens on transforms in a HeadlessHost and checks where they stand after a counted number
 * of frames. Time moves only when host.Step is called, so a duration in seconds becomes an exact
 * frame count and half-way values can be predicted. The shake tests seed Rng first where the
 * random path matters, and measure how far the scale strays from its resting value. Whatever a
 * shake does on the way, it must end at the scale it began with.
 */
using System.Numerics;
using Splinerush.Engine.Tweening;
using Xunit;

namespace Splinerush.Engine.Tests.Tweening;

public class TransformTweenTests
{
    /// <summary>
    /// A power of two, so frame times add up without rounding: 16 steps are exactly 0.25 s and 64
    /// are exactly 1 s.
    /// </summary>
    const float Frame = 1f / 64f;

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ScalePositionAndRotationReachTheirEnds()
    {
        using var host = new HeadlessHost(Frame);
        var parent = new SceneObject("p").transform;
        // The offset parent makes local and world positions differ, so mixing the two up would
        // show.
        parent.Position = new Vector3(5, 0, 0);
        var t = new SceneObject("t", parent).transform;

        t.TweenScale(2f, 0.5f).SetEase(Ease.Linear);
        t.TweenLocalPosition(new Vector3(0, 4, 0), 0.5f).SetEase(Ease.Linear);
        // This one keeps the default ease, so it is checked at its end and not half way.
        var rot = t.TweenLocalRotation(Mathf.Euler(0, 90, 0), 0.5f);
        Assert.Same(t, rot.Target);
        host.Step(16);
        // Half of 0.5 s has passed with linear easing: scale 1 to 2 stands at 1.5, and height 0 to
        // 4 stands at 2.
        Near(new Vector3(1.5f), t.LocalScale);
        Near(new Vector3(0, 2, 0), t.LocalPosition);
        host.Step(16);
        Near(new Vector3(2f), t.LocalScale);
        Near(new Vector3(5, 4, 0), t.Position);
        Assert.True(Mathf.Angle(Mathf.Euler(0, 90, 0), t.LocalRotation) < 0.01f);

        t.TweenPosition(Vector3.Zero, 0.25f);
        t.TweenRotation(Quaternion.Identity, 0.25f);
        host.Step(16);
        Near(Vector3.Zero, t.Position);
        // The world target was zero, so the local position must cancel the parent's 5.
        Near(new Vector3(-5, 0, 0), t.LocalPosition);
        Assert.True(Mathf.Angle(Quaternion.Identity, t.Rotation) < 0.01f);
    }

    [Fact]
    public void EulerTweenCanSpinAWholeTurn()
    {
        using var host = new HeadlessHost(Frame);
        var t = new SceneObject("t").transform;
        // The angles themselves are interpolated. As quaternions, 0 and 360 degrees are the same
        // rotation, so blending those would not move at all.
        t.TweenLocalEulerAngles(new Vector3(0, 360, 0), 1f).SetEase(Ease.Linear);
        host.Step(32);
        Near(Mathf.Back, t.Forward); // half way is half a turn
        host.Step(32);
        Near(Mathf.Forward, t.Forward);
    }

    [Fact]
    public void KillTweensOnTransform()
    {
        using var host = new HeadlessHost(Frame);
        var t = new SceneObject("t").transform;
        var other = new SceneObject("o").transform;
        t.TweenScale(3f, 1f);
        t.TweenLocalPosition(Vector3.One, 1f);
        other.TweenScale(3f, 1f);
        // Four frames are 1/16 s, so all three tweens are still running when the kill comes. With
        // complete set, the two on t jump to their ends and are counted, while the other
        // transform's tween carries on.
        host.Step(4);
        Assert.Equal(2, t.KillTweens(complete: true));
        Near(new Vector3(3f), t.LocalScale);
        Near(Vector3.One, t.LocalPosition);
        Assert.True(Tween.IsTweening(other));
    }

    [Fact]
    public void ShakeScaleJoltsWithinStrengthAndSettlesBack()
    {
        using var host = new HeadlessHost(Frame);
        Rng.Seed(7);
        var t = new SceneObject("t").transform;
        // A resting scale other than 1 shows that the shake is added around the current scale.
        t.LocalScale = new Vector3(2f);
        var strength = new Vector3(0.5f, 0.25f, 0f);
        var shake = t.ShakeScale(1f, strength, vibrato: 10, randomness: 90f);
        Assert.Same(t, shake.Target);
        float maxX = 0f, maxY = 0f, maxZ = 0f, late = 0f;
        int changes = 0; var last = t.LocalScale;
        for (int i = 0; i < 64; i++)
        {
            host.Step();
            var d = t.LocalScale - new Vector3(2f);
            maxX = MathF.Max(maxX, MathF.Abs(d.X)); maxY = MathF.Max(maxY, MathF.Abs(d.Y)); maxZ = MathF.Max(maxZ, MathF.Abs(d.Z));
            // Samples the last eighth of the shake but leaves out the final frame, where the scale
            // is already back at rest and would prove nothing.
            if (i >= 56 && i < 63) late = MathF.Max(late, d.Length());
            if (t.LocalScale != last) changes++;
            last = t.LocalScale;
        }
        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.True(shake.IsComplete);
        // The upper bounds are the strength on each axis; the lower ones make sure the shake moved
        // at all. Z has strength 0 and must stay exactly still.
        Assert.InRange(maxX, 0.05f, 0.5f + 1e-4f);
        Assert.InRange(maxY, 0.02f, 0.25f + 1e-4f);
        Assert.Equal(0f, maxZ);
        // More than 50 changes in 64 frames mean continuous motion rather than a few jumps between
        // held poses.
        Assert.True(changes > 50);
        Assert.True(late < 0.1f, $"still shaking hard at the end: {late}"); // fades out
    }

    [Fact]
    public void ShakeWithSameSeedRepeats()
    {
        // Each run gets its own host and reseeds Rng, so nothing carries over from the first run
        // to the second. The 16 frames cover the first half of the shake, while it is still
        // moving.
        Vector3[] Run()
        {
            using var host = new HeadlessHost(Frame);
            Rng.Seed(42);
            var t = new SceneObject("t").transform;
            t.ShakeScale(0.5f, 1f);
            var seen = new Vector3[16];
            for (int i = 0; i < seen.Length; i++) { host.Step(); seen[i] = t.LocalScale; }
            return seen;
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void ShakeWithoutFadeKeepsItsStrength()
    {
        using var host = new HeadlessHost(Frame);
        Rng.Seed(3);
        var t = new SceneObject("t").transform;
        t.ShakeScale(1f, 1f, vibrato: 8, randomness: 0f, fadeOut: false);
        float late = 0f;
        // Looks at frames 41 to 56 of 64, late enough for a fade to have cut the swing well below
        // 0.9 of its strength.
        for (int i = 0; i < 64; i++) { host.Step(); if (i >= 40 && i < 56) late = MathF.Max(late, (t.LocalScale - Vector3.One).Length()); }
        Assert.True(late > 0.9f, $"faded although asked not to: {late}");
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void RepeatedShakesDoNotDriftTheScale()
    {
        using var host = new HeadlessHost(Frame);
        Rng.Seed(11);
        var t = new SceneObject("t").transform;
        var first = t.ShakeScale(1f, 0.5f);
        host.Step(5);
        Assert.NotEqual(Vector3.One, t.LocalScale);
        // Starting a shake while another runs must finish the first and put its scale back at
        // once. Otherwise the new shake would take the jolted scale as its rest, and each repeat
        // would drift further.
        var second = t.ShakeScale(0.25f, 0.5f);
        Assert.True(first.IsComplete);
        Assert.Equal(Vector3.One, t.LocalScale);
        host.Step(3);
        t.ShakeScale(0.25f, 0.5f);
        // The last shake lasts 0.25 s, or 16 frames, so 20 frames see it finished.
        host.Step(20);
        Assert.True(second.IsComplete);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void ShakeTakesAnEase()
    {
        using var host = new HeadlessHost(Frame);
        var t = new SceneObject("t").transform;
        // The chained calls return the shake itself, so it can be checked afterwards. Its callback
        // starts a new tween on the same transform while tweens are being updated, and that one is
        // what IsTweening finds after frame 32.
        var shake = t.ShakeScale(0.5f, 1f).SetEase(Ease.OutQuad).OnComplete(() => t.TweenLocalPosition(Vector3.One, 0.1f));
        host.Step(32);
        Assert.True(shake.IsComplete);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.True(Tween.IsTweening(t));
    }
}
