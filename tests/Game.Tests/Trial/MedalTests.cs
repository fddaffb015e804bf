/*
 * Checks the medal thresholds and the record of what each medal has paid. The first tests work on
 * plain values: a LevelMedals judges a finish in milliseconds, and MedalTimes proposes a set,
 * names its problem or mends it. The rest work on MedalBook, either a fresh one or the shared
 * MedalBook.current that is read after UserData.Load. Tests of the shared book open a
 * DataTestScope first; those that need stored text write it to PlayerPrefs, save, restart the
 * scope and only then load.
 */
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Splinerush.Game.Tests.Data;
using Splinerush.Game.Trial;
using Xunit;

namespace Splinerush.Game.Tests.Trial;

/// <summary>Medal times: earned, proposed, mended; the medal record: paid once each, older saves, broken entries.</summary>
public class MedalTests
{
    /// <summary>
    /// Milliseconds, rising from author to bronze. The best times in the save tests are judged
    /// against these limits too.
    /// </summary>
    static readonly LevelMedals Times = new() { author = 40_000, gold = 42_800, silver = 50_000, bronze = 60_000 };

    /// <summary>
    /// Each limit is inclusive: 60,000 ms still earns bronze and 60,001 earns nothing. Zero stands
    /// for no time, so it must not count as the fastest finish.
    /// </summary>
    [Theory]
    [InlineData(0, Medal.None)]
    [InlineData(60_001, Medal.None)]
    [InlineData(60_000, Medal.Bronze)]
    [InlineData(50_000, Medal.Silver)]
    [InlineData(42_800, Medal.Gold)]
    [InlineData(40_000, Medal.Author)]
    [InlineData(31_000, Medal.Author)]
    public void AFinishEarnsTheBestMedalItsTimeReaches(int ms, Medal medal) => Assert.Equal(medal, Times.Earned(ms));

    [Fact]
    public void TheProposalRoundsEachMedalUpToATenth()
    {
        // The expected numbers fit factors of 1.07, 1.25 and 1.5 on the author time after
        // rounding: 41,300 x 1.25 = 51,625, up to 51,700. Taken from the raw 41,234, silver would
        // come to only 51,600.
        var m = MedalTimes.Propose(41_234);
        Assert.Equal((41_300, 44_200, 51_700, 62_000), (m.author, m.gold, m.silver, m.bronze));
        Assert.Null(MedalTimes.Problem(m, 2500f));
        Assert.Equal(m.author, MedalTimes.Propose(m.author).author); // already round stays
    }

    /// <summary>
    /// Each row breaks one rule and names a piece of the reason expected for it. The second row
    /// leaves bronze unset, so it stays 0; the fourth has gold slower than silver; the last asks
    /// for 2,500 m in 10 s.
    /// </summary>
    public static IEnumerable<object[]> BadTimes() => new[]
    {
        new object[] { null, "no medal times" },
        new object[] { new LevelMedals { author = 40_000, gold = 42_800, silver = 50_000 }, "missing" },
        new object[] { new LevelMedals { author = -1, gold = 42_800, silver = 50_000, bronze = 60_000 }, "negative" },
        new object[] { new LevelMedals { author = 40_000, gold = 52_000, silver = 50_000, bronze = 60_000 }, "out of order" },
        new object[] { new LevelMedals { author = 10_000, gold = 42_800, silver = 50_000, bronze = 60_000 }, "faster than" },
    };

    [Theory]
    [MemberData(nameof(BadTimes))]
    public void UnusableTimesAreMadeFromTheLengthWithALogLine(LevelMedals bad, string why)
    {
        // The recent log is shared, so it is emptied first; the line found at the end then comes
        // from this mending.
        Log.ClearRecent();
        var m = MedalTimes.Mended(bad, 2500f, "test-level");
        Assert.Contains(why, MedalTimes.Problem(bad, 2500f));
        Assert.Null(MedalTimes.Problem(m, 2500f));
        Assert.Equal(MedalTimes.FromLength(2500f).author, m.author);
        Assert.True(m.author > MedalTimes.ImpossibleBelowMs(2500f));
        Assert.Contains(Log.Recent(), l => l.Contains("test-level") && l.Contains(why));
    }

    [Fact]
    public void EachMedalIsPaidOnceWhateverOrderItIsWonIn()
    {
        var book = new MedalBook();
        Assert.Equal(MedalBook.CoinsFor(Medal.Bronze), book.Award("l", Medal.Bronze));
        Assert.Equal(0, book.Award("l", Medal.Bronze));
        // A jump from bronze to gold pays silver and gold.
        Assert.Equal(MedalBook.CoinsFor(Medal.Silver) + MedalBook.CoinsFor(Medal.Gold), book.Award("l", Medal.Gold));
        // Silver was already paid by the jump to gold, so winning it later adds nothing.
        Assert.Equal(0, book.Award("l", Medal.Silver));
        Assert.Equal(MedalBook.CoinsFor(Medal.Author), book.Award("l", Medal.Author));
        Assert.Equal(0, book.Award("l", Medal.Author));
        // Another level pays on its own.
        Assert.Equal(MedalBook.CoinsFor(Medal.Bronze) + MedalBook.CoinsFor(Medal.Silver), book.Award("m", Medal.Silver));
        Assert.Equal(0, book.Award("m", Medal.None));
    }

    [Fact]
    public void TheAuthorTimeIsHiddenUntilGoldIsHeld()
    {
        using var scope = new DataTestScope();
        UserData.Load(false);
        var book = MedalBook.current;
        Assert.Equal(TimeTrialResultsView.HiddenTime, TimeTrialResultsView.TimeShown(Times, Medal.Author, book.Held("l", Times)));
        // Silver is the medal just below gold: it shows its own time but must still keep the
        // author time hidden.
        book.Award("l", Medal.Silver);
        Assert.False(book.AuthorShown("l", Times));
        Assert.Equal(TimeTrialResultsView.HiddenTime, TimeTrialResultsView.TimeShown(Times, Medal.Author, book.Held("l", Times)));
        Assert.Equal("50.00s", TimeTrialResultsView.TimeShown(Times, Medal.Silver, book.Held("l", Times)));
        book.Award("l", Medal.Gold);
        Assert.True(book.AuthorShown("l", Times));
        Assert.Equal("40.00s", TimeTrialResultsView.TimeShown(Times, Medal.Author, book.Held("l", Times)));
    }

    [Fact]
    public void AnOlderSaveEarnsTheMedalsItsBestTimesDeserve()
    {
        using var scope = new DataTestScope();
        // Written by a build before medals: best times only.
        PlayerPrefs.SetString(BestTimes.PrefsKey, "{\"levels\":[{\"level\":\"l\",\"ms\":49000}]}");
        PlayerPrefs.Save();
        scope.Restart();
        UserData.Load(false);
        // No medal was ever stored here. 49,000 ms is within silver's 50,000 but over gold's
        // 42,800, so the held medal follows from the best time alone.
        Assert.Equal(Medal.Silver, MedalBook.current.Held("l", Times));
        Assert.False(MedalBook.current.AuthorShown("l", Times));
        // Their first win in Time Trial pays them.
        Assert.Equal(MedalBook.CoinsFor(Medal.Bronze) + MedalBook.CoinsFor(Medal.Silver), MedalBook.current.Award("l", Medal.Silver));
        // Saving, restarting and loading again shows that the payment itself is stored, not only
        // the medal.
        UserData.Save();
        scope.Restart();
        UserData.Load(false);
        Assert.True(MedalBook.current.MedalPaid("l", Medal.Silver));
        Assert.Equal(0, MedalBook.current.Award("l", Medal.Silver));
    }

    [Fact]
    public void BrokenMedalEntriesAreDroppedAndEverythingElseIsKept()
    {
        using var scope = new DataTestScope();
        PlayerPrefs.SetString(UserData.PrefsKey, "{\"level\":7,\"cash\":900}");
        // The second split is smaller than the first, so the splits are dropped while the best
        // time beside them stays.
        PlayerPrefs.SetString(BestTimes.PrefsKey, "{\"levels\":[{\"level\":\"l\",\"ms\":41000,\"splits\":[9000,5000]}]}");
        PlayerPrefs.SetString(MedalBook.PrefsKey,
            "{\"levels\":[null,{\"level\":\"\",\"earned\":2},{\"level\":\"l\",\"earned\":99,\"paid\":-1},{\"level\":\"k\",\"earned\":\"gold\"}],"
            + "\"dailyPaid\":[\"2027-01-04\",\"yesterday\",null,\"2027-13-40\"]}");
        PlayerPrefs.Save();
        scope.Restart();
        UserData.Load(false);
        Assert.Equal((7, 900), (UserData.current.level, UserData.current.cash));
        Assert.Equal(41_000, BestTimes.current.BestTimeOf("l"));
        Assert.Empty(BestTimes.current.SplitsOf("l")); // times that fall back cannot be a run's
        var book = MedalBook.current;
        // 41,000 ms would earn only gold against these times, so Author has to come from the
        // stored 99, brought down to the highest medal.
        Assert.Equal(Medal.Author, book.Held("l", Times));
        Assert.Equal(new[] { "2027-01-04" }, book.dailyPaid);
        // The one well-formed date survives the load and still counts as paid.
        Assert.False(book.PayDaily(new DateOnly(2027, 1, 4)));
    }
}
