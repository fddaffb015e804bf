/*
 * Assembles the garage and upgrade screens at scene set-up and returns both views. Build resolves
 * the catalogue, prepares its pictures and templates, loads the user's data, and creates one
 * preview that both layouts receive. The preview and both canvases are left inactive, so nothing
 * shows until a view is opened.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.UI;
using Splinerush.Game.Content;

namespace Splinerush.Game;

/// <summary>The garage and the upgrade screen in the game scene, over one shared preview stage, and the start screen's garage button.</summary>
public static class GarageScreens
{
    public const int GarageSortOrder = 7, UpgradeSortOrder = 8;

    public static (GarageView garage, UpgradeView upgrade) Build(Camera raceCamera, SceneObject cashBar, Canvas startCanvas)
    {
        var manager = GameManager.Instance;
        // The default catalogue stands in both when there is no manager and when the manager has
        // no database; the spoilers fall back separately.
        var db = manager?.vehicleDataBase ?? VehicleCatalogue.Default.dataBase;
        var spoilers = manager?.spoilerData ?? VehicleCatalogue.Default.spoilers;
        // Fills missing icons and spoiler templates in place, so it must precede the layouts that
        // are given the same objects.
        PreviewTemplates.PrepareCatalogue(db, spoilers);

        // Loaded before the lookup below, which asks for the current user's vehicle.
        UserData.Load(false);
        db.GetCurrentUserVehicleData(out var body, out var wheel, out var colour);
        var preview = VehiclePreviewStage.Build(PreviewTemplates.Body(body), PreviewTemplates.Wheel(wheel), colour?.color ?? Color.white);
        preview.spoilerData = spoilers;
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

        // Without a start canvas the screens are still built, only with no button leading to the
        // garage.
        if (startCanvas != null) GarageButton(startCanvas, garage);
        return (garage, upgrade);
    }

    /// <summary>The start screen's big garage button, bottom left.</summary>
    public static RectTransform GarageButton(Canvas startCanvas, GarageView garage)
    {
        var b = Ui.At("BTN_Garage", startCanvas, GameUi.BottomLeft, new Vector2(40, 60), new Vector2(250, 250));
        Ui.Image(b, Icons.ButtonFace(), Icons.Blue, ImageType.Sliced);
        GameUi.Icon("Icon", b, IconKind.Garage, GameUi.TopCentre, new Vector2(0, -22), 150);
        Ui.Text(Ui.At("Label", b, GameUi.BottomCentre, new Vector2(0, 26), new Vector2(240, 60)), "GARAGE", 44, null, Splinerush.Engine.UI.TextAnchor.MiddleCenter, 4);
        Ui.Button(b, garage.Open);
        return b;
    }
}
