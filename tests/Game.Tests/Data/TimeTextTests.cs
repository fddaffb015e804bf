/*
 * Checks how TimeText writes and reads stored times, and how GameManager uses them for its daily
 * reset and season timers. Text is written under one culture and read under another,
 * culture-formatted text is still accepted on a device of the same culture, and unreadable text is
 * left as it stands. The later tests put times into storage, create a GameManager and look at what
 * it kept or repaired. Storage has to be filled before the component is added, because the checks
 * directly after AddComponent expect the timers to be settled.
 */
using System.Globalization;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Splinerush.Game.Services;
using Xunit;

namespace Splinerush.Game.Tests.Data;

/// <summary>Stored times survive a change of the device language, and times written by earlier builds still read.</summary>
public class TimeTextTests
{
    // 3 June: day and month both below 13, so a culture that swaps them would misread it.
    static readonly DateTime Ambiguous = new(2026, 6, 3, 14, 5, 9, DateTimeKind.Utc);

    public static TheoryData<string, string> WriteReadCultures()
    {
        var cases = new TheoryData<string, string>();
        foreach (var writer in new[] { "en-US", "ar-SA", "de-DE" })
            foreach (var reader in new[] { "en-GB", "ja-JP", "" })
                cases.Add(writer, reader);
        return cases;
    }

    /// <summary>
    /// Runs read with the current culture switched and puts the old one back even when read throws,
    /// so a failing case does not leave its culture to later tests. An empty name selects the
    /// invariant culture.
    /// </summary>
    static T Under<T>(string culture, Func<T> read)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture == "" ? CultureInfo.InvariantCulture : new CultureInfo(culture);
        try { return read(); }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Theory]
    [MemberData(nameof(WriteReadCultures))]
    public void ATimeWrittenUnderOneCultureReadsTheSameUnderAnother(string writer, string reader)
    {
        // The added 1234567 ticks are 0.1234567 s, so the round trip fails unless the text carries
        // seven decimals of a second.
        string text = Under(writer, () => TimeText.Format(Ambiguous.AddTicks(1234567)));
        // A failed parse comes back as default. The var pattern matches any value and is there to
        // name the result, so the assertion rests on back != default.
        Assert.True(Under(reader, () => TimeText.TryParse(text, out var read) ? read : default) is var back && back != default);
        Assert.Equal(Ambiguous.AddTicks(1234567), back);
        Assert.Equal(DateTimeKind.Utc, back.Kind);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("ar-SA")]
    [InlineData("de-DE")]
    [InlineData("en-GB")]
    [InlineData("ja-JP")]
    public void CultureTextOfEarlierBuildsStillReadsOnTheSameDevice(string culture)
    {
        var c = new CultureInfo(culture);
        string old = Ambiguous.ToString(c); // how earlier builds wrote every time
        var read = Under(culture, () => TimeText.TryParse(old, out var t) ? t : default);
        Assert.Equal(Ambiguous, read);
        Assert.Equal(TimeText.Format(Ambiguous), Under(culture, () => TimeText.Normalize(old)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("31.13.2026 00:00:01")]
    public void UnreadableTextStaysUnreadAndUnchanged(string text)
    {
        Assert.False(TimeText.TryParse(text, out _));
        Assert.Equal(text, TimeText.Normalize(text));
    }

    [Fact]
    public void AProfileSavedUnderEnUsKeepsItsTimersUnderEnGb()
    {
        using var scope = new DataTestScope(new DateTime(2026, 6, 3, 9, 0, 7), culture: "en-US");
        // 30 days from the first start: 3 July 09:00:07. The second start, two hours later under
        // en-GB, must read this same moment and not begin a new season.
        var seasonEnd = scope.Now.AddDays(30);
        using (var host = new HeadlessHost())
        {
            new SceneObject("Save").AddComponent<SerializeEventHandler>();
            var gm = new SceneObject("GameManager").AddComponent<GameManager>();
            host.Runtime.NotifyQuit();
        }
        scope.Restart();
        CultureInfo.CurrentCulture = new CultureInfo("en-GB");
        scope.Advance(TimeSpan.FromHours(2));
        using (var host = new HeadlessHost())
        {
            UserData.Load(false);
            var gm = new SceneObject("GameManager").AddComponent<GameManager>();
            Assert.Equal(1, UserData.current.dayActive);      // same UTC day: no day counted
            Assert.True(TimeText.TryParse(gm.data.timedailybonus, out var due));
            Assert.Equal(new DateTime(2026, 6, 4, 0, 0, 1), due);
            Assert.True(TimeText.TryParse(gm.data.timeEndBattlepass, out var end));
            Assert.Equal(seasonEnd, end);
            Assert.True(BattlePass.SeasonRunning(gm.data.timeEndBattlepass, TimeText.Now));
        }
    }

    [Theory]
    [InlineData("garbage", true)]
    [InlineData("+65d", true)]      // misread or the clock was set back: longer than a season
    [InlineData("+10d", false)]
    [InlineData("-40d", false)]     // a season that ended stays ended
    public void ASeasonEndThatCannotBeRightStartsA30DaySeason(string stored, bool repaired)
    {
        using var scope = new DataTestScope();
        using var host = new HeadlessHost();
        // A signed value is an offset in days from the scope's clock: "+65d" loses its d, parses
        // as 65 and becomes the time 65 days ahead. Other text is stored as it is.
        string text = stored.StartsWith('+') || stored.StartsWith('-')
            ? TimeText.Format(scope.Now.AddDays(int.Parse(stored.TrimEnd('d'), CultureInfo.InvariantCulture)))
            : stored;
        PlayerPrefs.SetString(Data_User.PrefsKey, JsonRecord.ToJson(new Data_User { timeEndBattlepass = text }));
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        Assert.Equal(repaired ? TimeText.Format(scope.Now.AddDays(30)) : text, gm.data.timeEndBattlepass);
    }

    [Fact]
    public void ADailyResetMoreThanADayAheadRunsNow()
    {
        using var scope = new DataTestScope(new DateTime(2026, 6, 3, 9, 0, 7));
        using var host = new HeadlessHost();
        // A daily reset cannot lie 61 days ahead, so it must run at once: both counters drop to 0
        // and the next one is due at 00:00:01 on the following day.
        PlayerPrefs.SetString(Data_User.PrefsKey, JsonRecord.ToJson(new Data_User
        {
            timedailybonus = TimeText.Format(scope.Now.AddDays(61)), count_bonus = 3, count_freecash = 2,
        }));
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        Assert.Equal(TimeText.Format(new DateTime(2026, 6, 4, 0, 0, 1)), gm.data.timedailybonus);
        Assert.Equal(0, gm.data.count_bonus);
        Assert.Equal(0, gm.data.count_freecash);
    }
}
