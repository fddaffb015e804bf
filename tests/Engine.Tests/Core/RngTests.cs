/*
 * Checks the ranges, seeding and chance of Rng by drawing many values. Float ranges include both
 * ends, while int ranges leave out the top. The generator is static, so tests that depend on
 * particular draws seed it first and then see the same sequence on each run.
 */
using Xunit;

namespace Splinerush.Engine.Tests.Core;

public class RngTests
{
    // With this seed both the lowest and the highest of the 2^24 + 1 steps come up within 200 000 draws.
    const int SeedReachingBothEnds = 312;
    const int Draws = 200_000;

    [Theory]
    [InlineData(-2f, 3f)]
    [InlineData(-67.75307f, 73.356026f)] // min + (max - min) * 1 rounds to just above max
    [InlineData(0f, 1f)]
    [InlineData(-1000.5f, -999.25f)]
    public void FloatRangeReachesBothEndsAndNeverLeaves(float min, float max)
    {
        Rng.Seed(SeedReachingBothEnds);
        bool sawMin = false, sawMax = false;
        for (int i = 0; i < Draws; i++)
        {
            float v = Rng.Range(min, max);
            Assert.InRange(v, min, max);
            // Exact equality is intended: the end itself has to be drawn, not a value close to it.
            sawMin |= v == min;
            sawMax |= v == max;
        }
        Assert.True(sawMin, "min never came up");
        Assert.True(sawMax, "max never came up");
    }

    [Fact]
    public void FloatRangeWithSameEndsIsThatValue()
    {
        Rng.Seed(1);
        Assert.Equal(2.5f, Rng.Range(2.5f, 2.5f));
    }

    [Fact]
    public void ReversedFloatRangeStaysBetween()
    {
        Rng.Seed(5);
        for (int i = 0; i < 1000; i++) Assert.InRange(Rng.Range(3f, -1f), -1f, 3f);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(10, 11)]
    public void IntRangeExcludesTheTop(int min, int max)
    {
        Rng.Seed(9);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++) seen.Add(Rng.Range(min, max));
        // Comparing with the full ordered list shows both that no value is missing and that none
        // is outside; for (-2, 2) it is -2, -1, 0, 1.
        Assert.Equal(Enumerable.Range(min, max - min), seen.OrderBy(x => x));
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(7, 2)]
    public void EmptyIntRangeGivesMin(int min, int max)
    {
        // No seed is set, since the result must be min whatever state the generator is in.
        Assert.Equal(min, Rng.Range(min, max));
    }

    [Fact]
    public void SameSeedRepeatsAndOtherSeedDiffers()
    {
        float[] Run(int seed)
        {
            Rng.Seed(seed);
            // Alternating float and int draws checks that both overloads repeat as one sequence;
            // the ints widen to float.
            return Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? Rng.Range(0f, 10f) : Rng.Range(0, 1000)).ToArray();
        }
        Assert.Equal(Run(123), Run(123));
        Assert.NotEqual(Run(123), Run(124));
    }

    [Fact]
    public void ChanceAtTheEdges()
    {
        Rng.Seed(SeedReachingBothEnds);
        for (int i = 0; i < Draws; i++)
        {
            Assert.True(Rng.Chance(1f));
            Assert.False(Rng.Chance(0f));
        }
    }
}
