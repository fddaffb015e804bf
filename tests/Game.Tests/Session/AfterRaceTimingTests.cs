/*
 * Runs one finished race through the whole chain of after-race screens and compares the time each
 * appears with the expected delay. Saved data is written first so that level 30 earns both gift
 * and chest, and autoplay works the screens. Each wait starts on the frame where the previous one
 * ended, so the order of the At calls is itself part of what is tested.
 */
using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Xunit;

namespace Splinerush.Game.Tests.Session;

/// <summary>When each after-race screen comes, to the frame: results, level gift, reward chest, upgrade screen, loading, the next level.</summary>
public sealed class AfterRaceTimingTests : IDisposable
{
    readonly SessionScope scope = new();
    public void Dispose() => scope.Dispose();

    [Fact]
    public void TheAfterRaceScreensFollowEachOtherOnTime()
    {
        var host = scope.Host;
        float frame = host.FrameTime;
        RemoteConfigControl.time_load_startads = 1;
        // Completing level 30 is due both the gift (from level_gift 30) and the chest (every third level from 6).
        PlayerPrefs.SetString(UserData.PrefsKey, JsonRecord.ToJson(new UserData { level = 30, dayActive = 3, session = 5 }));
        var scene = GameScene.Build(withAds: false);
        SessionAutoplay.Attach(scene.player, host.Input);
        var gp = scene.controller;
        Assert.True(host.StepUntil(() => gp.vehicleReady, 30f));

        // Returns the game time of the first frame on which the condition is seen, so a result is
        // exact only to one frame. A condition not met within the limit fails the test.
        float At(Func<bool> condition, float within)
        {
            Assert.True(host.StepUntil(condition, within), "never came");
            return Time.time;
        }
        // Allows one frame either way, plus one percent of a frame for rounding in the float
        // times.
        void Near(float expected, float actual, string what) => Assert.True(Math.Abs(actual - expected) <= frame * 1.01f, $"{what}: {actual:0.000} s, expected {expected:0.000} s");

        scene.player.RaceComplete();
        float finished = Time.time;
        float results = At(() => gp.levelCompletedView.gameObject.ActiveSelf, 10f);
        // The delay is 2.5 s, then the closing of the play view, then 0.65 s. The view's own
        // duration is read, so changing that animation does not break the test.
        Near(2.5f + gp.playView.closeDuration + 0.65f, results - finished, "results after the finish");
        Assert.False(gp.isRacing);

        float resultsGone = At(() => !gp.levelCompletedView.gameObject.ActiveSelf, 30f);
        float gift = At(() => gp.giftItem.gameObject.activeInHierarchy, 2f);
        // Zero means that the gift must show within a frame of the results going, with no empty
        // gap between them; the chest and upgrade screen are held to the same rule.
        Near(0f, gift - resultsGone, "gift after the results");

        float giftGone = At(() => !gp.giftItem.gameObject.activeInHierarchy, 30f);
        float chest = At(() => gp.rewardchest.gameObject.activeInHierarchy, 2f);
        Near(0f, chest - giftGone, "chest after the gift");

        float chestGone = At(() => !gp.rewardchest.gameObject.activeInHierarchy, 30f);
        float upgrade = At(() => gp.upgradeView.gameObject.activeInHierarchy, 2f);
        Near(0f, upgrade - chestGone, "upgrade screen after the chest");
        Assert.Equal(31, UserData.current.level);
        Assert.NotNull(gp.levelRoadMap);                 // the next level waits for the upgrade screen

        float upgradeClosed = 0f;
        // Subscribed before the wait, so the closing time is caught when it happens. The wait then
        // needs upgradeClosed above zero, so a loading screen seen before the close does not
        // count.
        gp.upgradeView.OnClose += () => upgradeClosed = Time.time;
        float loading = At(() => upgradeClosed > 0f && gp.loadingView.gameObject.ActiveSelf, 30f);
        Near(0f, loading - upgradeClosed, "loading after the upgrade screen");

        // Either sign will do, the old road map gone or the completed flag dropped, whichever is
        // seen first.
        float cleared = At(() => gp.levelRoadMap == null || !gp.isPlayerCompleted, 5f);
        Near(gp.loadingView.openDuration + 1.75f, cleared - loading, "next level asked for");
        float loadingGone = At(() => !gp.loadingView.gameObject.ActiveSelf, 5f);
        // The loading screen stays for one second after the old level is cleared, then takes its
        // closing animation.
        Near(1f + gp.loadingView.closeDuration, loadingGone - cleared, "loading gone");
        Assert.True(host.StepUntil(() => gp.vehicleReady, 10f));
    }
}
