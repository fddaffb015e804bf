using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.RaceActors;

public class WedgedCarTests
{
    [Theory]
    [InlineData(2.5f, false)] // a moment against a wall is not enough
    [InlineData(3.3f, true)]  // pinned for over three seconds: it gives up and respawns
    public void AComputerCarPinnedInPlaceRespawns(float seconds, bool died)
    {
        using var host = RaceFixture.NewHost(0.02f);
        Rng.Seed(3);
        RaceRng.Seed(3); // the computer drivers draw from the race's own stream
        var race = HeadlessRace.Build(host.Input, 3);
        host.Step(5);
        race.Start();
        var car = race.cars[2];
        bool dead = false;
        car.OnDie += () => dead = true;
        car.Body.constraints = RigidbodyConstraints.FreezeAll;
        host.StepSeconds(seconds);
        Assert.Equal(died, dead);
    }
}
