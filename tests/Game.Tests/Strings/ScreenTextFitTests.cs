/*
 * Lays out the texts of the menus, race screens and cards in each offered language with the
 * advances of the shipped fonts, and reports what does not fit. Both theories build a scene, wait
 * for the start view, set the language, then open, step, measure and close each screen inside
 * ShippedFontMetrics.With. Overflowing measures the shown texts and asks BrokenWord about cut
 * words. Findings are gathered and asserted at the end, so one failure can list several. Text
 * scale, language and view singletons are static, so Dispose resets them.
 */
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Access;
using Splinerush.Game.Data;
using Splinerush.Game.Localization;
using Splinerush.Game.Menus;
using Splinerush.Game.Race;
using Splinerush.Game.Session;
using Splinerush.Game.Trial;
using Splinerush.Game.Tests.Session;
using Xunit;

namespace Splinerush.Game.Tests.Strings;

/// <summary>With the shipped fonts' real widths, the texts of the menus stay inside their boxes in every language.</summary>
public sealed class ScreenTextFitTests : IDisposable
{
    readonly SessionScope scope = new();

    public void Dispose()
    {
        // A failed assertion skips the test's own reset of the text size, so the static scale is
        // put back here as well.
        Text.SizeScale = 1f;
        Game.Localization.Strings.SetLanguage(Game.Localization.Strings.English, remember: false);
        scope.Dispose();
        GameManager.Instance = null;
        GameStartView.Instance = null;
    }

    /// <summary>
    /// The cases come from the offered languages themselves, so a language added there is measured
    /// without a change here.
    /// </summary>
    public static TheoryData<string> LanguageCodes() => new(Game.Localization.Strings.Languages);

    /// <summary>The shown texts that run past their box: wider than it, or more lines than its height holds.</summary>
    internal static List<string> Overflowing()
    {
        // Sees whatever is active at the moment of the call, so the caller first opens a screen
        // and steps the host. The widths are real only while ShippedFontMetrics.With is running.
        var found = new List<string>();
        foreach (var t in Component.FindObjectsOfType<Text>(includeInactive: false))
        {
            if (string.IsNullOrWhiteSpace(t.text) || !t.gameObject.activeInHierarchy) continue;
            var layout = t.Layout();
            var box = t.rectTransform.rect.size;
            // Max throws on an empty sequence, so a layout without lines counts as zero wide.
            float widest = layout.lines.Count == 0 ? 0 : layout.lines.Max(l => l.width);
            float high = layout.lines.Count * layout.lineHeight;
            // Runes keep a surrogate pair together as one character. Values above 0xFFFF are
            // clamped so that the cast to char cannot wrap round to some unrelated white-space
            // character. U+FFFC, the object replacement character, is not looked up in the fonts.
            var missing = t.text.EnumerateRunes().Where(r => !char.IsWhiteSpace((char)Math.Min(r.Value, 0xFFFF)) && r.Value != 0xFFFC && !ShippedFontMetrics.Instance.Has(r.Value)).Select(r => r.ToString()).Distinct().ToArray();
            if (missing.Length > 0)
                found.Add($"{t.gameObject.name} '{t.text}' has no glyph for '{string.Concat(missing)}'");
            // Half a unit of slack absorbs rounding: in a box 200 wide, 200.4 passes and 200.6 is
            // reported. A cut word is looked for only when the size fits, while a missing glyph is
            // reported besides either.
            if (widest > box.X + 0.5f || high > box.Y + 0.5f)
                found.Add($"{t.gameObject.name} '{t.text}' {widest:0}x{high:0} in {box.X:0}x{box.Y:0}");
            else if (BrokenWord(layout) is string word)
                found.Add($"{t.gameObject.name} '{t.text}' breaks '{word}' in {box.X:0}x{box.Y:0}");
        }
        return found;
    }

    /// <summary>A Latin word cut over two lines because it is wider than its box (CJK text may break anywhere).</summary>
    static string BrokenWord(TextLayout layout)
    {
        var s = layout.text;
        // Starts at the second line, because a cut is judged by the characters on both sides of a
        // line's start.
        for (int i = 1; i < layout.lines.Count; i++)
        {
            int at = layout.lines[i].start;
            if (at <= 0 || at >= s.Length) continue;
            char before = s[at - 1], after = s[at];
            // A break beside white space is an ordinary wrap, and one beside a wide character is
            // allowed, so neither counts as a cut word.
            if (char.IsWhiteSpace(before) || char.IsWhiteSpace(after) || TextLayout.IsWide(before) || TextLayout.IsWide(after)) continue;
            // For "GET NITROBOOST" cut before the B, at is 9: the last space before it is at 3, so
            // from is 4, and no space or newline follows, so the word runs to the end and
            // "NITROBOOST" is returned.
            int from = s.LastIndexOf(' ', at - 1) + 1, to = s.IndexOfAny(new[] { ' ', '\n' }, at);
            return s[from..(to < 0 ? s.Length : to)];
        }
        return null;
    }

    [Theory]
    [MemberData(nameof(LanguageCodes))]
    public void TheMenusTextsFitTheirBoxes(string language)
    {
        var host = scope.Host;
        var scene = GameScene.Build(withAds: false);
        Assert.True(host.StepUntil(() => scene.start.gameObject.activeInHierarchy && scene.controller.vehicleReady, 30f));
        // Set after the scene is built, so the labels must reword and lay themselves out again in
        // place.
        Game.Localization.Strings.SetLanguage(language, remember: false);
        var screens = new (string name, Action open, Action close)[]
        {
            ("start", () => { }, () => { }),
            ("settings", scene.start.settingView.Open, scene.start.settingView.Close),
            ("daily bonus", scene.start.BTN_DailyBonus, scene.start.BTN_BackDailyBonus),
            ("free cash", scene.start.Open_FreeCash, scene.start.Back_FreeCash),
            ("battle pass", scene.start.BTN_Battlepass, scene.start.BTNBack_Battlepass),
            ("nitro", scene.start.Open_Nitro, scene.start.Nothank),
            ("shield", scene.start.Open_Shield, scene.start.Nothank),
            ("garage", scene.garage.Open, scene.garage.Close),
            ("results", () => { scene.results.SetPlayerRank(3); scene.results.Open(); }, scene.results.Close),
        };
        var all = new List<string>();
        ShippedFontMetrics.With(() =>
        {
            foreach (var (name, open, close) in screens)
            {
                open();
                host.StepSeconds(0.8f);
                all.AddRange(Overflowing().Select(o => name + ": " + o));
                close();
                // Time also passes after closing, because Overflowing looks at the whole scene and
                // a screen still on its way out would be reported under the next one's name.
                host.StepSeconds(0.8f);
            }
        });
        Assert.True(all.Count == 0, string.Join("\n", all.Distinct()));
    }

    /// <summary>The race's own screens (filled with their longest texts) and the cards over the settings, at every text size.</summary>
    [Theory]
    [MemberData(nameof(LanguageCodes))]
    public void TheRaceTrialAndCardTextsFitTheirBoxesAtEveryTextSize(string language)
    {
        var host = scope.Host;
        var scene = GameScene.Build(withAds: false);
        Assert.True(host.StepUntil(() => scene.start.gameObject.activeInHierarchy && scene.controller.vehicleReady, 30f));
        Game.Localization.Strings.SetLanguage(language, remember: false);
        var settings = scene.start.settingView;
        // The view is still inactive here, so the search includes inactive objects; Single throws
        // unless exactly one exists.
        var controls = Component.FindObjectsOfType<KeyBindingsView>(includeInactive: true).Single();
        // The limits fall from bronze to author. The trial's 59,990 is under bronze but over
        // silver, hence Medal.Bronze; the daily 47,990 is under the author's 48,120, hence
        // Medal.Author.
        var medals = new LevelMedals { bronze = 61_000, silver = 55_000, gold = 50_000, author = 48_120 };
        var trial = new TrialResult(59_990, 58_430, Medal.Bronze, medals, Medal.Silver, 150, RaceMode.TimeTrial(12));
        var daily = new TrialResult(47_990, 0, Medal.Author, medals, Medal.Author, 300, RaceMode.Daily(new DateOnly(2027, 1, 4), 5));
        // The order matters: opening the race HUD hides the start view, and its close action does
        // nothing, so the entries after it are opened from that state.
        var screens = new (string name, Action open, Action close)[]
        {
            ("daily challenge card", () => { scene.daily.gameObject.SetActive(true); scene.daily.Refresh(); }, () => { }),
            ("controls", () => { settings.Open(); controls.Open(); }, () => { controls.Close(); settings.Close(); }),
            ("accessibility", () => { settings.Open(); settings.accessibility.Open(); }, () => { settings.accessibility.Close(); settings.Close(); }),
            // Each choice's words: one step, then two, round the COLOUR VISION row.
            ("accessibility, red-green", () => OpenAccessibility(settings, 1), () => CloseAccessibility(settings)),
            ("accessibility, tritan", () => OpenAccessibility(settings, 2), () => CloseAccessibility(settings)),
            ("race hud", () => { scene.start.gameObject.SetActive(false); scene.hud.Open(); FillHud(scene); }, () => { }),
            ("race hud, time trial", () => OpenTrialHud(scene), scene.trialHud.Close),
            ("pause", scene.racePause.Open, scene.racePause.Resume),
            ("time trial results", () => scene.trialResults.Open(scene.controller, trial), scene.trialResults.Close),
            ("daily challenge results", () => scene.trialResults.Open(scene.controller, daily), scene.trialResults.Close),
            ("level map", scene.levelMap.Open, scene.levelMap.Hide),
        };
        var all = new List<string>();
        ShippedFontMetrics.With(() =>
        {
            foreach (int percent in AccessSettings.TextSizes)
            {
                AccessSettings.TextSize = percent;
                foreach (var (name, open, close) in screens)
                {
                    open();
                    host.StepSeconds(0.8f);
                    // Stepping the host gives the running HUD time to write its own figures, so
                    // the longest texts are put back just before measuring. The prefix also
                    // matches the time trial HUD.
                    if (name.StartsWith("race hud", StringComparison.Ordinal)) FillHud(scene);
                    // A screen that failed to open would have nothing to overflow and would pass,
                    // so at least one text must be showing.
                    Assert.True(ShownTexts() > 0, name + " shows no text");
                    all.AddRange(Overflowing().Select(o => $"{percent} % {name}: {o}"));
                    close();
                    host.StepSeconds(0.8f);
                }
            }
        });
        AccessSettings.TextSize = 100;
        Assert.True(all.Count == 0, string.Join("\n", all.Distinct()));
    }

    /// <summary>
    /// Starts from Normal so that the number of steps alone decides which choice is shown, whatever
    /// was set before.
    /// </summary>
    static void OpenAccessibility(SettingView settings, int steps)
    {
        AccessSettings.ColourVision = ColourVision.Normal;
        settings.Open();
        settings.accessibility.Open();
        for (int i = 0; i < steps; i++) settings.accessibility.NextColourVision();
    }

    /// <summary>
    /// Puts the choice back first, then closes the card before the settings it was opened over.
    /// </summary>
    static void CloseAccessibility(SettingView settings)
    {
        AccessSettings.ColourVision = ColourVision.Normal;
        settings.accessibility.Close();
        settings.Close();
    }

    /// <summary>
    /// Uses the same conditions as Overflowing, so a count above zero means that it had something
    /// to measure.
    /// </summary>
    static int ShownTexts() => Component.FindObjectsOfType<Text>(includeInactive: false).Count(t => t.gameObject.activeInHierarchy && !string.IsNullOrWhiteSpace(t.text));

    /// <summary>The HUD's widest figures and words: 8th, a three-digit speed, a long rival's name both ways, the longest callout.</summary>
    static void FillHud(GameScene.Parts scene)
    {
        var hud = scene.hud;
        hud.textRank.text = "8";
        hud.textpos.SetKey(Ordinal.SuffixKey(8));
        hud.SetSpeed(388);
        hud.textLevel.SetKey(StringKey.LevelN, 188);
        hud.holdHint.SetActive(true);
        var craft = hud.GetComponent<RaceCraftHud>() ?? Component.FindObjectsOfType<RaceCraftHud>(includeInactive: true).Single();
        // Inactive texts are not measured, so the gap lines and the callout are switched on by
        // hand.
        craft.gapAhead.gameObject.SetActive(true);
        craft.gapAhead.SetKey(StringKey.GapAhead, "Wei_Zhang_88", 99);
        craft.gapBehind.gameObject.SetActive(true);
        craft.gapBehind.SetKey(StringKey.GapBehind, "Wei_Zhang_88", 99);
        craft.callout.gameObject.SetActive(true);
        // Builds the callout of each boost source in the current language, adds the nitro words,
        // and keeps the one with the most characters.
        craft.callout.text = Enum.GetValues<BoostSource>().Select(s => RaceCraftHud.CalloutText(s, 88.8f))
            .Append(Game.Localization.Strings.Get(StringKey.NitroEarned)).MaxBy(w => w.Length);
    }

    static void OpenTrialHud(GameScene.Parts scene)
    {
        // Opened first, so that the long best time, split and launch words are written over
        // whatever opening puts there.
        scene.trialHud.Open(scene.controller);
        scene.trialHud.textBest.SetKey(StringKey.BestTime, RaceTime.TextOfMilliseconds(599_990));
        scene.trialHud.ShowSplit(3, 59_990, -12_340);
        scene.trialHud.ShowLaunch(LaunchRules.Launch.Stall);
    }
}
