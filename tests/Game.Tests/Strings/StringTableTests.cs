/*
 * Holds the string tables to the keys declared in StringKey, and drives real screens to see that
 * English shows no Chinese. StringTableTests reads the tables directly and lends its HasCjk and
 * CjkTexts to EnglishScreensTests. That class builds scenes on a headless host, opens and closes
 * each listed screen, and also checks that a change of language reaches labels already shown and
 * is saved. The language is static, so the tests that change it see to it that English is put
 * back.
 */
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;
using Splinerush.Game.Localization;
using Splinerush.Game.Menus;
using Splinerush.Game.Menus.Widgets;
using Splinerush.Game.Session;
using Splinerush.Game.Showcase;
using Splinerush.Game.Tests.Session;
using Xunit;

namespace Splinerush.Game.Tests.Strings;

/// <summary>The string tables: complete in every language, and an English screen shows no Chinese.</summary>
public sealed class StringTableTests
{
    /// <summary>
    /// Takes the public string constants by reflection, so a new constant is checked without a
    /// change here. The key is the constant's value, not the name of its field.
    /// </summary>
    static IEnumerable<string> Keys() => typeof(StringKey).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue());

    public static TheoryData<string> LanguageCodes() => new(Game.Localization.Strings.Languages);

    [Theory]
    [MemberData(nameof(LanguageCodes))]
    public void EveryKeyHasWordsInEveryTableAndNoTableHasStrayKeys(string language)
    {
        var table = Game.Localization.Strings.TableOf(language);
        var keys = Keys().ToHashSet();
        // If reflection found no constants, the search for missing keys would pass with nothing to
        // check.
        Assert.NotEmpty(keys);
        // ContainsKey comes first because the indexer throws for an absent key; an empty text
        // counts as missing too.
        var missing = keys.Where(k => !table.ContainsKey(k) || string.IsNullOrEmpty(table[k])).ToArray();
        var stray = table.Keys.Where(k => !keys.Contains(k)).ToArray();
        Assert.True(missing.Length == 0, "missing: " + string.Join(", ", missing));
        Assert.True(stray.Length == 0, "not in StringKey: " + string.Join(", ", stray));
    }

    [Fact]
    public void TranslationsFillTheSamePlaceholders()
    {
        // The placeholders are sorted because word order differs between languages: "{0} of {1}"
        // and "{1} / {0}" both give "{0},{1}". Repeats are kept, so using one twice in a single
        // language is a mismatch.
        static string Holes(string s) => string.Join(",", Regex.Matches(s, @"\{\d+\}").Select(m => m.Value).OrderBy(v => v));
        var en = Game.Localization.Strings.TableOf(Game.Localization.Strings.English);
        foreach (var language in Game.Localization.Strings.Languages)
        {
            var table = Game.Localization.Strings.TableOf(language);
            foreach (var key in Keys()) Assert.True(Holes(en[key]) == Holes(table[key]), $"{language}/{key}");
        }
    }

    [Fact]
    public void EnglishWordsAreLatinAndChineseWordsAreChinese()
    {
        Assert.Empty(Game.Localization.Strings.TableOf(Game.Localization.Strings.English).Where(kv => HasCjk(kv.Value)).Select(kv => kv.Key));
        // The table's own Chinese texts are the ones the game showed before there was a table.
        var zh = Game.Localization.Strings.TableOf(Game.Localization.Strings.Chinese);
        Assert.Equal("免费", zh[StringKey.Free]);
        Assert.Equal("资金不够", zh[StringKey.NotEnoughCash]);
        Assert.Equal("最大", zh[StringKey.Max]);
        Assert.Equal("车", zh[StringKey.RewardCar]);
    }

    /// <summary>
    /// The region is ignored, so de-AT and de-DE both give "de". Italian is not offered and falls
    /// to English, as does the empty string, which stands for the invariant culture here.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", "zh")]
    [InlineData("zh-TW", "zh")]
    [InlineData("en-GB", "en")]
    [InlineData("de-DE", "de")]
    [InlineData("de-AT", "de")]
    [InlineData("es-MX", "es")]
    [InlineData("fr-CA", "fr")]
    [InlineData("pt-BR", "pt")]
    [InlineData("pt-PT", "pt")]
    [InlineData("ja-JP", "ja")]
    [InlineData("ko-KR", "ko")]
    [InlineData("it-IT", "en")]
    [InlineData("", "en")]
    public void TheSystemLanguageIsTakenWhenOffered(string culture, string expected)
        => Assert.Equal(expected, Game.Localization.Strings.SystemLanguage(culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture)));

    [Fact]
    public void AKeyMissingFromATableFallsBackToEnglishThenToTheKey()
    {
        try
        {
            Game.Localization.Strings.SetLanguage(Game.Localization.Strings.Chinese, remember: false);
            // An unknown key comes back as it is, so a missing text shows up on the screen instead
            // of throwing.
            Assert.Equal("no_such_key", Game.Localization.Strings.Get("no_such_key"));
            Assert.Equal("第 4 关", Game.Localization.Strings.Format(StringKey.LevelN, 4));
            // An unknown code does not leave Chinese in force: the language becomes English.
            Game.Localization.Strings.SetLanguage("xx", remember: false);
            Assert.Equal(Game.Localization.Strings.English, Game.Localization.Strings.Language);
        }
        finally { Game.Localization.Strings.SetLanguage(Game.Localization.Strings.English, remember: false); }
    }

    /// <summary>
    /// The ranges take in Japanese kana and full-width forms as well as Chinese characters, so "，"
    /// (U+FF0C) counts. Null is read as empty text and gives false.
    /// </summary>
    internal static bool HasCjk(string s)
    {
        foreach (var c in s ?? "")
            if (c is >= '\u2E80' and <= '\u9FFF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF') return true;
        return false;
    }

    /// <summary>
    /// Inactive texts are included, so words on panels not opened yet are caught too; the object's
    /// name in each entry helps to find the label.
    /// </summary>
    internal static string[] CjkTexts() => Component.FindObjectsOfType<Text>(includeInactive: true)
        .Where(t => HasCjk(t.text)).Select(t => t.gameObject.name + ": " + t.text).ToArray();
}

/// <summary>Every screen of the game in English, in the states that used to show Chinese words.</summary>
public sealed class EnglishScreensTests : IDisposable
{
    readonly SessionScope scope = new();
    readonly HeadlessHost host;

    public EnglishScreensTests() { host = scope.Host; Game.Localization.Strings.SetLanguage(Game.Localization.Strings.English, remember: false); }

    /// <summary>
    /// The scene singletons are static, so they are cleared to keep the next test from meeting this
    /// one's objects.
    /// </summary>
    public void Dispose()
    {
        Game.Localization.Strings.SetLanguage(Game.Localization.Strings.English, remember: false);
        scope.Dispose();
        GameManager.Instance = null;
        GameStartView.Instance = null;
    }

    [Fact]
    public void NoScreenOfTheGameShowsAChineseGlyph()
    {
        var scene = GameScene.Build(withAds: false);
        Assert.True(host.StepUntil(() => scene.start.gameObject.activeInHierarchy && scene.controller.vehicleReady, 30f));
        var data = GameManager.Instance.data;
        data.batlePass.level_batlepass = 31;           // the full pass
        // An end time five seconds in the past makes the countdown already over.
        data.timeEnd = TimeText.Format(TimeText.Now.AddSeconds(-5)); // the timed bonus is ready
        UserData.current.level = 12;
        // With no cash, the garage unlock at the end of the test must be refused, which brings up
        // the toast.
        UserData.current.cash = 0;
        // Opened again after the data is changed, so that the view takes up the new values.
        scene.start.Open();
        host.StepSeconds(2.5f);
        // Proves that the bonus really is ready; otherwise the timed bonus screen would be checked
        // in a different state.
        Assert.True(scene.start.readybonus);

        var screens = new (string name, Action open, Action close)[]
        {
            ("daily bonus", scene.start.BTN_DailyBonus, scene.start.BTN_BackDailyBonus),
            ("timed bonus", scene.start.BTN_RewardBonus, scene.start.BTNBack_RewardBonus),
            ("free cash", scene.start.Open_FreeCash, scene.start.Back_FreeCash),
            ("battle pass", scene.start.BTN_Battlepass, scene.start.BTNBack_Battlepass),
            ("settings", scene.start.settingView.Open, scene.start.settingView.Close),
            ("nitro", scene.start.Open_Nitro, scene.start.Nothank),
            ("shield", scene.start.Open_Shield, scene.start.Nothank),
            ("garage", scene.garage.Open, scene.garage.Close),
            ("results", () => { scene.results.SetPlayerRank(3); scene.results.Open(); }, scene.results.Close),
            ("upgrade", scene.upgrade.Open, () => { }),
        };
        foreach (var (name, open, close) in screens)
        {
            open();
            host.StepSeconds(0.8f);
            Assert.True(StringTableTests.CjkTexts().Length == 0, name + ": " + string.Join("; ", StringTableTests.CjkTexts()));
            close();
            host.StepSeconds(0.8f);
        }

        // The short-cash toast, from a garage unlock the player cannot pay.
        scene.garage.Open();
        host.Step(2);
        // First throws when no vehicle has a visible unlock button, so the test cannot pass
        // without trying a locked one.
        var locked = scene.garage.vehicleButtons.First(b => b.unlockButton != null && b.unlockButton.gameObject.ActiveSelf);
        locked.UnlockButtonClick();
        Assert.NotNull(ToastMessage.Current);
        // The toast is read from ToastMessage.Current, apart from the search through Text
        // components used above.
        Assert.False(StringTableTests.HasCjk(ToastMessage.Current), ToastMessage.Current);
    }

    [Fact]
    public void TheUiDemoShowsNoChineseGlyph()
    {
        var screen = UiDemo.Build();
        host.StepSeconds(1f);
        // Each active button is clicked once, so texts that appear or change on a click are
        // checked as well.
        foreach (var b in Component.FindObjectsOfType<Button>(includeInactive: false)) b.Click();
        host.StepSeconds(0.5f);
        Assert.Empty(StringTableTests.CjkTexts());
        Assert.NotNull(screen);
    }

    [Fact]
    public void SwitchingTheLanguageRewordsTheShownScreensAtOnceAndIsKept()
    {
        var scene = GameScene.Build(withAds: false);
        Assert.True(host.StepUntil(() => scene.start.gameObject.activeInHierarchy && scene.controller.vehicleReady, 30f));
        // The label is fetched once and kept, so the later checks pass only if this same object is
        // reworded, not if a new one replaces it.
        var tap = scene.start.tutorialRectTransform.GetComponentInChildren<Text>();
        Assert.Equal("TAP TO START", tap.text);
        Assert.Equal("LEVEL 1", scene.start.textLevel.text);

        scene.start.settingView.Open();
        scene.start.settingView.NextLanguage();
        // No host step comes between the switch and these checks, so the rewording has to happen
        // within NextLanguage itself.
        Assert.Equal("点击开始", tap.text);
        Assert.Equal("第 1 关", scene.start.textLevel.text);
        Assert.Equal("中文", scene.start.settingView.textLanguage.text);
        // The choice must be in the stored preferences, and the start-up lookup must prefer it to
        // the system's language.
        Assert.Equal(Game.Localization.Strings.Chinese, Engine.Storage.PlayerPrefs.GetString(Game.Localization.Strings.PrefsKey));
        Assert.Equal(Game.Localization.Strings.Chinese, Game.Localization.Strings.SavedOrSystemLanguage());

        // Each further language is named in its own words, and the row comes round to English again.
        var names = new List<string>();
        // Starts at 2 because English (0) and Chinese (1) have been seen already. The six names
        // expected below mean eight languages in all, and one more step wraps round to index 0.
        for (int i = 2; i < Game.Localization.Strings.Languages.Length; i++)
        {
            scene.start.settingView.NextLanguage();
            Assert.Equal(Game.Localization.Strings.Languages[i], Game.Localization.Strings.Language);
            names.Add(scene.start.settingView.textLanguage.text);
        }
        Assert.Equal(new[] { "Deutsch", "Español", "Français", "Português (Brasil)", "日本語", "한국어" }, names);
        scene.start.settingView.NextLanguage();
        Assert.Equal("TAP TO START", tap.text);
        Assert.Equal("ENGLISH", scene.start.settingView.textLanguage.text);
    }
}
