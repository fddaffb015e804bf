/*
 * Measures labels on the game's own screens to show that names and storage notices stay inside
 * their boxes. A test builds a session, host or menu, sets the text, and hands the label to
 * TextFit.AssertFits, which lays it out and compares the lines with the box. The measuring runs
 * inside ShippedFontMetrics.With, so the widths are those of the shipped fonts.
 */
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;
using Splinerush.Game.Menus.Widgets;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Session;
using Xunit;

namespace Splinerush.Game.Tests.Strings;

/// <summary>With the shipped fonts' real widths: names, notices and countdowns stay inside their boxes.</summary>
public sealed class TextFitTests
{
    public static TheoryData<string> Names => new() { "Minh_Nguyen", "Maximilian_Wei", "Oluwaseun_Adeb", "WWWWWWWWWWWWWW" };

    [Theory]
    [MemberData(nameof(Names))]
    public void ANameOnEitherResultsScreenStaysOnOneLineInItsBox(string name)
    {
        using var scope = new SessionScope();
        new SceneObject("Managers").AddComponent<GameManager>();
        var canvas = Ui.Canvas("Results", 5);
        var results = GameUi.Results(canvas, canvas.gameObject.AddComponent<LevelCompletedView>(), GameScene.CarCount);
        var matchCanvas = Ui.Canvas("Match", 6);
        var match = GameUi.MatchResults(matchCanvas, matchCanvas.gameObject.AddComponent<MultiPlayerCompleteView>(), GameScene.CarCount);
        scope.Host.Step();
        ShippedFontMetrics.With(() =>
        {
            var row = results.ListRank[3].txt_name;
            row.text = name;
            TextFit.AssertFits(row, lines: 1);
            var time = results.ListRank[3].txt_time;
            time.text = "188.88s";
            // Fitting its own box is not enough, since the two boxes could overlap. Both edges are
            // therefore taken in canvas units: box left plus line offset, plus the width for the
            // name. A name box at 100 with offset 10 and width 200 ends at 310, and the time must
            // start beyond that.
            float nameEnd = row.rectTransform.CanvasRect.x + row.Layout().lines[0].x + row.Layout().lines[0].width;
            float timeStart = time.rectTransform.CanvasRect.x + time.Layout().lines[0].x;
            Assert.True(nameEnd < timeStart, $"'{name}' runs into the time");

            var info = match.resultPlayerInfos[3].textName;
            info.text = name;
            TextFit.AssertFits(info, lines: 1);
        });
        // The instance is static, so it is cleared by hand to keep this manager out of later
        // tests.
        GameManager.Instance = null;
    }

    public static TheoryData<string> LanguageCodes() => new(Game.Localization.Strings.Languages);

    [Theory]
    [MemberData(nameof(LanguageCodes))]
    public void EveryStorageNoticeFitsItsToast(string language)
    {
        using var host = new HeadlessHost();
        Game.Localization.Strings.SetLanguage(language, remember: false);
        try
        {
            var view = ToastView.Create();
            ShippedFontMetrics.With(() =>
            {
                // Walking the enum covers a newly added kind of trouble without a change here.
                foreach (var kind in Enum.GetValues<Engine.Storage.StorageTrouble>())
                {
                    ToastMessage.Show(Game.Localization.Strings.Get(StorageNotice.MessageKey(kind)), StorageNotice.Seconds);
                    host.Step();
                    var label = view.transform.FindDeep("Toast").Find("Text").GetComponent<Text>();
                    TextFit.AssertFits(label, lines: 4);
                }
            });
        }
        finally
        {
            // Toast queue and language are static state, so they are put back even when an
            // assertion throws.
            ToastMessage.Clear();
            Game.Localization.Strings.SetLanguage(Game.Localization.Strings.English, remember: false);
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void ANameOnTheProfilePlateFits(string name)
    {
        using var f = new Menus.MenuFixture(d => d.name = name);
        f.OpenMenu();
        ShippedFontMetrics.With(() => TextFit.AssertFits(f.menu.profileView.textName, lines: 1));
    }
}
