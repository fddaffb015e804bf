using Splinerush.Game.Levels;
using Splinerush.Game.Race;
using Splinerush.Game.Tests.RaceActors;
using Xunit;

namespace Splinerush.Game.Tests.Levels;

public class BoxPileTests
{
    /// <summary>A scattered pile that never slept kept the solver busy every step to the end of the race.</summary>
    [Fact]
    public void AScatteredPileComesToRestAndSleeps()
    {
        using var host = RaceFixture.NewHost(0.02f);
        var root = LevelInstantiator.Instantiate(LevelBuild.From(LevelFixtures.Small(), "fixture"), null);
        var pile = root.GetComponentInChildren<SoftObstacleTrigger>();
        Assert.NotEmpty(pile.rigidbodies);
        foreach (var body in pile.rigidbodies) body.isKinematic = false; // as when a car drives in
        host.Step();
        Assert.Contains(pile.rigidbodies, b => !b.IsSleeping());
        host.StepSeconds(6f);
        Assert.All(pile.rigidbodies, b => Assert.True(b.IsSleeping(), $"{b.gameObject.name} at {b.transform.Position} still awake"));
    }
}
