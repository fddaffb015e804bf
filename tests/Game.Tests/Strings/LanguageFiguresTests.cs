/*
 * Switches the static string tables to one language per case and checks that two countdown
 * formatters and the rank formatter follow its words, order and spacing. The language is shared by
 * the whole process, so Dispose puts English back after each case.
 */
using Splinerush.Game.Services;
using Splinerush.Game.Services.Leaderboard;
using Xunit;

namespace Splinerush.Game.Tests.Strings;

/// <summary>The battle pass countdown and the world rank line come from the string tables, not from English in code.</summary>
public sealed class LanguageFiguresTests : IDisposable
{
    public void Dispose() => Game.Localization.Strings.SetLanguage(Game.Localization.Strings.English, remember: false);

    [Theory]
    [InlineData("en", "01d 05h ", "World #12 of 340")]
    [InlineData("de", "01T 05h ", "Welt: #12 von 340")]
    [InlineData("fr", "01j 05h ", "Monde : n°12 sur 340")]
    [InlineData("ja", "01日05時間 ", "世界 340人中 12位")]
    [InlineData("ko", "01일 05시간 ", "세계 340명 중 12위")]
    [InlineData("zh", "01天05时", "世界第12名，共340名")]
    public void FollowTheShownLanguage(string language, string season, string rank)
    {
        Game.Localization.Strings.SetLanguage(language, remember: false);
        // 1 day, 5 hours and 40 minutes gives "01d 05h " in English: the minutes are dropped, not
        // rounded up, and the trailing space is part of the text.
        Assert.Equal(season, BattlePass.SeasonText(new TimeSpan(1, 5, 40, 0)));
        Assert.Equal(season, Game.Menus.GameStartView.SeasonText(new TimeSpan(1, 5, 40, 0)));
        Assert.Equal(rank, LeaderboardRules.FormatRank(12, 340));
    }
}
