/*
 * Runs the reduce-motion switch against the speed lines, motion blur, shield hit colour and menu
 * pop-ups, in both positions, so that an effect softened on purpose is told apart from one that
 * does not work at all. The wind and pop-up tests set the static switch and then step a headless
 * host, while the shield test passes the switch as an argument and compares colours without a
 * frame being run. The switch outlives each test object, so Dispose has to put it back.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Access;
using Splinerush.Game.Menus.Widgets;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.Access;

/// <summary>REDUCE MOTION: each moving or flashing effect is off or softened while it is on, and back when it is off.</summary>
public sealed class ReduceMotionTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose()
    {
        // Static state: left on, it would carry over into the next test and make
        // IsOffUntilTurnedOn depend on the running order.
        AccessSettings.ReduceMotion = false;
        host.Dispose();
    }

    [Fact]
    public void IsOffUntilTurnedOn() => Assert.False(AccessSettings.ReduceMotion);

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void NoSpeedLines(bool reduce, bool playing)
    {
        AccessSettings.ReduceMotion = reduce;
        var car = new SceneObject("Car").AddComponent<VehicleMovement>();
        var wind = RaceEffects.AddWind(new SceneObject("Main Camera").transform, car, 150f);
        car.surfaceSpeed = 200f;
        host.Step(2);
        Assert.Equal(playing, wind.particleIsPlaying);
        Assert.Equal(playing, wind.particleSystem.isEmitting);
    }

    [Fact]
    public void NoMotionBlurWhateverItsOwnSwitch()
    {
        Assert.True(AccessSettings.MotionBlurOn(true));
        AccessSettings.ReduceMotion = true;
        Assert.False(AccessSettings.MotionBlurOn(true));
        Assert.False(AccessSettings.MotionBlurOn(false));
    }

    // WCAG 2.3.1: a change of a tenth or more of the relative luminance is a flash.
    static float Luminance(Color c)
    {
        // Undoes the sRGB curve first, because the luminance weights apply to linear light, not to
        // stored channel values.
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.r) + 0.7152f * Lin(c.g) + 0.0722f * Lin(c.b);
    }

    /// <summary>
    /// Plain alpha blend on an opaque background: a top alpha of 0.32 keeps 68 % of the colour
    /// under it.
    /// </summary>
    static Color Over(Color top, Color under) => new(
        under.r + (top.r - under.r) * top.a, under.g + (top.g - under.g) * top.a, under.b + (top.b - under.b) * top.a, 1f);

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheShieldHitIsNoFlash(bool reduce, bool flashes)
    {
        var bubble = new Color(0.39f, 0.82f, 1f, 0.32f);
        // Over the dark road, the sky and a light kerb: the largest change the hit makes anywhere.
        float change = new[] { Color.FromHex("3A3F4B"), Color.FromHex("8EC9F0"), Color.FromHex("E8E8E8") }
            .Max(under => MathF.Abs(Luminance(Over(PlayerCarEffects.HitFlashColour(reduce), under)) - Luminance(Over(bubble, under))));
        // The largest change decides, so a single background reaching 0.1 counts as a flash, and
        // the reduced colour must stay below that on all three.
        Assert.Equal(flashes, change >= 0.1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PopupsGrowWithoutOvershootAndNothingSwings(bool reduce)
    {
        AccessSettings.ReduceMotion = reduce;
        var card = new SceneObject("Card");
        // Both components are added while the card is inactive, so they come to life together,
        // with the switch already set.
        card.SetActive(false);
        card.AddComponent<PopIn>();
        var wobble = card.AddComponent<UiWobble>();
        card.SetActive(true);
        wobble.Play();
        // The extremes are gathered after each step, since an overshoot or swing is over by the
        // time the card has settled.
        float least = 1f, most = 0f, turned = 0f;
        for (int i = 0; i < 60; i++)
        {
            host.Step(1);
            least = MathF.Min(least, card.transform.LocalScale.X);
            most = MathF.Max(most, card.transform.LocalScale.X);
            turned = MathF.Max(turned, MathF.Abs(card.transform.LocalRotation.Z));
        }
        // Either way the card must have come to rest at full size within the 60 steps.
        Assert.Equal(1f, card.transform.LocalScale.X, 3);
        if (reduce)
        {
            Assert.True(least >= PopIn.SoftFromScale - 1e-3f, $"grew from {least}");
            Assert.True(most <= 1.0001f, $"overshot to {most}");
            Assert.Equal(0f, turned);
        }
        else
        {
            Assert.True(most > 1.01f, "the full animation overshoots");
            Assert.True(turned > 0.01f, "the full animation swings");
        }
    }
}
