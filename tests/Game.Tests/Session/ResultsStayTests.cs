using Splinerush.Engine;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Xunit;

namespace Splinerush.Game.Tests.Session;

/// <summary>
/// The results after a win by a margin: times fill in as the cars finish, and the screen stays until the player
/// goes on, or until every car is in and the full table has been up a moment.
/// </summary>
public sealed class ResultsStayTests : IDisposable
{
    readonly SessionScope scope = new();
    public void Dispose() => scope.Dispose();

    (GameScene.Parts scene, LevelCompletedView view) FinishedPlayer()
    {
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        Assert.True(scope.Host.StepUntil(() => scene.controller.vehicleReady, 30f));
        scene.player.RaceComplete();
        var view = scene.controller.levelCompletedView;
        Assert.True(scope.Host.StepUntil(() => view.gameObject.ActiveSelf, 10f));
        return (scene, view);
    }

    static int Dashes(LevelCompletedView v) => v.ListRank.Count(r => r.txt_time.text == LevelCompletedView.NotFinishedText);

    [Fact]
    public void TheResultsWaitForTheFieldAndFillEachTimeAsItsCarFinishes()
    {
        var (_, view) = FinishedPlayer();
        var manager = CarActorManager.Instance;
        var rivals = manager.carActors.Where(c => !c.isPlayer).ToArray();
        scope.Host.StepSeconds(10f);
        Assert.True(view.gameObject.ActiveSelf, "the results closed with the field still racing");
        Assert.Equal(rivals.Length, Dashes(view));
        for (int i = 0; i < rivals.Length; i++)
        {
            rivals[i].RaceComplete();
            scope.Host.Step(1);
            Assert.Equal(rivals.Length - 1 - i, Dashes(view));
            scope.Host.StepSeconds(1f);
            Assert.True(view.gameObject.ActiveSelf);
        }
        // Every car is in: the full table stays up for a moment to be read, then the game goes on.
        scope.Host.StepSeconds(LevelCompletedView.ReadSeconds - 1.2f);
        Assert.True(view.gameObject.ActiveSelf);
        Assert.True(scope.Host.StepUntil(() => !view.gameObject.ActiveSelf, 1.5f));
    }

    [Fact]
    public void ATapGoesOnButNotTheFingerStillDownFromTheRace()
    {
        var (_, view) = FinishedPlayer();
        view.GoOn();
        scope.Host.Step(2);
        Assert.True(view.gameObject.ActiveSelf, "a tap the moment the results opened went on");
        scope.Host.StepSeconds(LevelCompletedView.GoOnAfter);
        view.GoOn();
        Assert.True(scope.Host.StepUntil(() => !view.gameObject.ActiveSelf, 1f));
    }
}
