using Splinerush.Engine;
using Splinerush.Game.Access;
using Splinerush.Game.Controls;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;
using Splinerush.Game.Tests.RaceActors;
using Xunit;
using Xunit.Abstractions;

namespace Splinerush.Game.Tests.Access;

/// <summary>Racing by ear: the cues a race gives, and a player who hears nothing else finishing races.</summary>
public class RaceByEarTests
{
    readonly ITestOutputHelper output;
    public RaceByEarTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Drives by the cues alone: the lane tone says where the car is, pings say where something will be in the way
    /// and (by how fast they repeat) how soon. It holds the throttle and steers with a key pair's stick; it is never
    /// handed the car, the road or the obstacles.
    /// </summary>
    sealed class ListeningDriver : IDriveActionSource, ICueListener
    {
        readonly RaceCues cues;
        readonly List<(CueKind kind, float pan, float due, float until)> heard = new();
        float clock, target;
        bool racing;
        public int starts, finishes, checkpoints;

        /// <summary>False: the same driver deaf to the pings, to show they are what keeps it alive.</summary>
        readonly bool hearsPings;

        public ListeningDriver(RaceCues cues, bool hearsPings = true)
        {
            this.cues = cues;
            this.hearsPings = hearsPings;
            cues.listeners.Add(this);
        }

        public void OnCue(in CueEvent cue)
        {
            switch (cue.kind)
            {
                case CueKind.Start: racing = true; starts++; break;
                case CueKind.Finish: racing = false; finishes++; break;
                case CueKind.Checkpoint: checkpoints++; break;
                default:
                    if (!hearsPings) break;
                    // How soon it is there, told by how fast it repeats; it holds until its next ping.
                    float seconds = (cue.interval - RaceCues.IntervalBase) / RaceCues.IntervalPerSecond;
                    heard.Add((cue.kind, cue.pan, clock + seconds, clock + cue.interval + 0.05f));
                    break;
            }
        }

        public DriveActions ReadStep(float stepLength)
        {
            clock += stepLength;
            heard.RemoveAll(h => h.until < clock);
            var a = new DriveActions { Throttle = true, SteerByKeys = true };
            if (!racing || !cues.ToneOn) return a;
            float here = cues.TonePan;
            target = Choose(here);
            float gap = target - here;
            if (MathF.Abs(gap) > 0.04f) a.Steer = Math.Clamp(gap * 3f, -1f, 1f);
            return a;
        }

        /// <summary>The open spot nearest to the car among the pings due soonest; the middle when nothing is near.</summary>
        float Choose(float here)
        {
            float soonest = float.MaxValue;
            foreach (var h in heard)
                if (h.kind == CueKind.Obstacle) soonest = MathF.Min(soonest, h.due);
            int blocked = 0, rivals = 0;
            foreach (var h in heard)
            {
                int spot = (int)MathF.Round((h.pan + 1f) * 0.5f * (RaceCues.Spots - 1));
                if (h.kind == CueKind.Obstacle && h.due <= soonest + 1.2f) blocked |= 1 << spot;
                else if (h.kind == CueKind.Rival && h.due - clock < 1.5f) rivals |= 1 << spot;
            }
            if (blocked == 0 && rivals == 0) return MathF.Abs(here) > 0.5f ? 0f : target;
            int best = Best(blocked | rivals, here);
            if (best < 0) best = Best(blocked, here);
            return best < 0 ? target : Math.Clamp(RaceCues.SpotPan(best), -0.85f, 0.85f);
        }

        static int Best(int mask, float here)
        {
            int best = -1;
            for (int s = 0; s < RaceCues.Spots; s++)
            {
                if ((mask & (1 << s)) != 0) continue;
                // Room on both sides is worth a little: a spot beside a blocked one is safe only just.
                float cost = MathF.Abs(RaceCues.SpotPan(s) - here);
                if (s > 0 && (mask & (1 << (s - 1))) != 0) cost += 0.2f;
                if (s < RaceCues.Spots - 1 && (mask & (1 << (s + 1))) != 0) cost += 0.2f;
                if (best < 0 || cost < Cost(best, mask, here)) best = s;
            }
            return best;
        }

        static float Cost(int s, int mask, float here)
        {
            float cost = MathF.Abs(RaceCues.SpotPan(s) - here);
            if (s > 0 && (mask & (1 << (s - 1))) != 0) cost += 0.2f;
            if (s < RaceCues.Spots - 1 && (mask & (1 << (s + 1))) != 0) cost += 0.2f;
            return cost;
        }
    }

    sealed class Recorder : ICueListener
    {
        public readonly List<CueEvent> cues = new();
        public void OnCue(in CueEvent cue) => cues.Add(cue);
    }

    static (HeadlessRace race, RaceCues cues) CueRace(HeadlessHost host, LevelBuild level, int seed)
    {
        var race = level == null ? HeadlessRace.Build(host.Input, seed: seed) : HeadlessRace.Build(host.Input, level, seed: seed);
        race.autopilot.input = null; // the ears drive, not the sight
        var cues = new SceneObject("RaceCues").AddComponent<RaceCues>();
        cues.car = race.player;
        host.Step(5);
        return (race, cues);
    }

    /// <summary>Each of the first five levels driven by ear: finished, and how many deaths on the way.</summary>
    List<(string file, bool finished, int deaths, string line)> DriveByEar(bool hearsPings)
    {
        var results = new List<(string, bool, int, string)>();
        foreach (var file in LevelCatalogue.FileNames().Take(5))
        {
            using var host = RaceFixture.NewHost(0.02f);
            var (race, cues) = CueRace(host, JsonLevelAsset.Load(Path.Combine(LevelCatalogue.DefaultFolder, file)), seed: 7);
            var driver = new ListeningDriver(cues, hearsPings);
            race.player.actionSource = driver;
            int deaths = 0;
            race.player.OnDie += () => deaths++;
            race.Start();
            int steps = 0;
            while (!race.player.isRaceCompleted && steps < 150 / 0.02f)
            {
                host.Step();
                steps++;
            }
            host.Step(5);
            bool done = race.player.isRaceCompleted;
            var line = $"{file}: {(done ? "finished" : $"at {race.PlayerProgressPercent():P0}")} in {steps * 0.02f:F1} s, place {race.player.rank}, {deaths} deaths, {driver.checkpoints} checkpoint chimes";
            output.WriteLine((hearsPings ? "by ear: " : "deaf: ") + line);
            Assert.Equal(1, driver.starts);
            Assert.Equal(done ? 1 : 0, driver.finishes);
            results.Add((file, done, deaths, line));
        }
        return results;
    }

    [Fact]
    public void APlayerWhoHearsOnlyTheCuesFinishesFourOfTheFirstFiveLevelsWithoutDying()
    {
        var byEar = DriveByEar(hearsPings: true);
        Assert.True(byEar.Count(r => r.finished && r.deaths == 0) >= 4, string.Join("\n", byEar.Select(r => r.line)));
        // The same driver deaf to the pings dies on the way: the pings, not luck, kept it alive.
        var deaf = DriveByEar(hearsPings: false);
        Assert.True(deaf.Sum(r => r.deaths) > byEar.Sum(r => r.deaths), string.Join("\n", deaf.Select(r => r.line)));
    }

    public static TheoryData<float[], int> Ranges => new()
    {
        // safe ranges (min, max pairs) → the spots (−1, −⅔, −⅓, 0, ⅓, ⅔, 1) with no room
        { new[] { -1f, 1f }, 0 },
        { System.Array.Empty<float>(), 0 }, // nothing known: open, as the drivers see it
        { new[] { -1f, -0.25f, 0.25f, 1f }, 0b0011100 }, // a post in the middle: the spots beside it reach into it too
        { new[] { -0.5f, 1f }, 0b0000011 }, // a swing near the left end (the left spots are blocked)
        { new[] { 0.75f, 1f, -1f, 0.25f }, 0b0110000 }, // a swing at 0.5: room left of it and at the right edge
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void PingsComeFromTheSpotsAnObstacleLeavesNoRoomIn(float[] ranges, int blocked)
    {
        var data = new AvoidObstacleData { lateralOffsetNormalizedSafeRanges = new FloatRange[ranges.Length / 2] };
        for (int r = 0; r < ranges.Length / 2; r++) data.lateralOffsetNormalizedSafeRanges[r] = new FloatRange(ranges[2 * r], ranges[2 * r + 1]);
        data.floatRangeCount = ranges.Length / 2;
        Assert.Equal(blocked, RaceCues.BlockedSpots(data));
    }

    [Fact]
    public void ARaceSoundsItsStartEveryCheckpointWithThePlaceAndItsFinish()
    {
        using var host = RaceFixture.NewHost(0.02f);
        var (race, cues) = CueRace(host, JsonLevelAsset.Load(Path.Combine(LevelCatalogue.DefaultFolder, LevelCatalogue.FileNames().First())), seed: 3);
        var heard = new Recorder();
        cues.listeners.Add(heard);
        race.autopilot.input = host.Input; // the sighted autopilot drives; the cues are only listened to
        host.Step(20);
        Assert.Empty(heard.cues); // nothing before the start
        Assert.False(cues.ToneOn);
        race.Start();
        Assert.True(host.StepUntil(() => race.player.isRaceCompleted, 150f), "the autopilot did not finish");
        host.Step(2);
        Assert.Equal(CueKind.Start, heard.cues[0].kind);
        Assert.Equal(CueKind.Finish, heard.cues[^1].kind);
        Assert.Equal(race.player.rank, heard.cues[^1].place);
        Assert.Single(heard.cues, c => c.kind == CueKind.Start);
        var chimes = heard.cues.Where(c => c.kind == CueKind.Checkpoint).ToList();
        // Every checkpoint ahead of the grid and behind the finish, once each.
        var points = CheckPointManager.current.checkPoints;
        float from = race.road.roadPoints[race.startPoint].progress, to = race.road.roadPoints[race.endPoint].progress;
        Assert.True(points.Count(p => p.progress > from + 1f && p.progress < to) == chimes.Count, $"{chimes.Count} chimes; checkpoints at {string.Join(", ", points.Select(p => p.progress))}, start {from}, finish {to}, car {race.player.Progress}");
        Assert.All(chimes, c => Assert.InRange(c.place, 1, race.cars.Length));
        Assert.False(cues.ToneOn); // the tone stops with the finish
    }

    [Fact]
    public void TheLaneToneFollowsTheCarAndRisesNearTheEdges()
    {
        using var host = RaceFixture.NewHost(0.02f);
        var (race, cues) = CueRace(host, null, seed: 1);
        race.player.actionSource = new SteerRight();
        race.Start();
        host.Step(10);
        Assert.True(cues.ToneOn);
        Assert.InRange(cues.TonePan, -0.2f, 0.2f);
        Assert.Equal(1f, cues.TonePitch);
        host.StepSeconds(6f);
        Assert.True(cues.TonePan > 0.8f, $"pan {cues.TonePan}");
        Assert.True(cues.TonePitch > 1.3f, $"pitch {cues.TonePitch}");
    }

    sealed class SteerRight : IDriveActionSource
    {
        public DriveActions ReadStep(float stepLength) => new() { Throttle = true, SteerByKeys = true, Steer = 1f };
    }

    [Fact]
    public void AnObstacleAheadPingsFasterAsItNears()
    {
        using var host = RaceFixture.NewHost(0.02f);
        // The saw mill: the first level with a saw to hear.
        var file = LevelCatalogue.FileNames().First(f => f.Contains("saw", StringComparison.Ordinal));
        var (race, cues) = CueRace(host, JsonLevelAsset.Load(Path.Combine(LevelCatalogue.DefaultFolder, file)), seed: 3);
        race.autopilot.input = host.Input;
        var heard = new Recorder();
        cues.listeners.Add(heard);
        race.Start();
        host.StepSeconds(30f);
        var pings = heard.cues.Where(c => c.kind == CueKind.Obstacle).ToList();
        Assert.NotEmpty(pings);
        Assert.All(pings, p => Assert.InRange(p.interval, RaceCues.IntervalBase, RaceCues.IntervalFor(RaceCues.LookAheadSeconds)));
        // The first run of pings before the first obstacle: each repeat comes sooner than the one before (or as soon, at the floor).
        var run = new List<float>();
        foreach (var p in pings)
        {
            if (run.Count > 0 && p.interval > run[^1] + 0.05f) break; // the next obstacle's pings begin
            if (run.Count == 0 || p.interval < run[^1] - 1e-4f) run.Add(p.interval);
        }
        Assert.True(run.Count >= 4, string.Join(", ", run));
    }
}
