using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;
using Splinerush.Game.Localization;
using Splinerush.Game.Menus;
using Splinerush.Game.Menus.Widgets;

namespace Splinerush.Game.Vehicles.Garage;

/// <summary>The garage and the upgrade screen in the game scene, over one shared preview stage, and the start screen's garage button.</summary>
public static class GarageScreens
{
    public const int GarageSortOrder = 7, UpgradeSortOrder = 8;

    public static (GarageView garage, UpgradeView upgrade) Build(Camera raceCamera, SceneObject cashBar, GameStartView start)
    {
        var manager = GameManager.Instance;
        var db = manager?.vehicleDataBase ?? VehicleCatalogue.Default.dataBase;
        var spoilers = manager?.spoilerData ?? VehicleCatalogue.Default.spoilers;
        PreviewTemplates.PrepareCatalogue(db, spoilers);

        UserData.Load(false);
        db.GetCurrentUserVehicleData(out var body, out var wheel, out var colour);
        var preview = VehiclePreviewStage.Build(PreviewTemplates.Body(body), PreviewTemplates.Wheel(wheel), colour?.color ?? Color.white);
        preview.spoilerData = spoilers;
        FrameForScreens(preview);
        preview.gameObject.SetActive(false);

        var garageCanvas = Ui.Canvas("Garage", GarageSortOrder);
        garageCanvas.gameObject.SetActive(false);
        var garage = GarageLayout.Build(garageCanvas, db, spoilers, preview);
        garage.cameraGame = raceCamera;
        garage.cashBar = cashBar;

        var upgradeCanvas = Ui.Canvas("Upgrade", UpgradeSortOrder);
        upgradeCanvas.gameObject.SetActive(false);
        var upgrade = UpgradeLayout.Build(upgradeCanvas, db, preview);
        upgrade.cameraGame = raceCamera;
        upgrade.cashBar = cashBar;

        if (start != null)
        {
            // The button sits in the menu's garage slot, so it slides with the menu; the garage plays the menu out and back.
            // The menu's slot spans the menu; the button takes its bottom-left corner.
            Component holder = start.garageSlot != null ? start.garageSlot : start;
            var rect = Ui.At("BTN_Garage", holder, GameUi.BottomLeft, new Vector2(40, 60), new Vector2(250, 250));
            var button = GarageButton(rect, garage);
            start.buttonGarage = button.GetComponent<Button>();
            garage.pn_menuAni = start.pn_menuAni;
        }
        return (garage, upgrade);
    }

    /// <summary>Pulls the preview camera back so the whole car fits the wide, low band the screens show.</summary>
    static void FrameForScreens(VehiclePreview preview)
    {
        if (preview.camera == null) return;
        var t = preview.camera.transform;
        t.LocalPosition = new Vector3(0f, 2.9f, -11.5f);
        t.LocalRotation = Mathf.LookRotation(new Vector3(0f, 0.6f, 0f) - t.LocalPosition, Vector3.UnitY);
    }

    /// <summary>Dresses <paramref name="b"/> as the start screen's big garage button.</summary>
    public static RectTransform GarageButton(RectTransform b, GarageView garage)
    {
        Ui.Image(b, Icons.ButtonFace(), Icons.Blue, ImageType.Sliced);
        // The garage picture is blue itself: it sits on a light badge so it reads on the blue face.
        var badge = Ui.At("Badge", b, GameUi.TopCentre, new Vector2(0, -24), new Vector2(150, 140));
        Ui.Image(badge, Icons.RoundedPanel(28), Color.FromHex("EAF3FF"), ImageType.Sliced).raycastTarget = false;
        GameUi.Icon("Icon", badge, IconKind.Garage, GameUi.Centre, new Vector2(0, 0), 118);
        Ui.Label(Ui.At("Label", b, GameUi.BottomCentre, new Vector2(0, 26), new Vector2(240, 60)), StringKey.Garage, 44, null, Splinerush.Engine.UI.TextAnchor.MiddleCenter, 4);
        Ui.Button(b, garage.Open);
        return b;
    }
}
