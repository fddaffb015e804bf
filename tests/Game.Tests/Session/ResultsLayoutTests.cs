/*
 * Builds the results panel alone, with no race, and measures its rows in canvas coordinates after
 * ShowRanking has filled them for a chosen place. The constructor puts up a GameManager and the
 * view, and Dispose puts back the statics that were changed. The flag tests vary the stored
 * country, the locale function and the lookup setting, then read PlayerCountryCode or the flag in
 * the player's row. The last theory needs no view: it passes explicit cultures to
 * CountryLookup.FromLocale.
 */
using System.Globalization;
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;
using Splinerush.Game.Menus.Widgets;
using Splinerush.Game.Session;
using Xunit;

namespace Splinerush.Game.Tests.Session;

/// <summary>The results list: the player's row stands out, no row reaches another or the reward, names line up, the player has a flag.</summary>
public sealed class ResultsLayoutTests : IDisposable
{
    readonly SessionScope scope = new();
    readonly LevelCompletedView view;

    public ResultsLayoutTests()
    {
        // Fixed to one country so that the flag tests give the same result on a machine with
        // another system locale.
        GameManager.LocaleCountry = () => "fr";
        var managers = new SceneObject("Managers");
        managers.AddComponent<GameManager>();
        var canvas = Ui.Canvas("Results", 5);
        view = GameUi.Results(canvas, canvas.gameObject.AddComponent<LevelCompletedView>(), GameScene.CarCount);
        scope.Host.Step();
    }

    /// <summary>
    /// SessionScope does not put LocaleCountry back, and it clears GameManager.Instance only when
    /// the next scope is made, so both are restored here for tests that run later.
    /// </summary>
    public void Dispose()
    {
        GameManager.LocaleCountry = () => CountryLookup.FromLocale();
        scope.Dispose();
        GameManager.Instance = null;
    }

    static Rect Drawn(Image bg) => bg.rectTransform.CanvasRect;

    /// <summary>
    /// One case for each place in an eight-car field, counted from 1 as ShowRanking expects.
    /// </summary>
    public static TheoryData<int> Places() => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    [Theory]
    [MemberData(nameof(Places))]
    public void ThePlayersRowStandsOutAndNoRowTouchesAnotherOrTheReward(int place)
    {
        view.ShowRanking(place);
        var rows = view.ListRank;
        var reward = view.rectTransformReward.CanvasRect;
        for (int j = 0; j < rows.Length; j++)
        {
            // Places count from 1 and rows from 0, so place 3 marks the row at index 2.
            bool mine = j == place - 1;
            Assert.Same(mine ? view.bg_Player : view.bg_AI, rows[j].img_bg.sprite);
            Assert.Equal(mine ? Icons.Yellow : Color.white, rows[j].txt_name.color);
            var a = Drawn(rows[j].img_bg);
            // y is a rectangle's lower edge and yMax its upper one, with y growing upwards. The
            // row must lie wholly above the reward; the comparison is strict, so edges that just
            // meet fail too.
            Assert.True(a.y > reward.yMax, $"row {j + 1} reaches the reward panel");
            if (j + 1 < rows.Length) Assert.True(a.y > Drawn(rows[j + 1].img_bg).yMax, $"rows {j + 1} and {j + 2} touch with the player {place}");
        }
        // Without this, the sprite checks in the loop would also pass if both kinds of row used
        // one and the same sprite.
        Assert.NotSame(view.bg_Player, view.bg_AI);
        Assert.Equal("YOU", rows[place - 1].txt_name.text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void EveryNameStartsAtTheSameX(int place)
    {
        view.ShowRanking(place);
        // Distinct compares the exact floats, so even a tiny shift in one row leaves two values
        // and fails.
        var starts = view.ListRank.Select(r => r.txt_name.rectTransform.CanvasRect.x).Distinct().ToArray();
        Assert.Single(starts);
        // The equal x values only place the text boxes. The words themselves line up because each
        // name is also aligned left inside its box.
        Assert.True(view.ListRank.All(r => r.txt_name.alignment == TextAnchor.MiddleLeft));
    }

    [Theory]
    [InlineData(100)]
    [InlineData(150)]
    public void ALongNameKeepsAGapBeforeItsTimeAtEveryTextSize(int percent)
    {
        view.ShowRanking(1);
        // SizeScale is static and affects text outside this view, so the finally block sets it
        // back to 1 even when an assertion fails. A percent of 150 gives a scale of 1.5.
        Text.SizeScale = percent / 100f;
        try
        {
            Tests.Strings.ShippedFontMetrics.With(() =>
            {
                foreach (var r in view.ListRank)
                {
                    r.txt_name.text = "Natalia_Kowals";
                    r.txt_time.text = "59.99s";
                    var name = r.txt_name.Layout();
                    var time = r.txt_time.Layout();
                    // The end of the drawn words, not of their box: the box's left edge plus the
                    // line's offset and width. With a box at 100, an offset of 0 and a width of
                    // 180 the name ends at 280, and a time drawn from 300 leaves 20, which passes
                    // the minimum of 16.
                    float nameEnd = r.txt_name.rectTransform.CanvasRect.x + name.lines[0].x + name.lines[0].width;
                    float timeStart = r.txt_time.rectTransform.CanvasRect.x + time.lines[0].x;
                    Assert.True(timeStart - nameEnd >= 16f, $"{percent} %: {timeStart - nameEnd:0} px between name and time");
                }
            });
        }
        finally { Text.SizeScale = 1f; }
    }

    [Fact]
    public void WithTheLookupOffThePlayerWearsTheFlagOfTheSystemLocalesCountry()
    {
        // An empty stored code means that no country is known yet, which is the case where the
        // locale's country may step in.
        GameManager.Instance.data.countryCodePlayer = "";
        Assert.Equal("fr", GameManager.Instance.PlayerCountryCode);
        view.ShowRanking(3);
        var flag = view.ListRank[2].img_flag;
        Assert.True(flag.enabled);
        Assert.Same(GameManager.Instance.sprFlag.GetSprite("fr"), flag.sprite);
        Assert.Equal("", GameManager.Instance.data.countryCodePlayer); // a default, not stored: a lookup switched on later still runs

        // A stored country (from a lookup) wins; with a lookup configured the locale is not used.
        GameManager.Instance.data.countryCodePlayer = "br";
        Assert.Equal("br", GameManager.Instance.PlayerCountryCode);
        GameManager.Instance.data.countryCodePlayer = "";
        Settings.Override(CountryLookup.AddressSetting, "http://127.0.0.1:9");
        Assert.Equal("", GameManager.Instance.PlayerCountryCode);
    }

    [Fact]
    public void WithNoCountryKnownThePlayersRowStillHasAFlagTheChequeredOne()
    {
        GameManager.LocaleCountry = () => null;
        GameManager.Instance.data.countryCodePlayer = "";
        view.ShowRanking(5);
        var flag = view.ListRank[4].img_flag;
        Assert.True(flag.enabled);
        Assert.Same(GameManager.Instance.sprFlag.Chequered, flag.sprite);
        Assert.DoesNotContain(GameManager.Instance.sprFlag.Chequered, GameManager.Instance.sprFlag.GetSprites()); // never a rival's
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void OnlyThePodiumWinsACupGoldSilverOrBronze(int place)
    {
        view.SetPlayerRank(place);
        Assert.Equal(place <= 3, view.imageCup.enabled);
        // The colours are indexed by place minus 1, so the guard also keeps place 4 and beyond
        // from reading past the three entries.
        if (place <= 3) Assert.Equal(new[] { LevelCompletedView.Gold, LevelCompletedView.Silver, LevelCompletedView.Bronze }[place - 1], view.imageCup.color);
    }

    [Theory]
    [InlineData("fr-FR", "fr")]
    [InlineData("en-GB", "gb")]
    [InlineData("zh-CN", "cn")]
    [InlineData("pt-BR", "br")]
    [InlineData("fr", null)]      // a language without a country
    [InlineData("", null)]        // the invariant culture
    public void TheLocalesRegionIsCheckedLikeALookupReply(string culture, string code)
    {
        var c = culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture);
        var got = CountryLookup.FromLocale(c);
        Assert.Equal(code, got);
        // The code must already be lower case when it is returned. ToLowerInvariant keeps the
        // check independent of the casing rules of the machine's culture.
        if (got != null) Assert.True(CountryLookup.IsCountryCode(got) && got == got.ToLowerInvariant());
    }
}
