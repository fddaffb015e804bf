/*
 * Checks that a level's author time is accepted only when its recorded run, driven again, bears it
 * out. One run on the west-facing straight is recorded lazily and shared by the tests, which pass
 * it through a share code, falsify it or damage its bytes. LevelValidation.Confirm does the second
 * drive and gives a reason when it refuses. As the level and run are shared, a test that alters
 * them must work on copies.
 */
using Splinerush.Game.Controls;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;
using Splinerush.Game.Trial;
using Xunit;

namespace Splinerush.Game.Tests.Levels;

/// <summary>A validating run travels in a share code and is driven again before its author time is believed.</summary>
public class LevelValidationTests
{
    const int Seed = 11;

    // One real run on a plain straight, driven by the autopilot and recorded as a player's run is.
    internal static readonly Lazy<(LevelFile level, LevelValidation run)> validated = new(() =>
    {
        // Runs once, on first use. Lazy keeps an exception thrown here, so if the autopilot fails
        // to finish, every test that reads the value fails with the same message.
        var level = LevelFixtures.WestFacing();
        var result = RankedRace.Run(LevelBuild.From(level, "fixture", looks: false), "fixture", Seed, null, 120 * 50);
        Assert.True(result.playerSteps > 0, "the autopilot finishes the straight");
        // The time comes from the player's step count and the hash from the level itself, so the
        // claim is true for exactly this road.
        return (level, new LevelValidation
        {
            seed = Seed, replay = result.replay, authorMs = RaceTime.Milliseconds(result.playerSteps), courseHash = LevelBuild.CourseHash(level),
        });
    });

    [Fact]
    public void AValidatedCodeRoundTripsWithItsAuthorTime()
    {
        var (level, run) = validated.Value;
        string code = LevelShareCode.Export(level, run);
        Assert.True(LevelShareCode.TryImport(code, out var back, out var carried, out var reason), reason);
        // Comparing the written JSON covers whatever the format stores without listing fields.
        Assert.Equal(LevelJson.Write(level), LevelJson.Write(back));
        Assert.Equal(run.authorMs, carried.authorMs);
        Assert.Equal(run.seed, carried.seed);
        Assert.Equal(run.replay.steps, carried.replay.steps);
        // Confirms the imported level and run, not the originals, so anything lost in the code
        // that affects the drive would show here.
        Assert.True(LevelValidation.Confirm(back, carried, out int ms, out reason), reason);
        Assert.Equal(run.authorMs, ms);
        // Without a run the code is shorter and carries no author time to believe.
        Assert.True(LevelShareCode.TryImport(LevelShareCode.Export(level), out _, out var none, out _));
        Assert.Null(none);
    }

    public static IEnumerable<object[]> FalseClaims() => new[]
    {
        new object[] { "faster", "does not finish in the claimed" },
        new object[] { "cut", "does not finish" },
        new object[] { "road", "another version" },
    };

    [Theory]
    [MemberData(nameof(FalseClaims))]
    public void ARunThatDoesNotFinishInTheClaimedTimeIsRefused(string lie, string reasonHas)
    {
        var (level, honest) = validated.Value;
        // A new object keeps the changes below out of the shared run, and the JSON round trip on
        // the next line does the same for the level.
        var run = new LevelValidation { seed = honest.seed, replay = honest.replay, authorMs = honest.authorMs, courseHash = honest.courseHash };
        level = LevelJson.Parse(LevelJson.Write(level));
        switch (lie)
        {
            // One second less than the real time, so the replay is still on the road when the
            // claimed time is over.
            case "faster": run.authorMs -= 1000; break;
            // Only the first third of the steps is kept, so the car never reaches the finish.
            case "cut": run.replay = new RaceReplay { steps = honest.replay.steps[..(honest.replay.steps.Length / 3)] }; break;
            // Moves the point at x = 275 to 278. The hash carried by the run then no longer
            // matches the level.
            case "road": level.splines[0].points[5].position.X += 3f; break;
        }
        Assert.False(LevelValidation.Confirm(level, run, out _, out var reason));
        Assert.Contains(reasonHas, reason);
    }

    [Fact]
    public void AReDriveLeavesNoCarOfItsRaceBehind()
    {
        // A run cut short leaves its car on the road, still under control, when the drive ends.
        var (level, honest) = validated.Value;
        var cut = new LevelValidation { seed = honest.seed, replay = new RaceReplay { steps = honest.replay.steps[..50] }, authorMs = honest.authorMs, courseHash = honest.courseHash };
        Assert.False(LevelValidation.Confirm(level, cut, out _, out _));
        // Both are static, so a car or road left by the second drive would leak into whatever race
        // comes next.
        Assert.Null(PlayerCarController.Instance);
        Assert.Null(MapSplineManager.current);
    }

    [Fact]
    public void ADamagedRunInACodeIsRefusedWithItsReason()
    {
        var run = validated.Value.run;
        var bytes = run.ToBytes();
        // The first 30 bytes reach past the author time but end inside the replay, so the reason
        // names the replay.
        Assert.Null(LevelValidation.FromBytes(bytes[..30], out var problem));
        Assert.Contains("replay", problem);
        var noTime = (byte[])bytes.Clone();
        // Bytes 18 to 21 hold the author time, and zero is refused. These positions follow the
        // layout of ToBytes and must move with it.
        noTime[18] = noTime[19] = noTime[20] = noTime[21] = 0;
        Assert.Null(LevelValidation.FromBytes(noTime, out problem));
        Assert.Contains("author time", problem);
        Assert.Null(LevelValidation.FromBytes("SRVL"u8, out problem));
        Assert.Contains("damaged", problem);
        // The untouched bytes still read back, which shows that the refusals came from the damage
        // alone.
        Assert.Equal(run.authorMs, LevelValidation.FromBytes(bytes, out _).authorMs);
    }
}
