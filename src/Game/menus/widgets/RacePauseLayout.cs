/*
 * Builds the pause overlay once under the given canvas and returns its view with the panel hidden.
 * The view component sits on the canvas's object, not on the panel, so switching the panel off
 * leaves the view active and able to show it again. The buttons only carry callbacks into that
 * view, which is why it is created and given its controller and settings view first.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Localization;
using Splinerush.Game.Session;

namespace Splinerush.Game.Menus.Widgets;

/// <summary>The pause overlay: a dark layer over the race and a column of four buttons.</summary>
public static class RacePauseLayout
{
    public static RacePauseView Build(Canvas c, GamePlayController controller, SettingView settings)
    {
        var v = c.gameObject.AddComponent<RacePauseView>();
        v.controller = controller;
        v.settingView = settings;
        var root = Ui.Stretch("PausePanel", c);
        Ui.Backdrop("Dim", root, new Color(0.03f, 0.04f, 0.08f, 0.65f));
        Ui.Label(Ui.At("Title", root, GameUi.Centre, new Vector2(0, 520), new Vector2(900, 160)), StringKey.Paused, 96);
        // Only this button is kept, because the view needs a reference to it. With offsets taken
        // as centres, it spans 170 to 330 and the next one -25 to 125, a gap of 45.
        var resume = GameUi.BigButton("BTN_Resume", root, GameUi.Centre, new Vector2(0, 250), new Vector2(640, 160), Icons.Green, StringKey.Resume, v.Resume);
        GameUi.BigButton("BTN_Restart", root, GameUi.Centre, new Vector2(0, 50), new Vector2(640, 150), Icons.Blue, StringKey.RestartLevel, v.RestartLevel, 60);
        GameUi.BigButton("BTN_Settings", root, GameUi.Centre, new Vector2(0, -130), new Vector2(640, 150), Icons.Blue, StringKey.Settings, v.OpenSettings, 60);
        GameUi.BigButton("BTN_Quit", root, GameUi.Centre, new Vector2(0, -310), new Vector2(640, 150), Icons.Blue, StringKey.QuitToMenu, v.QuitToMenu, 60);
        Ui.Label(Ui.At("Hint", root, GameUi.Centre, new Vector2(0, -470), new Vector2(900, 80)), StringKey.PauseHint, 40, new Color(1, 1, 1, 0.8f));
        v.panel = root.gameObject;
        v.buttonResume = resume.GetComponent<Button>();
        root.gameObject.SetActive(false);
        return v;
    }
}
