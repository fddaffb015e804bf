using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Engine.Storage;
using Splinerush.Engine.UI;
using Splinerush.Game.Data;
using Splinerush.Game.Menus.Widgets;
using Splinerush.Game.Platform;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Vehicles;
using Splinerush.Game.Vehicles.Garage;

namespace Splinerush.Game.Tests.Garage;

/// <summary>
/// The managers, a race camera and both screens over their preview, with the rewarded video replaced by a
/// stand-in that grants at once (or not). <see cref="Restart"/> saves, tears the engine down and builds again
/// on the same data folder, as a relaunch would.
/// </summary>
public sealed class GarageFixture : IDisposable
{
    public readonly string dir = Path.Combine(Path.GetTempPath(), "sr-garage-" + Guid.NewGuid().ToString("N"));
    public HeadlessHost host;
    public GarageView garage;
    public UpgradeView upgrade;
    public Camera raceCamera;
    public readonly List<string> placements = new();
    public readonly List<string> toasts = new();
    public bool watchToEnd = true;

    public GarageFixture() => Start();

    void Start()
    {
        host = new HeadlessHost(dataPath: dir);
        PlayerPrefs.Reload();
        Settings.Reset();
        Tracker.Reset();
        MainThread.Clear();
        UserData.ResetForTests();
        RemoteConfigControl.ResetToBuiltInDefaults();
        ToastMessage.Shown += toasts.Add;
        ScreenAds.Show = (done, placement) => { placements.Add(placement); if (watchToEnd) done(); };
        var managers = new SceneObject("Managers");
        managers.AddComponent<SerializeEventHandler>();
        managers.AddComponent<GameManager>();
        Ui.EventSystem();
        raceCamera = new SceneObject("Main Camera").AddComponent<Camera>();
        (garage, upgrade) = GarageScreens.Build(raceCamera, null, null);
        host.Step();
    }

    public UserData User => UserData.current;
    public Data_User Profile => GameManager.Instance.data;

    public void Restart()
    {
        UserData.Save();
        GameManager.Instance.SaveData();
        PlayerPrefs.Save();
        Stop();
        Start();
    }

    void Stop()
    {
        // A save started by the last frames must land before the folder goes, or the next test hears it fail.
        ProgressSaver.WaitForWrite();
        ToastMessage.Shown -= toasts.Add;
        host.Dispose();
    }

    public void Dispose()
    {
        Stop();
        ScreenAds.Show = Ads.ShowRewardVideo;
        UrlOpener.Launch = UrlOpenerDefault;
        Tracker.Reset();
        UserData.ResetForTests();
        try { Directory.Delete(dir, true); } catch { /* a leftover temporary folder is harmless */ }
    }

    static readonly Func<System.Diagnostics.ProcessStartInfo, bool> UrlOpenerDefault = UrlOpener.Launch;

    public static ButtonVehicleOption Option(ButtonVehicleOption[] buttons, string id) => buttons.Single(b => b.gameObject.name == id);

    /// <summary>Opens the garage on <paramref name="tab"/>.</summary>
    public void OpenGarage(int tab = GarageView.TabBodies)
    {
        garage.Open();
        garage.SelectTab(tab);
        host.Step();
    }

    public ButtonVehicleOption[] Tab(int tab) => tab switch
    {
        GarageView.TabBodies => garage.vehicleButtons,
        GarageView.TabColors => garage.colorButtons,
        GarageView.TabWheels => garage.wheelButtons,
        _ => garage.spoilerButtons,
    };

    /// <summary>A tap on an option, then on its unlock button.</summary>
    public void TapAndUnlock(ButtonVehicleOption option)
    {
        option.button.Click();
        host.Step();
        option.unlockButton.Click();
        host.Step();
    }
}
