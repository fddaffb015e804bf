using Splinerush.Game.Levels;

namespace Splinerush.Game.Tests.Levels.Authoring;

/// <summary>
/// The shipped levels as designs, in play order, each with the one idea it is remembered by. The JSON
/// files in the game's content folder are written from these (see <see cref="LevelFileWriter"/>).
/// </summary>
static class LevelDesigns
{
    public static readonly (string file, Func<RoadDesigner> design)[] All =
    {
        ("01-first-drive.json", FirstDrive),
        ("02-rolling-hills.json", RollingHills),
        ("03-saw-mill.json", SawMill),
        ("04-desert-cut.json", DesertCut),
        ("05-snow-saws.json", SnowSaws),
        ("06-wrecking-yard.json", WreckingYard),
        ("07-night-lights.json", NightLights),
        ("08-banked-bay.json", BankedBay),
        ("09-dune-swing.json", DuneSwing),
        ("10-half-pipe-valley.json", HalfPipeValley),
        ("11-first-flight.json", FirstFlight),
        ("12-twin-saws.json", TwinSaws),
        ("13-coast-pipe.json", CoastPipe),
        ("14-canyon-leap.json", CanyonLeap),
        ("15-the-tube.json", TheTube),
        ("16-ice-tube.json", IceTube),
        ("17-narrow-ridge.json", NarrowRidge),
        ("18-turbine-coast.json", TurbineCoast),
        ("19-gauntlet.json", Gauntlet),
        ("20-grand-finale.json", GrandFinale),
        ("21-lava-run.json", LavaRun),
        ("22-autumn-lanes.json", AutumnLanes),
        ("23-dune-leaps.json", DuneLeaps),
        ("24-magma-pipe.json", MagmaPipe),
        ("25-maple-hills.json", MapleHills),
        ("26-frozen-funnel.json", FrozenFunnel),
        ("27-obsidian-bends.json", ObsidianBends),
        ("28-neon-avenue.json", NeonAvenue),
        ("29-leaf-ridge.json", LeafRidge),
        ("30-bay-skipper.json", BaySkipper),
        ("31-ash-field.json", AshField),
        ("32-glacier-tube.json", GlacierTube),
        ("33-harvest-gauntlet.json", HarvestGauntlet),
        ("34-canyon-winds.json", CanyonWinds),
        ("35-crater-rim.json", CraterRim),
        ("36-neon-towers.json", NeonTowers),
        ("37-river-bends.json", RiverBends),
        ("38-coast-finale.json", CoastFinale),
        ("39-heart-of-fire.json", HeartOfFire),
        ("40-grand-tour.json", GrandTour),
    };

    // 1: learn to steer — wide road, gentle curves, one hill.
    static RoadDesigner FirstDrive()
    {
        var d = new RoadDesigner("First Drive", LevelThemes.Day, band: 7f);
        d.Straight(300).Turn(30, 400).Straight(250).Turn(-40, 350).Straight(200);
        d.Sign(60, -1).Hill(360, 12).Straight(250).Turn(35, 380).Straight(250).Turn(-25, 450).Straight(220);
        return d.Finish();
    }

    // 2: hills one after another, S-curves between them.
    static RoadDesigner RollingHills()
    {
        var d = new RoadDesigner("Rolling Hills", LevelThemes.Day, band: 6.5f);
        d.Straight(260).Hill(300, 10).Turn(45, 300).Straight(180).Hill(260, 14).Turn(-60, 260).Straight(200);
        d.Hill(320, 9).Turn(50, 280).Straight(200).Hill(240, 12).Straight(220);
        return d.Finish();
    }

    // 3: the first saw, alone on a long straight.
    static RoadDesigner SawMill()
    {
        var d = new RoadDesigner("Saw Mill", LevelThemes.Day);
        d.Straight(300).Turn(40, 320).Straight(160);
        d.Saw(230, speed: 0.7f).Straight(380).Turn(-50, 300).Hill(300, 10).Straight(200);
        d.Saw(180, speed: 0.8f, startLateral: -1f).Straight(350).Turn(30, 350).Straight(260);
        return d.Finish();
    }

    // 4: two saws with a desert bend between them.
    static RoadDesigner DesertCut()
    {
        var d = new RoadDesigner("Desert Cut", LevelThemes.Desert);
        d.Straight(320).Turn(-45, 300).Straight(140);
        d.Saw(200, speed: 0.9f).Straight(320).Turn(60, 260).Straight(160);
        d.Saw(190, speed: 1.0f, startLateral: 0f).Straight(330).Climb(200, 8).Straight(200).Climb(200, -8).Turn(-40, 320).Straight(260);
        return d.Finish();
    }

    // 5: saws in the snow, snowmen cheering at the side.
    static RoadDesigner SnowSaws()
    {
        var d = new RoadDesigner("Snow Saws", LevelThemes.Snow);
        d.Snowman(120, -1, 0.5f).Straight(300).Turn(50, 300).Straight(150);
        d.Saw(200, speed: 0.9f).Snowman(260, 1, 2f).Straight(340).Turn(-55, 280).Straight(140);
        d.Saw(190, speed: 1.1f, startLateral: -1f).Straight(300).Hill(300, 12).Straight(150);
        d.Saw(120, speed: 1.0f).Snowman(200, -1, 3f).Straight(300);
        return d.Finish();
    }

    // 6: wrecking balls, and the first banked curve.
    static RoadDesigner WreckingYard()
    {
        var d = new RoadDesigner("Wrecking Yard", LevelThemes.Day);
        d.Straight(300).Turn(70, 220, bank: 12).Straight(160);
        d.Ball(210, angularSpeed: 1.1f).Straight(360).Turn(-60, 240, bank: 12).Straight(150);
        d.Ball(190, angularSpeed: 1.3f, startAngle: 90).Straight(320).Hill(260, 10).Straight(140);
        d.Saw(120).Straight(300);
        return d.Finish();
    }

    // 7: a night city of lit windows; balls, saws and the first box pile.
    static RoadDesigner NightLights()
    {
        var d = new RoadDesigner("Night Lights", LevelThemes.Night);
        d.Straight(300).Turn(-80, 200, bank: 14).Straight(150);
        d.Ball(200).Straight(330).Turn(60, 240).Straight(150);
        d.Boxes(190).Straight(330).Turn(-45, 300, bank: 10).Straight(150);
        d.Saw(190, speed: 1.0f).Straight(320).Sign(100).Straight(160);
        return d.Finish();
    }

    // 8: sweeping banked bends along the bay at sunset.
    static RoadDesigner BankedBay()
    {
        var d = new RoadDesigner("Banked Bay", LevelThemes.Sunset);
        d.Straight(260).Turn(100, 180, bank: 18).Straight(170);
        d.Boxes(190).Straight(300).Turn(-110, 170, bank: 20).Straight(170);
        d.Ball(200, 1.2f, 45).Straight(320).Turn(90, 190, bank: 18).Straight(160);
        d.Saw(190, 1.0f).Straight(300);
        return d.Finish();
    }

    // 9: swinging balls among the dunes, turbines turning overhead.
    static RoadDesigner DuneSwing()
    {
        var d = new RoadDesigner("Dune Swing", LevelThemes.Desert);
        d.Turbine(150).Straight(320).Turn(75, 220, bank: 14).Straight(150);
        d.Ball(180, 1.2f).Ball(260, 1.0f, 120).Straight(360).Hill(280, 10).Straight(150);
        d.Boxes(180).Turbine(260, 80).Straight(340).Turn(-80, 210, bank: 15).Straight(150);
        d.Ball(180, 1.4f, 60).Straight(300);
        return d.Finish();
    }

    // 10: the first half-pipe: ride up its walls.
    static RoadDesigner HalfPipeValley()
    {
        var d = new RoadDesigner("Half-Pipe Valley", LevelThemes.Day);
        d.Straight(340).Turn(45, 300).Straight(200);
        d.Pipe(14f, 10f, tube: false, p => p.Straight(200).Turn(40, 320).Straight(200));
        d.Straight(200).Ball(200).Straight(330).Turn(-50, 280).Straight(160);
        d.Saw(200, 0.9f).Saw(270, 1.0f, startLateral: 0f).Straight(360);
        return d.Finish();
    }

    // 11: the first jump, over a gap in the snow.
    static RoadDesigner FirstFlight()
    {
        var d = new RoadDesigner("First Flight", LevelThemes.Snow);
        d.Straight(380).Turn(40, 320).Straight(260).Jump(gap: 20f).Straight(300);
        d.Saw(180).Straight(320).Turn(-60, 260).Straight(150);
        d.Pipe(12f, 9f, tube: false, p => p.Straight(260));
        d.Straight(240).Jump(gap: 22f).Straight(280).Snowman(60, 1, 0f);
        d.Ball(170, 1.2f).Straight(300);
        return d.Finish();
    }

    // 12: obstacles in pairs in the night streets.
    static RoadDesigner TwinSaws()
    {
        var d = new RoadDesigner("Twin Saws", LevelThemes.Night);
        d.Straight(320).Turn(-60, 240, bank: 12).Straight(160);
        d.Saw(180, 1.0f).Saw(250, 1.0f, startLateral: -1f).Straight(380).Turn(70, 220, bank: 14).Straight(200);
        d.Jump(gap: 22f).Straight(160);
        d.Ball(110, 1.2f).Ball(180, 1.2f, 180).Straight(340).Turn(-50, 280).Straight(150);
        d.Saw(180, 1.2f).Boxes(250).Straight(380);
        return d.Finish();
    }

    // 13: a long curving half-pipe on the coast.
    static RoadDesigner CoastPipe()
    {
        var d = new RoadDesigner("Coast Pipe", LevelThemes.Sunset);
        d.Straight(320).Turn(50, 280, bank: 12).Straight(200);
        d.Pipe(16f, 12f, tube: false, p => p.Straight(180).Turn(-70, 260).Straight(120).Turn(60, 280).Straight(180));
        d.Straight(200).Ball(180, 1.2f).Ball(250, 1.1f, 90).Straight(360).Turn(-45, 300).Straight(150);
        d.Saw(190, 1.1f).Straight(300);
        return d.Finish();
    }

    // 14: two leaps across a canyon, a half-pipe between.
    static RoadDesigner CanyonLeap()
    {
        var d = new RoadDesigner("Canyon Leap", LevelThemes.Desert);
        d.Straight(380).Turn(-40, 320).Straight(240).Jump(gap: 24f).Straight(260);
        d.Saw(160, 1.0f).Saw(230, 1.1f, startLateral: 0f).Straight(330);
        d.Pipe(14f, 10f, tube: false, p => p.Straight(240).Turn(45, 300).Straight(120));
        d.Straight(250).Jump(gap: 26f, landingDrop: 1f).Straight(300);
        d.Ball(180, 1.3f).Boxes(250).Straight(320);
        return d.Finish();
    }

    // 15: the first tube: drive round it, even upside down.
    static RoadDesigner TheTube()
    {
        var d = new RoadDesigner("The Tube", LevelThemes.Night);
        d.Straight(340).Turn(60, 250, bank: 12).Straight(200);
        d.Pipe(11f, 0f, tube: true, p => p.Straight(200).Turn(-50, 300).Straight(200));
        d.Straight(200).Saw(160, 1.1f).Straight(320).Turn(50, 260, bank: 12).Straight(200);
        d.Ball(180, 1.2f).Ball(250, 1.3f, 90).Straight(360);
        return d.Finish();
    }

    // 16: an ice tube, then a jump over a spinning bar.
    static RoadDesigner IceTube()
    {
        var d = new RoadDesigner("Ice Tube", LevelThemes.Snow);
        d.Straight(340).Turn(-50, 280).Straight(200);
        d.Pipe(12f, 0f, tube: true, p => p.Straight(260).Turn(40, 320).Straight(120));
        d.Straight(320).Jump(gap: 24f);
        d.Spinner(4f, 1f, 120f, world: false).Straight(280);
        d.Saw(170, 1.2f).Saw(240, 1.1f, startLateral: -1f).Straight(340).Turn(60, 260, bank: 14).Straight(160);
        d.Boxes(180).Straight(300);
        return d.Finish();
    }

    // 17: a narrow ridge high over the fields.
    static RoadDesigner NarrowRidge()
    {
        var d = new RoadDesigner("Narrow Ridge", LevelThemes.Day);
        d.Straight(300).Climb(260, 18).Straight(100);
        d.Band(4.5f, "Ridge").Straight(200).Saw(230, 0.9f, amplitude: 3f).Straight(320).Turn(40, 320).Straight(250);
        d.Ball(180, 1.2f, 0f, rope: 6f, maxAngle: 25f).Straight(330);
        d.Band(6f).Climb(260, -18).Straight(200);
        d.Saw(160, 1.1f).Ball(230, 1.3f, 90).Straight(360);
        return d.Finish();
    }

    // 18: turbines over the coast road, a jump and a tube.
    static RoadDesigner TurbineCoast()
    {
        var d = new RoadDesigner("Turbine Coast", LevelThemes.Sunset);
        d.Turbine(200, 70).Straight(360).Turn(70, 230, bank: 15).Straight(220);
        d.Jump(gap: 24f).Turbine(160, 90, 11f).Straight(300);
        d.Pipe(12f, 0f, tube: true, p => p.Straight(240));
        d.Straight(200).Ball(170, 1.3f).Saw(240, 1.2f).Straight(360).Turn(-60, 250, bank: 14).Straight(160);
        d.Boxes(180).Turbine(240, 60).Straight(300);
        return d.Finish();
    }

    // 19: everything, close together, in the desert heat.
    static RoadDesigner Gauntlet()
    {
        var d = new RoadDesigner("Gauntlet", LevelThemes.Desert);
        d.Straight(300).Turn(-80, 200, bank: 16).Straight(160);
        d.Saw(150, 1.2f).Ball(220, 1.3f).Straight(320);
        d.Pipe(14f, 10f, tube: false, p => p.Straight(200).Turn(50, 280).Straight(100));
        d.Straight(260).Jump(gap: 24f).Straight(260);
        d.Boxes(150).Saw(220, 1.3f, startLateral: 0f).Straight(320).Turn(70, 220, bank: 16).Straight(160);
        d.Ball(170, 1.4f, 60).Ball(240, 1.2f, 200).Straight(360);
        return d.Finish();
    }

    // 20: the last night: tube, jumps, pipes and every obstacle.
    static RoadDesigner GrandFinale()
    {
        var d = new RoadDesigner("Grand Finale", LevelThemes.Night);
        d.Spinner(150, -1f, 100f).Straight(300).Turn(70, 220, bank: 15).Straight(220);
        d.Jump(gap: 24f).Straight(280);
        d.Saw(150, 1.2f).Saw(220, 1.2f, startLateral: -1f).Straight(300);
        d.Pipe(11f, 0f, tube: true, p => p.Straight(180).Turn(-45, 280).Straight(100));
        d.Straight(260).Ball(180, 1.3f).Boxes(250).Straight(330);
        d.Band(5f, "Narrows").Turn(-60, 260, bank: 12).Straight(120);
        d.Turbine(100, 90).Saw(160, 1.0f, amplitude: 3.5f).Straight(300).Band(6f).Straight(100);
        d.Ball(150, 1.4f, 90).Straight(280);
        return d.Finish();
    }

    // 21: the volcano at dusk: boost pads down a long lava-lit straight, the first ramp-to-ramp jump.
    static RoadDesigner LavaRun()
    {
        var d = new RoadDesigner("Lava Run", LevelThemes.Volcano);
        d.Straight(320).Turn(40, 320).Straight(180);
        d.Boost(60).Boost(150).Straight(380).Turn(-55, 280, bank: 12).Straight(260);
        d.RampJump(gap: 24f).Straight(220);
        d.Saw(150, 1.0f).Straight(320).Turn(45, 300).Straight(200);
        d.Ball(160, 1.2f).Straight(300).Hill(280, 10).Straight(220);
        return d.Finish();
    }

    // 22: an autumn forest: the lanes close in between the trees, and open again.
    static RoadDesigner AutumnLanes()
    {
        var d = new RoadDesigner("Autumn Lanes", LevelThemes.Autumn);
        d.Straight(320).Turn(-45, 300).Straight(200);
        d.Funnel(4f, 220).Straight(200);
        d.Saw(140, 0.9f).Straight(300).Turn(60, 260, bank: 12).Straight(200);
        d.Boost(80).Straight(300).Hill(300, 12).Straight(200);
        d.Ball(170, 1.2f).Straight(320).Turn(-40, 320).Straight(260);
        return d.Finish();
    }

    // 23: the desert again, longer: two ramp jumps over the dunes.
    static RoadDesigner DuneLeaps()
    {
        var d = new RoadDesigner("Dune Leaps", LevelThemes.Desert);
        d.Straight(340).Turn(50, 300).Straight(260).RampJump(gap: 24f).Straight(260);
        d.Saw(160, 1.1f).Ball(240, 1.2f, 90).Straight(340).Turn(-60, 260, bank: 14).Straight(280);
        d.RampJump(gap: 28f, rise: 4.5f).Straight(240);
        d.Boost(60).Boxes(170).Straight(320).Turn(40, 320).Straight(250);
        return d.Finish();
    }

    // 24: a volcano half-pipe with boost pads at its mouth.
    static RoadDesigner MagmaPipe()
    {
        var d = new RoadDesigner("Magma Pipe", LevelThemes.Volcano);
        d.Straight(340).Turn(-50, 280, bank: 12).Straight(220);
        d.Boost(80).Straight(200);
        d.Pipe(15f, 11f, tube: false, p => p.Straight(220).Turn(50, 300).Straight(160));
        d.Straight(220).Saw(160, 1.1f).Saw(230, 1.2f, startLateral: 0f).Straight(340).Turn(55, 260, bank: 14).Straight(220);
        d.Ball(170, 1.3f).Straight(300);
        return d.Finish();
    }

    // 25: autumn hills with a pad before every climb.
    static RoadDesigner MapleHills()
    {
        var d = new RoadDesigner("Maple Hills", LevelThemes.Autumn);
        d.Straight(300).Boost(120).Straight(200).Hill(320, 14).Turn(50, 280).Straight(220);
        d.Boost(60).Straight(200).Hill(300, 16).Turn(-60, 260, bank: 12).Straight(220);
        d.Saw(150, 1.0f).Ball(220, 1.2f, 120).Straight(320);
        d.Boost(60).Straight(160).Hill(300, 12).Turn(40, 320).Straight(260);
        return d.Finish();
    }

    // 26: a snowy pass that narrows between the drifts.
    static RoadDesigner FrozenFunnel()
    {
        var d = new RoadDesigner("Frozen Funnel", LevelThemes.Snow);
        d.Snowman(120, -1, 0.5f).Straight(320).Turn(50, 300).Straight(220);
        d.Funnel(4f, 200).Straight(220);
        d.Saw(150, 1.1f).Straight(320).Turn(-60, 260, bank: 14).Straight(240);
        d.RampJump(gap: 24f).Straight(240).Snowman(60, 1, 1f);
        d.Ball(160, 1.3f).Straight(320).Turn(35, 340).Straight(240);
        return d.Finish();
    }

    // 27: obsidian switchbacks under the glowing mountain.
    static RoadDesigner ObsidianBends()
    {
        var d = new RoadDesigner("Obsidian Bends", LevelThemes.Volcano);
        d.Straight(300).Turn(90, 200, bank: 16).Straight(200);
        d.Ball(150, 1.2f).Straight(320).Turn(-95, 190, bank: 18).Straight(220);
        d.Boost(60).Saw(180, 1.1f).Straight(340).Turn(85, 200, bank: 16).Straight(220);
        d.Boxes(150).Straight(300).Turn(-60, 260, bank: 12).Straight(260);
        return d.Finish();
    }

    // 28: the night city, faster: pads down the avenues, a tube under the towers.
    static RoadDesigner NeonAvenue()
    {
        var d = new RoadDesigner("Neon Avenue", LevelThemes.Night);
        d.Straight(320).Boost(100).Straight(220).Turn(60, 260, bank: 12).Straight(220);
        d.Pipe(12f, 0f, tube: true, p => p.Straight(220).Turn(-40, 320).Straight(120));
        d.Straight(220).Saw(160, 1.2f).Straight(300).Boost(60).Straight(200);
        d.Ball(160, 1.3f).Ball(230, 1.2f, 180).Straight(340).Turn(-50, 280).Straight(240);
        return d.Finish();
    }

    // 29: a ridge through the autumn forest, narrowing to a single lane.
    static RoadDesigner LeafRidge()
    {
        var d = new RoadDesigner("Leaf Ridge", LevelThemes.Autumn);
        d.Straight(300).Climb(260, 16).Straight(160);
        d.Funnel(3.8f, 240).Straight(200);
        d.Saw(160, 0.9f, amplitude: 3f).Straight(300).Turn(45, 320).Straight(220);
        d.Climb(260, -16).Straight(120).RampJump(gap: 24f).Straight(220);
        d.Boost(60).Ball(170, 1.2f).Straight(320);
        return d.Finish();
    }

    // 30: the sunset coast with jumps from ramp to ramp over the bays.
    static RoadDesigner BaySkipper()
    {
        var d = new RoadDesigner("Bay Skipper", LevelThemes.Sunset);
        d.Straight(340).Turn(70, 240, bank: 14).Straight(260).RampJump(gap: 26f).Straight(240);
        d.Saw(160, 1.1f).Straight(340).Turn(-65, 250, bank: 14).Straight(260);
        d.RampJump(gap: 24f).Straight(240);
        d.Boost(60).Boxes(170).Straight(320).Turn(45, 300).Straight(250);
        return d.Finish();
    }

    // 31: ash and fire: wrecking balls over the lava field, pads between them.
    static RoadDesigner AshField()
    {
        var d = new RoadDesigner("Ash Field", LevelThemes.Volcano);
        d.Straight(320).Turn(-60, 260, bank: 12).Straight(200);
        d.Ball(150, 1.2f).Ball(230, 1.4f, 90).Straight(340).Boost(80).Straight(220);
        d.Turn(70, 230, bank: 14).Straight(220).Saw(150, 1.2f).Saw(220, 1.1f, startLateral: -1f).Straight(320);
        d.RampJump(gap: 26f).Straight(220);
        d.Ball(160, 1.3f, 60).Straight(320).Turn(-40, 320).Straight(240);
        return d.Finish();
    }

    // 32: an ice tube with a funnel before it.
    static RoadDesigner GlacierTube()
    {
        var d = new RoadDesigner("Glacier Tube", LevelThemes.Snow);
        d.Straight(340).Turn(45, 300).Straight(200);
        d.Funnel(4.2f, 180).Straight(200);
        d.Pipe(12f, 0f, tube: true, p => p.Straight(200).Turn(40, 320).Straight(80));
        d.Straight(240).Saw(160, 1.2f).Straight(320).Turn(-55, 270, bank: 14).Straight(220);
        d.Boost(60).Boxes(170).Straight(320);
        return d.Finish();
    }

    // 33: autumn gauntlet: every obstacle in the falling leaves.
    static RoadDesigner HarvestGauntlet()
    {
        var d = new RoadDesigner("Harvest Gauntlet", LevelThemes.Autumn);
        d.Straight(300).Turn(-75, 210, bank: 16).Straight(200);
        d.Saw(150, 1.2f).Ball(220, 1.3f).Straight(320).Boost(60).Straight(200);
        d.RampJump(gap: 26f).Straight(240);
        d.Boxes(150).Saw(220, 1.3f, startLateral: 0f).Straight(320).Turn(70, 220, bank: 16).Straight(200);
        d.Funnel(4.2f, 160).Straight(160).Ball(120, 1.4f, 60).Straight(300);
        return d.Finish();
    }

    // 34: the desert canyon with turbines and a long pipe.
    static RoadDesigner CanyonWinds()
    {
        var d = new RoadDesigner("Canyon Winds", LevelThemes.Desert);
        d.Turbine(180, 70).Straight(360).Turn(60, 250, bank: 14).Straight(220);
        d.Pipe(14f, 10f, tube: false, p => p.Straight(200).Turn(-60, 280).Straight(120).Turn(50, 300).Straight(160));
        d.Straight(220).Boost(80).Straight(200).Turbine(120, 80, 11f).Straight(300);
        d.RampJump(gap: 26f).Straight(220).Saw(150, 1.2f).Straight(320);
        return d.Finish();
    }

    // 35: the crater rim: a narrow lane high above the lava.
    static RoadDesigner CraterRim()
    {
        var d = new RoadDesigner("Crater Rim", LevelThemes.Volcano);
        d.Straight(300).Climb(280, 20).Straight(120);
        d.Funnel(3.8f, 260).Straight(200);
        d.Ball(170, 1.2f, 0f, rope: 6f, maxAngle: 25f).Straight(320).Turn(-50, 300).Straight(220);
        d.Boost(60).Straight(160).Climb(280, -20).Straight(120);
        d.RampJump(gap: 24f).Straight(220).Saw(150, 1.2f).Straight(320);
        return d.Finish();
    }

    // 36: neon towers at night: a tube, jumps and pads.
    static RoadDesigner NeonTowers()
    {
        var d = new RoadDesigner("Neon Towers", LevelThemes.Night);
        d.Spinner(150, -1f, 100f).Straight(320).Turn(70, 230, bank: 15).Straight(240);
        d.RampJump(gap: 26f).Straight(240);
        d.Saw(150, 1.2f).Saw(220, 1.2f, startLateral: -1f).Straight(320).Boost(60).Straight(200);
        d.Pipe(11f, 0f, tube: true, p => p.Straight(200).Turn(-45, 280).Straight(100));
        d.Straight(240).Ball(170, 1.3f).Boxes(240).Straight(320);
        return d.Finish();
    }

    // 37: autumn river bends, banked and fast.
    static RoadDesigner RiverBends()
    {
        var d = new RoadDesigner("River Bends", LevelThemes.Autumn);
        d.Straight(280).Turn(100, 190, bank: 18).Straight(200);
        d.Boost(60).Boxes(180).Straight(300).Turn(-105, 180, bank: 20).Straight(220);
        d.Ball(170, 1.3f, 45).Straight(320).Turn(95, 190, bank: 18).Straight(220);
        d.RampJump(gap: 26f).Straight(220).Saw(150, 1.1f).Straight(320).Turn(-45, 300).Straight(240);
        return d.Finish();
    }

    // 38: the sunset coast's long goodbye: pipe, tube and every pad.
    static RoadDesigner CoastFinale()
    {
        var d = new RoadDesigner("Coast Finale", LevelThemes.Sunset);
        d.Straight(320).Boost(120).Straight(200).Turn(55, 280, bank: 12).Straight(220);
        d.Pipe(16f, 12f, tube: false, p => p.Straight(180).Turn(-60, 260).Straight(160));
        d.Straight(220).Ball(160, 1.2f).Turbine(240, 70).Straight(340).Turn(60, 260, bank: 14).Straight(220);
        d.RampJump(gap: 28f, rise: 4.5f).Straight(240).Boost(60).Saw(170, 1.2f).Straight(320);
        return d.Finish();
    }

    // 39: into the volcano: tube under the lava, funnel, jump and fire.
    static RoadDesigner HeartOfFire()
    {
        var d = new RoadDesigner("Heart of Fire", LevelThemes.Volcano);
        d.Straight(320).Turn(-60, 260, bank: 14).Straight(220);
        d.Pipe(12f, 0f, tube: true, p => p.Straight(220).Turn(45, 300).Straight(120));
        d.Straight(220).Funnel(4.2f, 160).Straight(160);
        d.Saw(150, 1.2f).Ball(220, 1.3f, 90).Straight(320).RampJump(gap: 26f).Straight(240);
        d.Boost(60).Boxes(170).Straight(300).Turn(50, 300).Straight(240);
        return d.Finish();
    }

    // 40: the last one: every idea of the second twenty in one long night ride.
    static RoadDesigner GrandTour()
    {
        var d = new RoadDesigner("Grand Tour", LevelThemes.Night);
        d.Spinner(150, -1f, 100f).Straight(260).Boost(160).Straight(80).Turn(70, 220, bank: 15).Straight(120);
        d.RampJump(gap: 26f).Straight(220);
        d.Saw(150, 1.2f).Saw(220, 1.2f, startLateral: -1f).Straight(300);
        d.Turn(-45, 280, bank: 12).Straight(220).Ball(170, 1.3f).Boxes(240).Straight(320);
        d.Funnel(4.2f, 160).Turn(-50, 280, bank: 12).Straight(160);
        d.Turbine(100, 90).Boost(180).Straight(240).Ball(130, 1.4f, 90).Straight(160);
        return d.Finish();
    }
}
