/*
 * Checks the three countdown formats, which print the components of a TimeSpan and not its totals,
 * so larger units a format lacks are dropped.
 */
using Splinerush.Game.Menus;
using Xunit;

namespace Splinerush.Game.Tests.Menus;

public sealed class CountdownTextTests
{
    [Theory]
    [InlineData(0, 1, 30, "01:30")]
    [InlineData(2, 5, 0, "05:00")]   // hours are not shown
    [InlineData(0, 0, 0, "00:00")]
    [InlineData(0, 59, 59, "59:59")]
    [InlineData(0, 0, 7, "00:07")]
    public void TimedBonusShowsMinutesAndSeconds(int h, int m, int s, string expected)
        => Assert.Equal(expected, GameStartView.BonusText(new TimeSpan(h, m, s)));

    /// <summary>
    /// Minutes are cut, not rounded: 29 days 23:59 stays at 23h. The trailing blank belongs to the
    /// text.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 0, "01d 05h ")]
    [InlineData(29, 23, 59, "29d 23h ")]
    [InlineData(0, 0, 30, "00d 00h ")]
    [InlineData(12, 0, 0, "12d 00h ")]
    public void SeasonShowsDaysAndHoursEndingWithABlank(int d, int h, int m, string expected)
        => Assert.Equal(expected, GameStartView.SeasonText(new TimeSpan(d, h, m, 0)));

    /// <summary>
    /// Negating 1 day 5 hours makes both components negative, so each carries its own sign.
    /// </summary>
    [Fact]
    public void PastSeasonEndIsWrittenWithMinusSigns()
        => Assert.Equal("-01d -05h ", GameStartView.SeasonText(-new TimeSpan(1, 5, 0, 0)));

    [Theory]
    [InlineData(23, 59, 58, "23h 59m 58s ")]
    [InlineData(0, 0, 0, "00h 00m 00s ")]
    [InlineData(1, 2, 3, "01h 02m 03s ")]
    [InlineData(24, 0, 0, "00h 00m 00s ")] // hours of the day
    public void DailyWaitShowsHoursMinutesSeconds(int h, int m, int s, string expected)
        => Assert.Equal(expected, PN_DailyBonus.WaitText(new TimeSpan(h, m, s)));
}
