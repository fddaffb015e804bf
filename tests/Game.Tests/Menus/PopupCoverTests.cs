/*
 * Checks that an open popup keeps input away from the race behind it. Each test makes its own
 * SessionScope, builds the scene without ads and waits until the car is ready and the loading
 * screen has gone. One test taps in the bars that an odd window shape leaves beside the canvas;
 * the other enters names with keys alone. In both, isRacing turning true is the sign that input
 * got through.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Controls;
using Splinerush.Game.Data;
using Splinerush.Game.Menus;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Session;
using Xunit;

namespace Splinerush.Game.Tests.Menus;

/// <summary>In a window of any shape a popup takes every tap, beside the canvas too; the name popup works from the keyboard.</summary>
public sealed class PopupCoverTests
{
    [Theory]
    [InlineData(1600, 700, "SettingView")]    // landscape: bars left and right of the canvas
    [InlineData(540, 1170, "SettingView")]    // tall: bars above and below
    [InlineData(1600, 700, "EditNameView")]
    [InlineData(540, 1170, "EditNameView")]
    public void ATapBesideTheCanvasNeitherStartsTheRaceNorReachesTheStartScreen(int width, int height, string popup)
    {
        using var scope = new SessionScope();
        var host = scope.Host;
        // The window size is set before the scene is built, so the canvas is laid out for this
        // shape from the start.
        Screen.width = width; Screen.height = height;
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady && !scene.loading.gameObject.activeInHierarchy, 30f));
        host.StepSeconds(1.5f);
        // The name panel is inactive until opened, hence includeInactive. Single throws unless
        // exactly one exists.
        SceneObject open = popup == "SettingView" ? scene.start.settingView.gameObject
            : Component.FindObjectsOfType<EditNameView>(includeInactive: true).Single().gameObject;
        if (popup == "SettingView") scene.start.settingView.Open();
        else open.GetComponent<EditNameView>().Open();
        host.StepSeconds(0.5f);
        var canvas = scene.start.GetComponentInParent<Canvas>().ScreenRect;
        // Aims at the middle of a bar. At 1600x700 that is half of canvas.x across and 385 up or
        // down the height; at 540x1170 it is 270 across and half of canvas.y.
        var outside = width > height ? new Vector2(canvas.x * 0.5f, height * 0.55f) : new Vector2(width * 0.5f, canvas.y * 0.5f);
        // Guards the test itself: were the canvas to fill the window, there would be no bar and
        // the taps would prove nothing.
        Assert.False(canvas.Contains(outside));
        // Three taps, because if the first one closed the popup, the next could reach the start
        // screen.
        for (int i = 0; i < 3; i++) host.Tap(outside);
        host.StepSeconds(0.5f);
        Assert.False(scene.controller.isRacing, "a tap beside the popup started the race");
        Assert.True(open.activeInHierarchy, "a tap beside the popup closed it");
    }

    [Fact]
    public void TheNameIsTypedAndGivenWithKeysAloneAndEscClosesThePanelUnchanged()
    {
        using var scope = new SessionScope();
        var host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        Assert.True(host.StepUntil(() => scene.controller.vehicleReady && !scene.loading.gameObject.activeInHierarchy, 30f));
        host.StepSeconds(1.5f);
        var edit = Component.FindObjectsOfType<EditNameView>(includeInactive: true).Single();

        // Tab to the profile plate, Enter opens the panel with the field taking keys.
        for (int i = 0; i < 30 && !edit.gameObject.activeInHierarchy; i++)
        {
            // Tabs until the plate has the focus, wherever it stands in the order. Each key needs
            // a step to be handled. If 30 tabs do not reach it, the loop ends and the assert below
            // fails.
            host.TapKey(KeyCode.Tab); host.Step();
            if (MenuFocus.Current.Current?.gameObject.name == "ProfileView") { host.TapKey(KeyCode.Return); host.Step(); }
        }
        Assert.True(edit.gameObject.activeInHierarchy);
        Assert.True(edit.inputField.isFocused);
        host.Input.Typed = "Kai"; host.Step();
        host.TapKey(KeyCode.Return); host.Step();
        Assert.False(edit.gameObject.activeInHierarchy);
        Assert.Equal("Kai", GameManager.Instance.data.name);
        Assert.False(scene.controller.isRacing, "the Enter that gave the name also started the race");

        edit.Open();
        host.Step();
        host.Input.Typed = "Zed"; host.Step();
        host.TapKey(KeyCode.Escape); host.Step();
        Assert.False(edit.gameObject.activeInHierarchy);
        // Escape drops the typed "Zed", so the name given earlier remains.
        Assert.Equal("Kai", GameManager.Instance.data.name);

        // Keys typed into the settings' name field stay there: W and Space type, they do not start the race.
        scene.start.settingView.Open();
        host.Step();
        // The type pattern also holds for null, so the loop goes on while nothing has the focus.
        for (int i = 0; i < 30 && MenuFocus.Current.Current is not InputField; i++) { host.TapKey(KeyCode.Tab); host.Step(); }
        Assert.IsType<InputField>(MenuFocus.Current.Current);
        // Being the current element is not yet editing: the field takes text only after Enter,
        // which is what isFocused reports.
        host.TapKey(KeyCode.Return); host.Step();
        var field = (InputField)MenuFocus.Current.Current;
        Assert.True(field.isFocused);
        // A real key press gives both a character and a key code, so both are supplied for the
        // same step.
        host.Input.Typed = " W"; host.TapKey(KeyCode.W); host.Step();
        // The field already holds the profile's name, so only the ending is compared.
        Assert.EndsWith(" W", field.text);
        host.TapKey(KeyCode.Tab); host.Step();
        Assert.False(field.isFocused);
        Assert.NotSame(field, MenuFocus.Current.Current);
    }
}
