using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;
using Splinerush.Game.Menus;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Session;
using Xunit;

namespace Splinerush.Game.Tests.Strings;

/// <summary>With the shipped fonts' real widths, the texts of the menus stay inside their boxes in every language.</summary>
public sealed class ScreenTextFitTests : IDisposable
{
    readonly SessionScope scope = new();

    public void Dispose()
    {
        Game.Localization.Strings.SetLanguage(Game.Localization.Strings.English, remember: false);
        scope.Dispose();
        GameManager.Instance = null;
        GameStartView.Instance = null;
    }

    public static TheoryData<string> LanguageCodes() => new(Game.Localization.Strings.Languages);

    /// <summary>The shown texts that run past their box: wider than it, or more lines than its height holds.</summary>
    internal static List<string> Overflowing()
    {
        var found = new List<string>();
        foreach (var t in Component.FindObjectsOfType<Text>(includeInactive: false))
        {
            if (string.IsNullOrWhiteSpace(t.text) || !t.gameObject.activeInHierarchy) continue;
            var layout = t.Layout();
            var box = t.rectTransform.rect.size;
            float widest = layout.lines.Count == 0 ? 0 : layout.lines.Max(l => l.width);
            float high = layout.lines.Count * layout.lineHeight;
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
        for (int i = 1; i < layout.lines.Count; i++)
        {
            int at = layout.lines[i].start;
            if (at <= 0 || at >= s.Length) continue;
            char before = s[at - 1], after = s[at];
            if (char.IsWhiteSpace(before) || char.IsWhiteSpace(after) || TextLayout.IsWide(before) || TextLayout.IsWide(after)) continue;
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
                host.StepSeconds(0.8f);
            }
        });
        Assert.True(all.Count == 0, string.Join("\n", all.Distinct()));
    }
}
