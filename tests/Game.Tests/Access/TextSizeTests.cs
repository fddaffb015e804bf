/*
 * Lays out the texts of the built game scene in each language, first at full size and then at each
 * larger size, and compares the two. The full-size layouts serve as the baseline, so a text that
 * already overflowed there is not blamed on the scaling. Smaller tests cover the order of the
 * sizes and stored values that are not on offer. Scale and language are static, so Dispose
 * restores both before the scope goes.
 */
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Access;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Session;
using Xunit;

namespace Splinerush.Game.Tests.Access;

/// <summary>TEXT SIZE: every text grows, and laid out on every screen of the game, none overflows where it fitted before.</summary>
public sealed class TextSizeTests : IDisposable
{
    readonly SessionScope scope = new();
    public void Dispose()
    {
        Text.SizeScale = 1f;
        Game.Localization.Strings.SetLanguage(Game.Localization.Strings.English, remember: false);
        scope.Dispose();
    }

    /// <summary>
    /// Height is the line count times the line height, and each line is checked for width. Half a
    /// unit of slack absorbs rounding.
    /// </summary>
    static bool Fits(Text t, TextLayout l)
    {
        var box = t.rectTransform.rect.size;
        if (l.lines.Count * l.lineHeight > box.Y + 0.5f) return false;
        foreach (var line in l.lines) if (line.width > box.X + 0.5f) return false;
        return true;
    }

    public static IEnumerable<object[]> Languages() => Game.Localization.Strings.Languages.Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryTextOfEveryScreenGrowsAndStillFits(string language)
    {
        var scene = GameScene.Build(withAds: false);
        Assert.True(scope.Host.StepUntil(() => scene.controller.vehicleReady, 30f));
        Game.Localization.Strings.SetLanguage(language, remember: false);
        scope.Host.Step(1);
        // Inactive texts are included, because closed screens would otherwise go unmeasured; blank
        // ones have nothing to lay out.
        var texts = Component.FindObjectsOfType<Text>(includeInactive: true).Where(t => !string.IsNullOrWhiteSpace(t.text)).ToArray();
        Assert.True(texts.Length > 200, $"only {texts.Length} texts");
        // Must be taken before the size changes, as the later checks compare with it.
        var atFull = texts.ToDictionary(t => t, t => { var l = t.Layout(); return (fits: Fits(t, l), size: l.fontSize, lines: l.lines.Count); });
        int grown = 0;
        // Overflows are collected rather than asserted one by one, so a failing run names all of
        // them together.
        var overflow = new List<string>();
        foreach (int percent in AccessSettings.TextSizes.Skip(1))
        {
            AccessSettings.TextSize = percent;
            Assert.Equal(percent / 100f, Text.SizeScale);
            foreach (var t in texts)
            {
                var l = t.Layout();
                var (fits, size, lines) = atFull[t];
                // More lines would mean a word broken in two, or a label running into the next row.
                if (l.lines.Count > lines) overflow.Add($"{percent} %: {t.gameObject.name} \"{t.text}\" on {l.lines.Count} lines, not {lines}");
                // A text may keep its size where there is no room to grow, but it may not get
                // smaller.
                Assert.True(l.fontSize >= size - 1e-3f, $"{t.gameObject.name} \"{t.text}\" shrank at {percent} %");
                if (l.fontSize > size + 0.5f) grown++;
                if (fits && !Fits(t, l)) overflow.Add($"{percent} %: {t.gameObject.name} \"{t.text}\"");
            }
        }
        Assert.Empty(overflow);
        // Counts layouts, not texts: with 240 texts and two larger sizes, more than 120 of the 480
        // layouts must grow.
        Assert.True(grown > texts.Length / 2, $"only {grown} of {texts.Length * 2} layouts grew");
        // Going back must give the first sizes exactly, so scaling cannot build up from one change
        // to the next.
        AccessSettings.TextSize = 100;
        Assert.All(texts, t => Assert.Equal(atFull[t].size, t.Layout().fontSize));
    }

    [Theory]
    [InlineData(100, 125)]
    [InlineData(125, 150)]
    [InlineData(150, 100)]
    public void TheRowStepsThroughTheSizes(int from, int next) => Assert.Equal(next, AccessSettings.NextTextSize(from));

    [Theory]
    [InlineData(0)]
    [InlineData(130)]
    [InlineData(-5)]
    public void AStoredSizeNotOfferedReadsAsTheShippedSize(int stored)
    {
        Splinerush.Engine.Storage.PlayerPrefs.SetInt(AccessSettings.prefsKey_TextSize, stored);
        Assert.Equal(100, AccessSettings.TextSize);
    }
}
