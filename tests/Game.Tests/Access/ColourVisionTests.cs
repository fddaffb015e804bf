/*
 * Checks that colours which carry meaning stay distinguishable for the eyes each colour vision
 * mode serves. The first tests establish that ColourScience can be relied on as a measure, using
 * published pairs and a known red and green; the palette tests then apply it through CloserThan.
 * The remaining tests follow the setting itself: how it is stored, how the game's views take their
 * colours from it, and how graphics already on screen repaint. The setting is global, so Dispose
 * puts it back after each test.
 */
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.Storage;
using Splinerush.Engine.UI;
using Splinerush.Game.Menus;
using Splinerush.Game.Access;
using Splinerush.Game.Race;
using Splinerush.Game.Session;
using Splinerush.Game.Trial;
using Splinerush.Game.Vehicles.Garage;
using Xunit;
using static Splinerush.Game.Tests.Access.ColourScience;

namespace Splinerush.Game.Tests.Access;

public sealed class ColourVisionTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose()
    {
        // The setting outlives the test instance, and other tests expect to start from Normal, so
        // it is reset even when a test has failed halfway.
        AccessSettings.ColourVision = ColourVision.Normal;
        host.Dispose();
    }

    // Sharma, Wu and Dalal (2005), table 1: L1 a1 b1, L2 a2 b2, ΔE00.
    static readonly double[][] Sharma =
    {
        new[] { 50.0000, 2.6772, -79.7751, 50.0000, 0.0000, -82.7485, 2.0425 },
        new[] { 50.0000, 3.1571, -77.2803, 50.0000, 0.0000, -82.7485, 2.8615 },
        new[] { 50.0000, 2.8361, -74.0200, 50.0000, 0.0000, -82.7485, 3.4412 },
        new[] { 50.0000, -1.3802, -84.2814, 50.0000, 0.0000, -82.7485, 1.0000 },
        new[] { 50.0000, -1.1848, -84.8006, 50.0000, 0.0000, -82.7485, 1.0000 },
        new[] { 50.0000, -0.9009, -85.5211, 50.0000, 0.0000, -82.7485, 1.0000 },
        new[] { 50.0000, 0.0000, 0.0000, 50.0000, -1.0000, 2.0000, 2.3669 },
        new[] { 50.0000, -1.0000, 2.0000, 50.0000, 0.0000, 0.0000, 2.3669 },
        new[] { 50.0000, 2.4900, -0.0010, 50.0000, -2.4900, 0.0009, 7.1792 },
        new[] { 50.0000, 2.4900, -0.0010, 50.0000, -2.4900, 0.0010, 7.1792 },
        new[] { 50.0000, 2.4900, -0.0010, 50.0000, -2.4900, 0.0011, 7.2195 },
        new[] { 50.0000, 2.4900, -0.0010, 50.0000, -2.4900, 0.0012, 7.2195 },
        new[] { 50.0000, -0.0010, 2.4900, 50.0000, 0.0009, -2.4900, 4.8045 },
        new[] { 50.0000, -0.0010, 2.4900, 50.0000, 0.0010, -2.4900, 4.8045 },
        new[] { 50.0000, -0.0010, 2.4900, 50.0000, 0.0011, -2.4900, 4.7461 },
        new[] { 50.0000, 2.5000, 0.0000, 50.0000, 0.0000, -2.5000, 4.3065 },
        new[] { 50.0000, 2.5000, 0.0000, 73.0000, 25.0000, -18.0000, 27.1492 },
        new[] { 50.0000, 2.5000, 0.0000, 61.0000, -5.0000, 29.0000, 22.8977 },
        new[] { 50.0000, 2.5000, 0.0000, 56.0000, -27.0000, -3.0000, 31.9030 },
        new[] { 50.0000, 2.5000, 0.0000, 58.0000, 24.0000, 15.0000, 19.4535 },
        new[] { 50.0000, 2.5000, 0.0000, 50.0000, 3.1736, 0.5854, 1.0000 },
        new[] { 50.0000, 2.5000, 0.0000, 50.0000, 3.2972, 0.0000, 1.0000 },
        new[] { 50.0000, 2.5000, 0.0000, 50.0000, 1.8634, 0.5757, 1.0000 },
        new[] { 50.0000, 2.5000, 0.0000, 50.0000, 3.2592, 0.3350, 1.0000 },
        new[] { 60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644 },
        new[] { 63.0109, -31.0961, -5.8663, 62.8187, -29.7946, -4.0864, 1.2630 },
        new[] { 61.2901, 3.7196, -5.3901, 61.4292, 2.2480, -4.9620, 1.8731 },
        new[] { 35.0831, -44.1164, 3.7933, 35.0232, -40.0716, 1.5901, 1.8645 },
        new[] { 22.7233, 20.0904, -46.6940, 23.0331, 14.9730, -42.5619, 2.0373 },
        new[] { 36.4612, 47.8580, 18.3852, 36.2715, 50.5065, 21.2231, 1.4146 },
        new[] { 90.8027, -2.0831, 1.4410, 91.1528, -1.6435, 0.0447, 1.4441 },
        new[] { 90.9257, -0.5406, -0.9208, 88.6381, -0.8985, -0.7239, 1.5381 },
        new[] { 6.7747, -0.2908, -2.4247, 5.8714, -0.0985, -2.2286, 0.6377 },
        new[] { 2.0776, 0.0795, -1.1350, 0.9033, -0.0636, -0.5514, 0.9082 },
    };

    [Fact]
    public void DeltaE2000MatchesThePublishedReferencePairsBothWays()
    {
        // Guards the table itself: a row lost in editing would otherwise just weaken the test
        // unnoticed.
        Assert.Equal(34, Sharma.Length);
        foreach (var p in Sharma)
        {
            var one = (p[0], p[1], p[2]);
            var two = (p[3], p[4], p[5]);
            // Four decimals is the precision of the table. Some rows differ by only 0.0001 yet
            // jump from 7.1792 to 7.2195: there the hue difference passes 180 degrees, so the mean
            // hue flips from about 270 to about 90. These rows exercise the wrap-around branches.
            Assert.Equal(p[6], DeltaE2000(one, two), 4);
            // The distance must not depend on the order, which catches a wrong sign in the hue
            // difference or the rotation term.
            Assert.Equal(p[6], DeltaE2000(two, one), 4);
        }
    }

    [Fact]
    public void TheSimulationKeepsGreysAndMergesTheColoursEachDeficiencyLoses()
    {
        var red = Icons.Red;
        var green = Icons.Green;
        foreach (var v in Enum.GetValues<Vision>())
        {
            // Each matrix keeps white white and a grey grey.
            Assert.True(DeltaE(Color.white, Color.white, Vision.Normal) < 1e-9);
            Assert.True(DeltaE(Color.gray, Color.gray, v) < 1e-9);
            // Half a unit of lightness leaves room for the rounded matrix coefficients and the
            // clamp.
            Assert.True(Math.Abs(Lab(Seen(Color.white, v)).L - 100) < 0.5, v + " moves white");
        }
        // The same pair is measured under three kinds of vision: far apart, nearly merged, then
        // apart again. Swapping the red-green and tritan matrices would fail the two checks that
        // follow.
        Assert.True(DeltaE(red, green, Vision.Normal) > 50);
        Assert.True(DeltaE(red, green, Vision.Deuteranopia) < 10, "red and green should merge for deuteranopia");
        Assert.True(DeltaE(red, green, Vision.Tritanopia) > 40, "red and green stay apart for tritanopia");
    }

    /// <summary>The eyes a mode is for; every mode must also still read for normal vision.</summary>
    public static TheoryData<ColourVision, Vision[]> ModesAndEyes => new()
    {
        { ColourVision.Normal, new[] { Vision.Normal } },
        { ColourVision.RedGreen, new[] { Vision.Normal, Vision.Deuteranopia, Vision.Protanopia } },
        { ColourVision.Tritan, new[] { Vision.Normal, Vision.Tritanopia } },
    };

    [Theory]
    [MemberData(nameof(ModesAndEyes))]
    public void EveryPairThatCarriesMeaningDiffersByAtLeast20ForTheEyesOfItsMode(ColourVision mode, Vision[] eyes)
    {
        // Takes the palette by mode without touching the setting, so these cases leave no global
        // state behind.
        var palette = Palette.For(mode);
        // Collects all the failing pairs before asserting, so one run names each pair that needs a
        // new colour, with the eye and the distance.
        var close = CloserThan(palette, eyes, 20);
        Assert.True(close.Count == 0, mode + ": " + string.Join("; ", close));
    }

    [Fact]
    public void TheNormalPaletteFailsRedGreenAndTritanEyesSoTheModesAreNeeded()
    {
        // Uses the same limit of 20 as the test of the modes, so the normal palette is shown to
        // fail exactly the rule that the special palettes meet.
        var red = CloserThan(Palette.Normal, new[] { Vision.Deuteranopia, Vision.Protanopia }, 20);
        // Relies on the label CloserThan builds, first name then second in group order; reordering
        // a group in Palette would turn it into Behind/Ahead and break this check.
        Assert.Contains(red, c => c.StartsWith("Ahead/Behind", StringComparison.Ordinal));
        Assert.Contains(red, c => c.StartsWith("Buy/TooDear", StringComparison.Ordinal));
        Assert.NotEmpty(CloserThan(Palette.Normal, new[] { Vision.Tritanopia }, 20));
    }

    /// <summary>
    /// Lists the pairs that look closer than the limit to any of the given eyes. Colours are
    /// compared only within a group, so two from different groups may look alike. A pair at exactly
    /// the limit passes.
    /// </summary>
    static List<string> CloserThan(Palette palette, Vision[] eyes, double limit)
    {
        var close = new List<string>();
        foreach (var group in Palette.Groups)
            for (int i = 0; i < group.Length; i++)
                for (int j = i + 1; j < group.Length; j++)
                    foreach (var eye in eyes)
                    {
                        double d = DeltaE(palette[group[i]], palette[group[j]], eye);
                        // The distance is rounded for display, so a failing 19.96 is printed as
                        // 20.0.
                        if (d < limit) close.Add($"{group[i]}/{group[j]} {eye} ΔE {d:0.0}");
                    }
        return close;
    }

    [Fact]
    public void TheSettingStartsNormalIsStoredAndReadsAnUnknownStoredModeAsNormal()
    {
        Assert.Equal(ColourVision.Normal, AccessSettings.ColourVision);
        Assert.Same(Palette.Normal, Palette.Current);
        AccessSettings.ColourVision = ColourVision.Tritan;
        // The mode is saved as its number, so reordering the enum would change what players'
        // stored settings mean.
        Assert.Equal(2, PlayerPrefs.GetInt(AccessSettings.prefsKey_ColourVision));
        Assert.Same(Palette.Tritan, Palette.Current);
        // Writes past the setter, as a damaged or foreign save would, so the getter has to
        // validate what it reads. Both a number above the known modes and a negative one must fall
        // back to Normal.
        PlayerPrefs.SetInt(AccessSettings.prefsKey_ColourVision, 7);
        Assert.Equal(ColourVision.Normal, AccessSettings.ColourVision);
        PlayerPrefs.SetInt(AccessSettings.prefsKey_ColourVision, -1);
        Assert.Equal(ColourVision.Normal, AccessSettings.ColourVision);
        var seen = new List<ColourVision>();
        var m = ColourVision.Normal;
        // Each result is fed into the next call, so three calls walk the full cycle and the last
        // one shows that Tritan wraps round to Normal.
        for (int i = 0; i < 3; i++) seen.Add(m = AccessSettings.NextColourVision(m));
        Assert.Equal(new[] { ColourVision.RedGreen, ColourVision.Tritan, ColourVision.Normal }, seen);
    }

    [Fact]
    public void TheGameTakesItsMeaningColoursFromThePaletteOfTheMode()
    {
        AccessSettings.ColourVision = ColourVision.RedGreen;
        // These values are read after the mode was changed, so a colour copied once at start-up
        // would still be the normal one and fail.
        Assert.Equal(Palette.RedGreen.Ahead, TimeTrialHud.Ahead);
        Assert.Equal(Palette.RedGreen.Behind, TimeTrialHud.Behind);
        Assert.Equal(Palette.RedGreen.Bronze, TimeTrialResultsView.ColourOf(Medal.Bronze));
        Assert.Equal(Palette.RedGreen.Author, TimeTrialResultsView.ColourOf(Medal.Author));
        // The argument is the finishing place: third gets bronze.
        Assert.Equal(Palette.RedGreen.Bronze, LevelCompletedView.CupColour(3));
        Assert.Equal(Palette.RedGreen.Ghost, RaceCraftHud.GhostDot);
        Assert.NotEqual(Palette.Normal.Ghost.WithAlpha(0.4f), GhostCar.Tint);
        // Look is checked in both modes because its colour has to follow Tint after a change, not
        // keep the colour it was first made with.
        Assert.Equal(GhostCar.Tint, GhostCar.Look.color);
        AccessSettings.ColourVision = ColourVision.Normal;
        Assert.Equal(GhostCar.Tint, GhostCar.Look.color);
        // The mode is Normal again here, so the first sprite is the normal one and SpriteIn draws
        // the other under RedGreen. Different instances show that a sprite made for one mode is
        // not handed out in another.
        Assert.NotSame(GarageSprites.UnlockPill(false), SpriteIn(ColourVision.RedGreen, () => GarageSprites.UnlockPill(false)));
    }

    [Fact]
    public void ShownGraphicsRepaintWhenTheModeChangesAndHiddenOnesWhenTheyShow()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        // The tint is given a function that picks from a palette, not a colour, so it can be asked
        // again when the palette changes.
        var shown = PaletteTint.On(Ui.Image(Ui.Stretch("Shown", canvas), null, Color.white), p => p.Ahead);
        var hidden = PaletteTint.On(Ui.Image(Ui.Stretch("Hidden", canvas), null, Color.white), p => p.Behind);
        hidden.gameObject.SetActive(false);
        var panel = new SceneObject("Access").AddComponent<AccessibilityView>();
        host.Step();
        Assert.Equal(Palette.Normal.Ahead, shown.color);
        // Goes through the panel's own method, which both advances the setting and repaints. The
        // check on the shown graphic follows without a step, so that repaint has to happen inside
        // the call.
        panel.NextColourVision();
        Assert.Equal(ColourVision.RedGreen, AccessSettings.ColourVision);
        Assert.Equal(Palette.RedGreen.Ahead, shown.color);
        // An inactive graphic is left with its old colour at first; it catches up once it is
        // activated and the host steps.
        Assert.Equal(Palette.Normal.Behind, hidden.color);
        hidden.gameObject.SetActive(true);
        host.Step();
        Assert.Equal(Palette.RedGreen.Behind, hidden.color);
    }

    /// <summary>
    /// Runs make under another mode and then restores the previous one. The finally block matters:
    /// if make throws, later checks would otherwise run in the wrong mode.
    /// </summary>
    static Sprite SpriteIn(ColourVision mode, Func<Sprite> make)
    {
        var was = AccessSettings.ColourVision;
        AccessSettings.ColourVision = mode;
        try { return make(); }
        finally { AccessSettings.ColourVision = was; }
    }
}
