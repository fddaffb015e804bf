using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Controls;
using Splinerush.Game.Data;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Services.Leaderboard;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Session;
using Xunit;
using Xunit.Abstractions;

namespace Splinerush.Game.Tests.Runs;

/// <summary>A level-loop race driven again from its set-up, seed and actions: the same race, whatever the frame rate.</summary>
public sealed class SessionRedriveTests
{
    readonly ITestOutputHelper output;
    public SessionRedriveTests(ITestOutputHelper output) => this.output = output;

    public sealed record Played(RaceSetup setup, int seed, RaceReplay replay, int steps, int[] finishSteps, int nitroFired, List<string> trace = null, bool redrivable = true);

    /// <summary>Every car's pose on every step of the race, to find where two drives part.</summary>
    public sealed class Trace : Component
    {
        public readonly List<string> lines = new();
        protected override void FixedUpdate()
        {
            var gp = GamePlayController.Instance;
            if (gp == null || gp.levelRoadMap == null || gp.gridPlacedAtStep <= gp.levelWokeAtStep) return;
            int step = Time.fixedStepCount - gp.levelWokeAtStep;
            lines.Add(step + ": " + string.Join(" | ", gp.carActors.Select(c => c.Body != null ? $"{c.Body.position.X:R},{c.Body.position.Y:R},{c.Body.position.Z:R} {c.isAlive}" : "-")));
        }
    }

    /// <summary>
    /// A race of the level loop as a player has it: a garage car with upgrades, HARD, nitro in stock and fired from the
    /// HUD's button, once back to the last checkpoint by the HUD's other button, the autopilot in the seat through the
    /// session's own start tap, at <paramref name="frameTime"/>.
    /// </summary>
    public static Played PlayOne(float frameTime = 1f / 60f, int level = 6, int seed = 7, int race = 1)
    {
        using var scope = new SessionScope(seed);
        var host = scope.Host;
        host.FrameTime = frameTime;
        RemoteConfigControl.time_load_startads = 1;
        var profile = new UserData { level = level, dayActive = 3, session = 5 };
        profile.vehicleArchivedData.currentBody = "bd_4";
        profile.vehicleArchivedData.currentWheel = "w_2";
        profile.vehicleArchivedData.currentColor = "c_5";
        profile.vehicleArchivedData.upgradeDatas.Add(new UpgradeData { id = "bd_4", maxSpeedLevel = 3, accelerationLevel = 2, handlingLevel = 1 });
        PlayerPrefs.SetString(UserData.PrefsKey, JsonRecord.ToJson(profile));
        Settings.Set(RaceDifficulty.SettingKey, nameof(Difficulty.Hard));
        var scene = GameScene.Build(withAds: false);
        var gp = scene.controller;
        GameManager.Instance.data.nitro = 2;
        GameManager.Instance.data.shield = 1;
        SessionAutoplay.Attach(scene.player, host.Input);
        var trace = new SceneObject("Trace").AddComponent<Trace>();
        for (int earlier = 1; earlier < race; earlier++)
        {
            Assert.True(host.StepUntil(() => gp.isPlayerCompleted, 300f), "an earlier race never finished");
            Assert.True(host.StepUntil(() => !gp.isRacing, 60f));
            Assert.True(host.StepUntil(() => gp.vehicleReady, 60f));
            trace.lines.Clear();
        }
        Assert.True(host.StepUntil(() => gp.isRacing, 60f), "the race never started");
        Assert.True(host.StepUntil(() => scene.player.Progress > gp.startRoadPoint.progress + 150f, 60f));
        scene.hud.BTN_Nitro();
        Assert.True(host.StepUntil(() => scene.player.Progress > gp.startRoadPoint.progress + 400f, 60f));
        scene.hud.BTN_Restart();                     // back to the last checkpoint, by the HUD's button
        Assert.True(host.StepUntil(() => gp.isPlayerCompleted, 200f), "the race never finished");
        var manager = CarActorManager.Instance;
        return new Played(gp.raceSetup, gp.raceSeed, gp.actionRecorder.Take(gp.raceSeed, gp.levelId), gp.playerRaceSteps,
            gp.carActors.Select(c => manager.FinishStepsOf(c)).ToArray(), 2 + scene.player.boostMeter.NitroGiven - GameManager.Instance.data.nitro, trace.lines, gp.raceRedrivable);
    }

    static SessionRace.Result Redrive(Played p, float frameTime, List<string> trace = null, bool looks = true)
    {
        FixtureContent.Use();
        try
        {
            Trace t = null;
            var result = SessionRace.Run(p.setup, p.seed, p.replay, p.replay.steps.Length, frameTime, built: _ => t = new SceneObject("Trace").AddComponent<Trace>(),
                looks: looks);
            trace?.AddRange(t.lines);
            return result;
        }
        finally { FixtureContent.Release(); }
    }

    [Theory]
    [InlineData(1f / 60f, 6)]
    [InlineData(1f / 30f, 9)]
    [InlineData(1f / 144f, 11)]
    public void ALevelLoopRaceDrivesAgainToItsFinishStepAtEveryFrameRate(float playedAt, int level) => DrivesAgain(PlayOne(playedAt, level));

    [Fact]
    public void TheSessionsFirstRaceIsRedrivableAndARaceAfterAnUnloadedLevelIsNot()
    {
        Assert.True(PlayOne(1f / 60f, 1).redrivable);
        // The physics world's order of work follows the unloaded level: such a race is not submitted (it would be refused).
        Assert.False(PlayOne(1f / 60f, 1, race: 2).redrivable);
    }

    void DrivesAgain(Played played)
    {
        output.WriteLine($"played: {played.steps} steps, grid {played.setup.gridSteps}, nitro fired {played.nitroFired}, finishes {string.Join(" ", played.finishSteps)}");
        Assert.True(played.nitroFired >= 1, "no nitro was fired");
        Assert.Contains(played.replay.steps, a => a.BackToCheckpoint);
        Assert.Equal(nameof(Difficulty.Hard), played.setup.difficulty);
        Assert.Equal(("bd_4", 3, 2), (played.setup.body, played.setup.speedLevel, played.setup.accelerationLevel));
        foreach (float frame in new[] { 1f / 30f, 1f / 60f, 1f / 144f })
        {
            var lines = new List<string>();
            var again = Redrive(played, frame, lines);
            var byStep = played.trace.GroupBy(l => l[..l.IndexOf(':')]).ToDictionary(g => g.Key, g => g.Last());
            string parted = lines.FirstOrDefault(l => byStep.TryGetValue(l[..l.IndexOf(':')], out var p) && p != l);
            if (parted != null) output.WriteLine($"parted:\n{byStep[parted[..parted.IndexOf(':')]]}\n{parted}");
            output.WriteLine($"{1f / frame:0} fps: {again.playerSteps} steps {again.problem}, finishes {string.Join(" ", again.finishSteps)}");
            Assert.Null(again.problem);
            Assert.Equal(played.steps, again.playerSteps);
        }
        // As the server drives it: the level without its render meshes.
        Assert.Equal(played.steps, Redrive(played, Time.DefaultFixedDeltaTime, looks: false).playerSteps);
    }

    [Fact]
    public void OneChangedStepDrivesAnotherRace()
    {
        var played = PlayOne();
        var steps = (DriveActions[])played.replay.steps.Clone();
        int k = steps.Length / 3;
        steps[k] = default;                           // the finger off the screen for one step
        var tampered = new RaceReplay { seed = played.seed, steps = steps };
        var lines = new List<string>();
        var again = Redrive(played with { replay = tampered }, 1f / 60f, lines);
        int parted = Enumerable.Range(0, Math.Min(lines.Count, played.trace.Count)).FirstOrDefault(i => lines[i] != played.trace[i], -1);
        output.WriteLine($"played {played.steps}, with step {k} changed {again.playerSteps}, the poses part at trace line {parted}");
        // The same race up to the changed step, another one from it (its finish may still fall on the same step).
        Assert.True(parted >= 0 || lines.Count != played.trace.Count, "the changed step drove the same race");
        int racingFrom = played.trace.Count - played.replay.steps.Length;
        Assert.True(parted < 0 || parted >= racingFrom + k - 1, $"the races parted at line {parted}, before the changed step");
    }
}
