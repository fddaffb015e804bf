/*
 * Plays a whole race in the game without a display, lets the game's own client submit it to a test
 * server, and checks that both sides agree on the result. PlayAndSubmit clears the game's static
 * state, writes a profile, drives the race and waits for the world place; the test then compares
 * the returned record with the server's board. Afterwards it alters one step, works out the new
 * finish locally and expects the server to refuse the run with that very number. The game keeps
 * its state in statics, so the resets before and after the race belong to the test.
 */
using System.Net;
using System.Net.Http.Json;
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Controls;
using Splinerush.Game.Data;
using Splinerush.Game.Menus;
using Splinerush.Game.Platform;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Services.Leaderboard;
using Splinerush.Game.Session;
using Xunit;
using Xunit.Abstractions;

namespace Splinerush.Server.Tests;

/// <summary>
/// The level loop's race on the world leaderboards: played by the scripted player through the game's own session
/// (a garage car with upgrades, drawn rivals, HARD, a nitro fired from the HUD), submitted by the game's own client,
/// re-driven in the game's own session by a real server, and ranked.
/// </summary>
public sealed class SessionRunTests
{
    readonly ITestOutputHelper output;
    public SessionRunTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// What the test needs once the game is shut down. The place is null if the client got no
    /// answer in time.
    /// </summary>
    sealed record Played(RaceSetup setup, int seed, RaceReplay replay, int steps, string levelHash, LeaderboardSession.WorldPlace place);

    /// <summary>Level 6 from a profile of the player's own, with the leaderboards on and pointed at <paramref name="server"/>.</summary>
    static Played PlayAndSubmit(Uri server, string folder)
    {
        using var host = new HeadlessHost(dataPath: folder);
        PlayerPrefs.Reload();
        // Settings, queued main-thread work, hooks, ads and the scene singletons are static and
        // outlive a test, so they are cleared before anything is built on them.
        Settings.Reset();
        Tracker.Reset();
        MainThread.Clear();
        RaceHooks.Reset();
        AdPresenter.Reset();
        RemoteConfigControl.ResetToBuiltInDefaults();
        // Has to follow the reset to defaults, which would otherwise overwrite it.
        RemoteConfigControl.time_load_startads = 1;
        LeaderboardSession.Reset();
        GameManager.Instance = null;
        GameStartView.Instance = null;
        // Fixes the game's random draws, so that they repeat from run to run.
        Rng.Seed(5);
        var profile = new UserData { level = 6, dayActive = 3, session = 5 };
        profile.vehicleArchivedData.currentBody = "bd_4";
        profile.vehicleArchivedData.currentWheel = "w_2";
        profile.vehicleArchivedData.currentColor = "c_5";
        // The upgrade carries the id of the current body. Its top speed level of 3 is the one the
        // test later expects to find in the submitted set-up.
        profile.vehicleArchivedData.upgradeDatas.Add(new UpgradeData { id = "bd_4", maxSpeedLevel = 3, accelerationLevel = 2, handlingLevel = 1 });
        // The profile goes in through the stored preferences and is loaded back, so the race
        // starts from a saved profile as the game reads it.
        PlayerPrefs.SetString(UserData.PrefsKey, JsonRecord.ToJson(profile));
        UserData.Load(true);
        Settings.Set(RaceDifficulty.SettingKey, nameof(Difficulty.Hard));
        // Directs the client to the test server before the leaderboards are switched on in the
        // next line.
        Settings.Override(OnlineLeaderboards.UrlSetting, server.ToString());
        OnlineLeaderboards.Set(true);
        var scene = GameScene.Build(withAds: false);
        var gp = scene.controller;
        // Set after the scene is built, because the manager's instance was cleared above.
        GameManager.Instance.data.nitro = 2;
        SessionAutoplay.Attach(scene.player, host.Input);
        Assert.True(host.StepUntil(() => gp.isRacing, 60f), "the race never started");
        // Lets the car get 150 past the start point before the nitro is fired.
        Assert.True(host.StepUntil(() => scene.player.Progress > gp.startRoadPoint.progress + 150f, 60f));
        scene.hud.BTN_Nitro();
        Assert.True(host.StepUntil(() => gp.isPlayerCompleted, 200f), "the race never finished");
        // Nitro may also be earned on the way, so the stock is compared with 2 plus what was
        // given. If 1 was earned and none fired, 3 is left and the check fails; with one fired, 2
        // is left and it passes.
        Assert.True(GameManager.Instance.data.nitro < 2 + scene.player.boostMeter.NitroGiven, "no nitro was fired");
        // Levels count from 1 and the collection from 0, so level 6 is read at index 5. The hash
        // is taken over the file's bytes.
        string hash = LeaderboardRules.LevelHash(File.ReadAllBytes(gp.levelCollection.FileFor(UserData.current.level - 1)));
        // Copies the race out before the game is stepped further in the wait below; the place is
        // filled in afterwards.
        var played = new Played(gp.raceSetup, gp.raceSeed, gp.actionRecorder.Take(gp.raceSeed, gp.levelId), gp.playerRaceSteps, hash, null);
        // The client sends and asks off the main thread; the game goes on meanwhile.
        var until = DateTime.UtcNow.AddSeconds(90);
        // Keeps stepping the game so that work handed back to the main thread gets done. After 90
        // seconds it gives up, and the null place fails the test's comparison.
        while (LeaderboardSession.LastPlace == null && DateTime.UtcNow < until) { host.Step(); Thread.Sleep(5); }
        return played with { place = LeaderboardSession.LastPlace };
    }

    [Fact]
    public async Task ALevelLoopRaceIsSubmittedByTheGameVerifiedAndRankedAndOneChangedStepIsRefused()
    {
        await using var server = await TestServer.StartAsync(Store.Engine.Sqlite);
        string folder = Path.Combine(Path.GetTempPath(), "sr-loop-" + Guid.NewGuid().ToString("N"));
        try
        {
            var played = PlayAndSubmit(server.Address, folder);
            output.WriteLine($"played {played.steps} steps on level {played.setup.level}, {played.setup.difficulty}, grid {played.setup.gridSteps}");
            Assert.Equal((nameof(Difficulty.Hard), "bd_4", 3), (played.setup.difficulty, played.setup.body, played.setup.speedLevel));
            // The server is new, so the one race on it ranks first of one.
            Assert.Equal(new LeaderboardSession.WorldPlace(1, 1), played.place);
            var top = await server.Http.GetFromJsonAsync($"/levels/{played.levelHash}/top?n=10", LeaderboardJson.Default.Board);
            Assert.Equal(played.steps, Assert.Single(top.entries).steps);

            // The same race with one step changed, sent by another install: re-driven to another finish, refused.
            var steps = (DriveActions[])played.replay.steps.Clone();
            // Early enough that most of the race is still to come and can drift from the original.
            // A replay of 3000 steps is changed at step 1000.
            int k = steps.Length / 3;
            steps[k] = default;
            var tampered = new RaceReplay { steps = steps };
            // Drives the altered race here first, which gives the exact finish that the server's
            // reason must name.
            int redriven = SessionRace.Run(played.setup, played.seed, tampered, steps.Length).playerSteps;
            // Guards the test itself: if the changed step left the finish where it was, the server
            // would have no cause to refuse the run.
            Assert.NotEqual(played.steps, redriven);
            var cheat = await server.NewInstallAsync("Cheat");
            var run = Runs.Submission(cheat, tampered.ToBytes(), played.seed, played.steps, "Cheat");
            // The helper fills in a ranked run, so the level, version and set-up are replaced to
            // make it the level-loop race just played.
            run.levelHash = played.levelHash;
            run.version = RunSubmission.SessionVersion;
            run.setup = played.setup;
            var posted = await server.SubmitAsync(cheat, run);
            Assert.Equal(HttpStatusCode.Accepted, posted.StatusCode);
            var done = await server.SettledAsync((await posted.Content.ReadFromJsonAsync(LeaderboardJson.Default.RunStatus)).runId);
            Assert.Equal("refused", done.status);
            Assert.Equal($"the re-driven race finished at step {redriven}, not {played.steps}", done.reason);
        }
        finally
        {
            // Clears the client and its settings before the folder goes, so later tests do not
            // inherit an address that no longer answers.
            LeaderboardSession.Reset();
            Settings.Reset();
            try { Directory.Delete(folder, true); } catch (IOException) { /* a leftover temporary folder is harmless */ }
        }
    }
}
