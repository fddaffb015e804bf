/*
 * Compares Easing.Evaluate with values worked out for chosen curves, then checks that each member
 * of Ease starts at 0 and ends at 1.
 */
using Splinerush.Engine.Tweening;
using Xunit;

namespace Splinerush.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// The rows can be checked by hand: InOutQuad at 0.25 is 2 * 0.25² = 0.125, and at 0.75 it
    /// mirrors to 1 - 0.125 = 0.875. InBounce at 0.5 is 1 - 0.765625, the mirror of OutBounce.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]   // dips below the start
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]   // overshoots the end
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.75f, 1.0996818f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]    // first touch down
    [InlineData(Ease.OutBounce, 0.8f, 0.94f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    public void KnownValues(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    /// <summary>
    /// Builds the cases from the enum itself, so a newly added ease is tested without editing this
    /// class.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseRunsFromZeroToOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }
}
