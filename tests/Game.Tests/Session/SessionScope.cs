/*
 * Gives a test a known starting state by resetting the game's statics in the constructor, and
 * removes what the test leaves behind in Dispose. The host gets the new folder before PlayerPrefs
 * is reloaded. A test must create the scope before it sets statics of its own, since the
 * constructor would overwrite them.
 */
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Splinerush.Game.Menus;
using Splinerush.Game.Platform;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Support;

namespace Splinerush.Game.Tests.Session;

/// <summary>A fresh engine, an empty data folder and every game static back to its start, for one test.</summary>
public sealed class SessionScope : IDisposable
{
    /// <summary>
    /// The GUID gives each scope its own folder, so saved data cannot pass from one test to
    /// another.
    /// </summary>
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "sr-session-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost Host;

    public SessionScope(int seed = 7)
    {
        FixtureContent.Use();
        Host = new HeadlessHost(dataPath: Folder);
        PlayerPrefs.Reload();
        UserData.ResetForTests();
        Settings.Reset();
        Tracker.Reset();
        MainThread.Clear();
        RaceHooks.Reset();
        AdPresenter.Reset();
        TestHooks.Reset();
        RemoteConfigControl.ResetToBuiltInDefaults();
        Log.ClearRecent();
        Rng.Seed(seed);
        Game.Localization.Strings.SetLanguage(Game.Localization.Strings.English, remember: false);
        GameManager.Instance = null;
        GameStartView.Instance = null;
    }

    public void Dispose()
    {
        Host.Dispose();
        FixtureContent.Release();
        TestHooks.Reset();
        Tracker.Reset();
        RaceHooks.Reset();
        // A missing folder is also an IOException and is ignored; other exceptions still reach the
        // test.
        try { Directory.Delete(Folder, true); } catch (IOException) { /* a leftover temporary folder is harmless */ }
    }
}
