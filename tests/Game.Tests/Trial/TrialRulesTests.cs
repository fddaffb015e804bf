using System.Globalization;
using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Data;
using Splinerush.Game.Trial;
using Xunit;

namespace Splinerush.Game.Tests.Trial;

/// <summary>The start of a run, the splits, and the daily challenge's pick and pay.</summary>
public class TrialRulesTests
{
    const float Dt = 0.02f;
    static int Step(float seconds) => (int)MathF.Round(seconds / Dt);

    /// <summary>Walks the countdown from step 0, the throttle held over [from, to) seconds; what the start became.</summary>
    static (LaunchRules.Launch launch, List<(int step, TrialEvent e)> events) Start(float from, float to, float until = 4f)
    {
        var run = new TrialRun();
        run.BeginCountdown(0);
        var events = new List<(int, TrialEvent)>();
        for (int s = 0; s <= Step(until); s++)
        {
            float t = s * Dt;
            var e = run.Step(s, t >= from && t < to);
            if (e != TrialEvent.None) events.Add((s, e));
        }
        return (run.launch, events);
    }

    [Theory]
    [InlineData(2.86f, 9f, LaunchRules.Launch.Perfect)]   // pressed 0.14 s before GO, held through it
    [InlineData(3.00f, 9f, LaunchRules.Launch.Perfect)]   // on GO
    [InlineData(3.12f, 9f, LaunchRules.Launch.Perfect)]   // just after GO
    [InlineData(2.50f, 9f, LaunchRules.Launch.Normal)]    // pressed during "1", too early for the launch
    [InlineData(3.30f, 9f, LaunchRules.Launch.Normal)]    // late
    [InlineData(1.50f, 9f, LaunchRules.Launch.Stall)]     // held before "1"
    [InlineData(0.50f, 1.0f, LaunchRules.Launch.Stall)]   // a jump start let go again still stalls
    public void TheStartIsJudgedByWhenTheThrottleWentDown(float from, float to, LaunchRules.Launch expected)
    {
        using var host = new HeadlessHost();
        Assert.Equal(expected, Start(from, to).launch);
    }

    [Fact]
    public void GoComesAtThreeSecondsAndAStallHoldsHalfASecond()
    {
        using var host = new HeadlessHost();
        var (_, stall) = Start(1f, 9f);
        Assert.Equal(new[] { (Step(3f), TrialEvent.Go), (Step(3.5f), TrialEvent.StallOver) }, stall);
        var (_, late) = Start(3.1f, 9f);
        Assert.Equal(new[] { (Step(3f), TrialEvent.Go), (Step(3.1f), TrialEvent.Launch) }, late);
        var (_, normal) = Start(5f, 9f);
        Assert.Equal(new[] { (Step(3f), TrialEvent.Go) }, normal);
    }

    [Fact]
    public void SplitsCompareWithTheStoredBestRunGateByGate()
    {
        var board = new SplitBoard();
        board.Reset(new[] { 200f, 450f, 700f }, new[] { 5_000, 11_000, 16_500 });
        Assert.False(board.Pass(150f, 4_000, out _, out _));
        Assert.True(board.Pass(201f, 4_580, out int g, out int? d));
        Assert.Equal((0, -420), (g, d));
        Assert.False(board.Pass(300f, 6_000, out _, out _));
        board.Pass(460f, 12_100, out g, out d);
        Assert.Equal((1, 1_100), (g, d));
        Assert.Null(board.Splits()); // not every gate yet
        board.Pass(701f, 16_000, out _, out _);
        Assert.Equal(new[] { 4_580, 12_100, 16_000 }, board.Splits());
        board.Restart();
        Assert.Equal(0, board.Passed);

        // Without a stored best (or one from another road) there is nothing to compare with.
        board.Reset(new[] { 200f, 450f }, new[] { 5_000 });
        board.Pass(201f, 4_580, out _, out d);
        Assert.Null(d);
    }

    [Theory]
    [InlineData(-420, "\u22120.42")]
    [InlineData(1_100, "+1.10")]
    [InlineData(0, "+0.00")]
    [InlineData(-12_345, "\u221212.35")]
    public void ASplitReadsWithATrueMinusInAnyCulture(int ms, string text)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            foreach (var c in new[] { "en-US", "de-DE", "fr-FR", "ar-SA" })
            {
                CultureInfo.CurrentCulture = new CultureInfo(c);
                Assert.Equal(text, SplitBoard.DeltaText(ms));
            }
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void TheDailyLevelIsTheSameForADateUnderAnyCultureAndTimeZone()
    {
        var before = CultureInfo.CurrentCulture;
        var instant = new DateTimeOffset(2027, 1, 4, 23, 30, 0, TimeSpan.Zero);
        var day = DateOnly.FromDateTime(instant.UtcDateTime);
        int level = DailyChallenge.LevelFor(day, 40);
        try
        {
            foreach (var c in new[] { "en-US", "th-TH", "ar-SA", "fa-IR", "ja-JP", "" })
            {
                CultureInfo.CurrentCulture = c == "" ? CultureInfo.InvariantCulture : new CultureInfo(c);
                foreach (var offset in new[] { -12, -5, 0, 5.5, 9, 14 })
                {
                    // The same moment seen on a clock anywhere: the UTC date decides.
                    var local = instant.ToOffset(TimeSpan.FromHours(offset));
                    using var scope = new DataTestScope(local.UtcDateTime, culture: c == "" ? "en-US" : c);
                    Assert.Equal(day, DailyChallenge.Today());
                    Assert.Equal(level, DailyChallenge.LevelFor(DailyChallenge.Today(), 40));
                    Assert.Equal("daily-2027-01-04-x", DailyChallenge.RecordId(DailyChallenge.Today(), "x"));
                }
            }
        }
        finally { CultureInfo.CurrentCulture = before; }
        // Every shipped level comes up, and consecutive days are not all the same.
        var seen = Enumerable.Range(0, 400).Select(i => DailyChallenge.LevelFor(day.AddDays(i), 40)).ToHashSet();
        Assert.Equal(40, seen.Count);
        Assert.All(seen, l => Assert.InRange(l, 1, 40));
    }

    [Fact]
    public void TheDailyPaysOnceADayEvenWithTheClockSetBack()
    {
        using var scope = new DataTestScope(new DateTime(2027, 1, 4, 10, 0, 0));
        UserData.Load(false);
        var book = MedalBook.current;
        Assert.True(book.PayDaily(DailyChallenge.Today()));
        Assert.False(book.PayDaily(DailyChallenge.Today()));
        scope.Advance(TimeSpan.FromDays(1));
        Assert.True(book.PayDaily(DailyChallenge.Today()));
        UserData.Save();
        // The clock is set back a day and the game restarted: the day already paid pays nothing.
        scope.Now = new DateTime(2027, 1, 4, 18, 0, 0);
        scope.Restart();
        UserData.Load(false);
        Assert.True(MedalBook.current.DailyPaid(DailyChallenge.Today()));
        Assert.False(MedalBook.current.PayDaily(DailyChallenge.Today()));
        Assert.Equal("07:42:05", DailyChallenge.CountdownText(DailyChallenge.UntilNext(new DateTime(2027, 1, 4, 16, 17, 55, DateTimeKind.Utc))));
    }
}
