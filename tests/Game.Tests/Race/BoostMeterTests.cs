/*
 * Checks how driving events become boost credits, and credits become nitro. Small helpers feed
 * scripted steps to one tracker each and count the credits; Scenarios names these scripts and a
 * theory looks them up by name. Further tests cover the landing callout, the shape of the
 * slipstream and the meter's arithmetic. The last two drive whole races headlessly and compare the
 * trackers' results with the car and the meter. The nitro stock sits in the static RaceHooks, so
 * the meter test resets it before and after.
 */
using Splinerush.Engine;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.RaceActors;
using Xunit;
using Xunit.Abstractions;

namespace Splinerush.Game.Tests.Race;

public sealed class BoostMeterTests
{
    /// <summary>
    /// Carries the figures of the two race tests into the test log; no assert depends on it.
    /// </summary>
    readonly ITestOutputHelper output;
    public BoostMeterTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Seconds per step, so 50 steps make a second. The race tests give their host the same step,
    /// which lets a count of steps be turned into seconds.
    /// </summary>
    const float Dt = 0.02f;
    /// <summary>
    /// Plain objects are enough, as the tracker only needs to tell one obstacle from another.
    /// </summary>
    static readonly object SawA = new(), SawB = new();

    /// <summary>
    /// Rounds instead of cutting off, because a float division may fall just below the whole
    /// number: 1.2 s must give 60 steps, not 59.
    /// </summary>
    static int Steps(float seconds) => (int)MathF.Round(seconds / Dt);

    // ---- each source, event by event: (source, what happens) → credits ----

    static int NearMisses(params (object obstacle, bool touching, int steps)[] script)
    {
        var t = new NearMissTracker();
        int credits = 0;
        foreach (var (obstacle, touching, steps) in script)
            for (int i = 0; i < steps; i++)
            {
                // Each step is bracketed by BeginStep and EndStep, with at most one report between
                // them. A null obstacle reports nothing, which is how a script says that the car
                // has moved clear. The credit comes out of EndStep.
                t.BeginStep();
                if (obstacle == Hit) t.Hit();
                else if (obstacle != null) t.Near(obstacle, touching);
                credits += t.EndStep();
            }
        return credits;
    }

    /// <summary>
    /// A marker for scripts: in place of an obstacle it means a crash on that step, and the
    /// touching flag beside it is ignored. It is recognised by reference.
    /// </summary>
    static readonly object Hit = new();

    static int Flights(params (bool grounded, float seconds)[] script)
    {
        var t = new AirTracker();
        int credits = 0;
        foreach (var (grounded, seconds) in script)
        {
            // A negative duration is no flight but a crash: it cancels the jump in progress, takes
            // up no steps and ignores the grounded flag.
            if (seconds < 0f) { t.Cancel(); continue; }
            for (int i = 0; i < Steps(seconds); i++) if (t.Step(grounded, Dt, out _)) credits++;
        }
        return credits;
    }

    static int Drafts(params (bool inCone, float seconds)[] script)
    {
        var t = new DraftTracker();
        int credits = 0;
        // The tracker is stepped without a break from one script entry to the next, so it sees
        // short gaps and long ones as they would come in a race.
        foreach (var (inCone, seconds) in script)
            for (int i = 0; i < Steps(seconds); i++) if (t.Step(inCone, Dt)) credits++;
        return credits;
    }

    /// <summary>The player's lead over one rival, step by step (NaN: the rival is out of the race, dead or finished).</summary>
    static int Passes(params float[] gaps)
    {
        var t = new PassTracker();
        // Makes room for two racers; the rival is entered at index 1.
        t.Size(2);
        int credits = 0;
        // The second argument says whether the rival is still in the race, so a NaN gap always
        // comes with false. Only a result of 1 counts, so being passed earns nothing.
        foreach (var gap in gaps) if (t.Step(1, !float.IsNaN(gap), gap) == 1) credits++;
        return credits;
    }

    /// <summary>Checkpoints at 100, 200, 300 and 400 m; the player's progress step by step (NaN: a hit).</summary>
    static int Sections(params float[] progress)
    {
        // The checkpoints are components on scene objects, so a host has to exist while they are
        // made and used.
        using var host = new HeadlessHost();
        var points = new[] { 100f, 200f, 300f, 400f }.Select(p =>
        {
            var c = new SceneObject("cp").AddComponent<CheckPoint>();
            c.progress = p;
            return c;
        }).ToArray();
        var t = new SectionTracker();
        int credits = 0;
        foreach (var p in progress)
        {
            // NaN reports the hit and moves on without a step, so progress stays where it was.
            if (float.IsNaN(p)) { t.Hit(); continue; }
            if (t.Step(p, points)) credits++;
        }
        return credits;
    }

    /// <summary>
    /// Includes the end point when the steps meet it: from 0 to 150 by 5 gives 31 values.
    /// </summary>
    static float[] Drive(float from, float to, float step = 5f)
    {
        var list = new List<float>();
        for (float p = from; p <= to; p += step) list.Add(p);
        return list.ToArray();
    }

    /// <summary>
    /// Holds functions, not results, so a script runs only when its test asks for it. The keys must
    /// match the names in the theory below, since an unknown name throws.
    /// </summary>
    static readonly Dictionary<string, Func<int>> Scenarios = new()
    {
        // near misses
        ["saw passed at arm's length"] = () => NearMisses((SawA, false, 40), (null, false, 10)),
        ["saw touched on the way past"] = () => NearMisses((SawA, false, 20), (SawA, true, 1), (SawA, false, 20), (null, false, 10)),
        ["lingering beside a saw is one"] = () => NearMisses((SawA, false, 500), (null, false, 10)),
        ["still beside it: not yet"] = () => NearMisses((SawA, false, 500)),
        ["two saws one after the other"] = () => NearMisses((SawA, false, 30), (SawB, false, 30), (null, false, 10)),
        ["crashed beside it"] = () => NearMisses((SawA, false, 20), (Hit, false, 1), (null, false, 10)),
        // airtime
        ["1.2 s over a crest"] = () => Flights((false, 1.2f), (true, 0.5f)),
        ["a 0.4 s hop"] = () => Flights((false, 0.4f), (true, 0.5f)),
        ["two long jumps"] = () => Flights((false, 1f), (true, 1f), (false, 0.8f), (true, 0.2f)),
        ["a jump that ends in a crash"] = () => Flights((false, 1.5f), (false, -1f), (true, 0.5f)),
        // drafting
        ["2 s in a slipstream"] = () => Drafts((true, 2f), (false, 1f)),
        ["10 s in a slipstream is one"] = () => Drafts((true, 10f)),
        ["0.5 s in a slipstream: too short"] = () => Drafts((true, 0.5f), (false, 1f)),
        ["a short wobble out keeps the draft"] = () => Drafts((true, 1f), (false, 0.2f), (true, 2f)),
        ["out and in again is a second draft"] = () => Drafts((true, 1f), (false, 1f), (true, 1f)),
        // overtakes
        ["passes a rival"] = () => Passes(-10f, -5f, 0f, 5f, 10f),
        ["side by side within 3 m"] = () => Passes(-1f, 2f, -1f, 2.5f, -2f, 2f),
        ["passes, is passed, passes again"] = () => Passes(-10f, 10f, -10f, 10f),
        ["is passed"] = () => Passes(10f, 0f, -10f),
        ["a crashed rival left behind"] = () => Passes(-10f, float.NaN, float.NaN, 10f, 12f),
        // clean sections
        ["clean past all four checkpoints"] = () => Sections(Drive(0f, 450f)),
        ["a hit between the first two"] = () => Sections(Drive(0f, 150f).Append(float.NaN).Concat(Drive(155f, 450f)).ToArray()),
        ["a crash, back at the second checkpoint"] = () => Sections(Drive(0f, 250f).Append(float.NaN).Concat(Drive(200f, 450f)).ToArray()),
    };

    /// <summary>
    /// Some rows traced: one touching step among forty clear ones spoils the whole near miss. A gap
    /// of 0.2 s keeps a draft going, while 1 s out makes the return a second draft. Leads of 2 and
    /// 2.5 m are not yet a pass. A hit at 150 m costs the credit at 200 m, leaving three of four.
    /// After a crash at 250 m the car passes 200 m again without a second credit for it, and 300 m
    /// is lost.
    /// </summary>
    [Theory]
    [InlineData("saw passed at arm's length", 1)]
    [InlineData("saw touched on the way past", 0)]
    [InlineData("lingering beside a saw is one", 1)]
    [InlineData("still beside it: not yet", 0)]
    [InlineData("two saws one after the other", 2)]
    [InlineData("crashed beside it", 0)]
    [InlineData("1.2 s over a crest", 1)]
    [InlineData("a 0.4 s hop", 0)]
    [InlineData("two long jumps", 2)]
    [InlineData("a jump that ends in a crash", 0)]
    [InlineData("2 s in a slipstream", 1)]
    [InlineData("10 s in a slipstream is one", 1)]
    [InlineData("0.5 s in a slipstream: too short", 0)]
    [InlineData("a short wobble out keeps the draft", 1)]
    [InlineData("out and in again is a second draft", 2)]
    [InlineData("passes a rival", 1)]
    [InlineData("side by side within 3 m", 0)]
    [InlineData("passes, is passed, passes again", 2)]
    [InlineData("is passed", 0)]
    [InlineData("a crashed rival left behind", 0)]
    [InlineData("clean past all four checkpoints", 4)]
    [InlineData("a hit between the first two", 3)]
    [InlineData("a crash, back at the second checkpoint", 3)]
    public void EachSourceIsCreditedOncePerEvent(string scenario, int credits) => Assert.Equal(credits, Scenarios[scenario]());

    [Fact]
    public void AirtimeShowsItsSecondsOnLanding()
    {
        var t = new AirTracker();
        // All 60 steps in the air return false; the credit and the time flown come with the first
        // step on the ground.
        for (int i = 0; i < Steps(1.2f); i++) Assert.False(t.Step(false, Dt, out _));
        Assert.True(t.Step(true, Dt, out float flown));
        Assert.Equal(1.2f, flown);
        Assert.Equal("AIR 1.2s", RaceCraftHud.CalloutText(BoostSource.Air, flown));
    }

    /// <summary>
    /// The rows pin the cone between measured points: at 5 m back its edge lies between 1 and 1.5 m
    /// to the side, at 21 m between 1.8 and 2.3 m. It begins somewhere between 1.5 and 5 m behind
    /// the rival and ends between 21 and 30 m.
    /// </summary>
    [Theory]
    // metres behind the rival, metres to its side → in the slipstream
    [InlineData(5f, 0f, true)]
    [InlineData(5f, 1f, true)]
    [InlineData(5f, -1.5f, false)]
    [InlineData(1.5f, 0f, false)]        // alongside, not behind
    [InlineData(21f, 1.8f, true)]        // the cone widens further back
    [InlineData(21f, 2.3f, false)]
    [InlineData(30f, 0f, false)]         // too far to feel it
    [InlineData(-5f, 0f, false)]         // ahead of it
    public void TheSlipstreamIsAConeBehindTheRival(float behind, float across, bool inside)
        => Assert.Equal(inside, RaceCraft.InCone(behind, across));

    [Fact]
    public void AFullMeterGivesOneNitroAndKeepsWhatIsLeftOver()
    {
        RaceHooks.Reset();
        var meter = new BoostMeter();
        int filled = 0;
        meter.Filled += () => filled++;
        // Four near misses bring the meter to 0.8, so each is worth 0.2.
        for (int i = 0; i < 4; i++) meter.Credit(BoostSource.NearMiss);
        Assert.Equal(0, RaceHooks.Consumables.Nitro);
        Assert.Equal(0.8f, meter.Fill, 4);
        meter.Credit(BoostSource.Draft);                     // 0.8 + 0.15: still short
        Assert.Equal(0, filled);
        meter.Credit(BoostSource.NearMiss);                  // 1.15: one charge, 0.15 left
        Assert.Equal(1, filled);
        Assert.Equal(1, RaceHooks.Consumables.Nitro);
        Assert.Equal(1, meter.NitroGiven);
        Assert.Equal(0.15f, meter.Fill, 4);
        // The count per source runs on through a filled meter: four before and one after make
        // five.
        Assert.Equal(5, meter.CreditsOf(BoostSource.NearMiss));
        meter.Clear();
        Assert.Equal(0f, meter.Fill);
        Assert.Equal(1, RaceHooks.Consumables.Nitro);          // a charge given stays given
        RaceHooks.Reset();
    }

    [Fact]
    public void DraftingLendsTheCarALittleTopSpeedOnlyWhileInTheSlipstream()
    {
        using var host = RaceFixture.NewHost(Dt);
        // A fixed seed keeps the race the same from run to run, so whether any drafting happens
        // does not depend on chance.
        Rng.Seed(5);
        var race = HeadlessRace.Build(host.Input, 7);
        host.Step(5);
        race.Start();
        var m = race.player.vehicleMovement;
        int drafting = 0, steps = 0;
        // The cap of 5000 steps is 100 s of race time, so the loop ends even if the car never
        // reaches the line.
        while (!race.player.isRaceCompleted && steps++ < 5000)
        {
            host.Step();
            // Compared after every step: the gain must come and go in the same step as the draft,
            // and outside it the factor is exactly 1.
            Assert.Equal(race.player.craft.Drafting ? RaceCraft.DraftSpeedGain : 1f, m.draftFactor);
            if (race.player.craft.Drafting) drafting++;
        }
        output.WriteLine($"{drafting * Dt:0.0} s drafting, {race.player.boostMeter.CreditsOf(BoostSource.Draft)} drafts");
        // Without any drafting the loop would only have compared 1 with 1, so at least one such
        // step is required.
        Assert.True(drafting > 0);
        Assert.Equal(1f, m.draftFactor);                     // over the line: no slipstream
    }

    [Fact]
    public void ARaceOnAShippedLevelFillsTheMeterFromTheDriving()
    {
        using var host = RaceFixture.NewHost(Dt);
        var file = LevelCatalogue.FileNames().First(f => f.StartsWith("05"));
        // The seed is the sum of the file name's character codes, so the same level gets the same
        // race each time.
        Rng.Seed(file.Sum(c => c));
        var race = HeadlessRace.Build(host.Input, JsonLevelAsset.Load(Path.Combine(LevelCatalogue.DefaultFolder, file)));
        int shown = 0;
        // Subscribed before the race starts, so that the number of events can be held against the
        // meter's own total at the end.
        race.player.boostMeter.Credited += (_, _) => shown++;
        host.Step(5);
        race.Start();
        for (int steps = 0; !race.player.isRaceCompleted && steps < 5000; steps++) host.Step();
        var meter = race.player.boostMeter;
        output.WriteLine(string.Join(", ", Enum.GetValues<BoostSource>().Select(s => $"{s} {meter.CreditsOf(s)}")) + $", nitro {meter.NitroGiven}");
        Assert.Equal(meter.TotalCredits, shown);
        Assert.True(meter.CreditsOf(BoostSource.NearMiss) > 0, "no near miss on the saw level");
        Assert.True(meter.CreditsOf(BoostSource.Overtake) > 0);
        // At least one charge shows that ordinary driving fills the meter; at most three keeps
        // nitro from coming too freely.
        Assert.InRange(meter.NitroGiven, 1, 3);
    }
}
