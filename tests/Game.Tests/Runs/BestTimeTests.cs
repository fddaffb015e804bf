/*
 * Checks the best time per level from the offer of a finish to the text on the results screen.
 * Times are kept in whole milliseconds in BestTimes.current, which UserData.Load fills and
 * UserData.Save writes under a preference key of its own. RaceTime turns fixed race steps into
 * milliseconds, seconds and text, with the decimal mark of the shown language. The last test fills
 * a results view by hand and reads its two lines.
 */
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Splinerush.Game.Race;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Data;
using Splinerush.Game.Trial;
using Xunit;

namespace Splinerush.Game.Tests.Runs;

/// <summary>The best time per level in the progress record.</summary>
public class BestTimeTests
{
    [Fact]
    public void OnlyAFasterFinishReplacesTheBest()
    {
        using var scope = new DataTestScope();
        UserData.Load(false);
        var u = BestTimes.current;
        // 0 means that the level has no best yet, so it can never be a valid time.
        Assert.Equal(0, u.BestTimeOf("01-first-drive"));
        Assert.True(u.OfferBestTime("01-first-drive", 41_220));   // the first finish is a best
        Assert.False(u.OfferBestTime("01-first-drive", 41_220));  // a tie is not
        Assert.False(u.OfferBestTime("01-first-drive", 45_000));
        Assert.True(u.OfferBestTime("01-first-drive", 40_980));
        Assert.True(u.OfferBestTime("02-rolling-hills", 70_000));
        Assert.Equal(40_980, u.BestTimeOf("01-first-drive"));
        Assert.Equal(70_000, u.BestTimeOf("02-rolling-hills"));
        Assert.False(u.OfferBestTime("", 1000));
        // Taken as a time, 0 would beat 40,980, so it has to be refused before the comparison.
        Assert.False(u.OfferBestTime("01-first-drive", 0));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    public void TheBestSurvivesASaveInAnyCulture(string culture)
    {
        using var scope = new DataTestScope(culture: culture);
        UserData.Load(false);
        BestTimes.current.OfferBestTime("01-first-drive", 41_220);
        UserData.Save();
        // The text is compared whole, so a culture's own digits or grouping would show, and so
        // would a renamed field, which would make stored bests unreadable.
        Assert.Equal("{\"levels\":[{\"level\":\"01-first-drive\",\"ms\":41220}]}", PlayerPrefs.GetString(BestTimes.PrefsKey, ""));
        // Written by the progress record's save, in the same flush: a new process reads it back.
        scope.Restart();
        UserData.Load(false);
        Assert.Equal(41_220, BestTimes.current.BestTimeOf("01-first-drive"));
    }

    [Theory]
    [InlineData(null)]                                                         // a save from before best times
    [InlineData("{\"levels\":null}")]
    [InlineData("{\"levels\":[null,{\"level\":\"\",\"ms\":5},{\"level\":\"x\",\"ms\":-3},{\"level\":\"02\"}]}")]
    [InlineData("{\"levels\":[{\"level\":")]                                     // cut short: kept aside, not trusted
    public void AnOlderOrDamagedSaveLoadsWithoutBests(string stored)
    {
        using var scope = new DataTestScope();
        PlayerPrefs.SetString(UserData.PrefsKey, "{\"level\":4,\"cash\":300}");
        // The null row leaves the key absent altogether instead of storing an empty text.
        if (stored != null) PlayerPrefs.SetString(BestTimes.PrefsKey, stored);
        PlayerPrefs.Save();
        UserData.Load(false);
        Assert.Equal(4, UserData.current.level);
        // Level and cash are in a record under another key, so damage to the best times must not
        // touch them.
        Assert.Equal(300, UserData.current.cash);
        // In the third row no entry is usable: one is null, one has no level name, one has a
        // negative time and one has no time.
        Assert.Empty(BestTimes.current.levels);
        // The list must still accept a time after mending, also for "02", whose stored entry was
        // dropped.
        Assert.True(BestTimes.current.OfferBestTime("02", 9000));
    }

    [Theory]
    [InlineData(2041, "40.82s")]
    [InlineData(1, "0.02s")]
    [InlineData(3000, "60.00s")]
    public void TimesAreShownInSecondsWithTwoDecimals(int steps, string shown)
    {
        Assert.Equal(shown, RaceTime.Text(RaceTime.Seconds(steps)));
        Assert.Equal(shown, RaceTime.TextOfMilliseconds(RaceTime.Milliseconds(steps)));
        // One step is 20 ms: 2041 steps make 40,820 ms, shown as 40.82s. The two assertions above
        // hold the routes through seconds and through milliseconds to the same text.
        Assert.Equal(steps * 20, RaceTime.Milliseconds(steps));
    }

    [Theory]
    [InlineData("en", "40.82s", "\u22120.50")]
    [InlineData("zh", "40.82s", "\u22120.50")]
    [InlineData("ja", "40.82s", "\u22120.50")]
    [InlineData("de", "40,82s", "\u22120,50")]
    [InlineData("es", "40,82s", "\u22120,50")]
    [InlineData("fr", "40,82s", "\u22120,50")]
    [InlineData("pt", "40,82s", "\u22120,50")]
    public void TimesWriteTheShownLanguagesDecimalMark(string language, string time, string split)
    {
        // The mark follows the game's language and not the system culture. The language is static,
        // so the finally block returns to English for the tests that expect a dot.
        Game.Localization.Strings.SetLanguage(language, remember: false);
        try
        {
            Assert.Equal(time, RaceTime.Text(RaceTime.Seconds(2041)));
            Assert.Equal(time, RaceTime.TextOfMilliseconds(40820));
            // The split carries the true minus sign U+2212, not a hyphen: -500 ms reads as minus
            // 0.50.
            Assert.Equal(split, SplitBoard.DeltaText(-500));
        }
        finally { Game.Localization.Strings.SetLanguage(Game.Localization.Strings.English, remember: false); }
    }

    [Theory]
    [InlineData(2041, true, 0, "NEW BEST!")]
    [InlineData(2041, true, 45_000, "NEW BEST!")]
    [InlineData(2041, false, 39_000, "BEST 39.00s")]
    [InlineData(0, false, 39_000, "")]
    public void TheResultsSayWhetherTheRunIsANewBest(int steps, bool newBest, int before, string line)
    {
        // The results screen's own lines, as the finish fills them in.
        using var host = new Engine.HeadlessHost();
        var view = new Engine.SceneObject("Results").AddComponent<LevelCompletedView>();
        view.textTime = new Engine.SceneObject("Time").AddComponent<Engine.UI.Text>();
        view.textBest = new Engine.SceneObject("Best").AddComponent<Engine.UI.Text>();
        // The view only writes into the text components it is given, so both are attached first.
        // The previous best is in milliseconds: 39,000 gives "BEST 39.00s". Zero steps means no
        // finish, and then both lines stay blank even though a best exists.
        view.SetPlayerTime(steps, newBest, before);
        Assert.Equal(line, view.textBest.text);
        Assert.Equal(steps > 0 ? RaceTime.Text(RaceTime.Seconds(steps)) : "", view.textTime.text);
    }
}
