/*
 * Builds two small levels in memory and writes level text to disk for the level tests. Small joins
 * a road and a pipe and adds obstacles, props, checkpoints and triggers; callers turn it into JSON
 * with LevelJson.Write. Several tests then break that JSON by replacing exact text, such as a
 * kind, a distance or the theme, so a value changed here can leave a replacement with nothing to
 * match. Both builders return a new LevelFile on every call, so a test may change its own level
 * freely.
 */
using System.Numerics;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;

namespace Splinerush.Game.Tests.Levels;

/// <summary>Small level files for the loading tests.</summary>
static class LevelFixtures
{
    /// <summary>A straight 400 m level with one of everything the format holds.</summary>
    public static LevelFile Small()
    {
        var level = new LevelFile { name = "Fixture", theme = LevelThemes.Snow };
        var spline = new SplineDef { name = "Road", lateral = new RoadLateral(6f) };
        // Points at z = 0, 25 and so on to 400 make 17. Both bounds of the range are exclusive, so
        // only the points at 125, 150 and 175 get the value 10.
        for (float z = 0; z <= 400f; z += 25f) spline.points.Add(new ControlPointDef(new Vector3(0, 0.5f, z), z is > 100 and < 200 ? 10f : 0f));
        level.splines.Add(spline);
        var pipe = new SplineDef { name = "Pipe", lateral = new RoadLateral(8f, 12f, 2f) };
        // The last point is at z = 580, because 605 is past the bound, so the pipe has seven
        // points over 150 m.
        for (float z = 430; z <= 600f; z += 25f) pipe.points.Add(new ControlPointDef(new Vector3(0, 12.2f, z)) { up = Vector3.UnitY });
        level.splines.Add(pipe);
        level.start = new RoadMark(0, 50f);
        // The finish lies on the second spline, 120 m into its 150 m. The missing-spline case
        // rewrites this index to 7.
        level.finish = new RoadMark(1, 120f);
        level.checkpoints.Add(new RoadMark(0, 50f));
        level.checkpoints.Add(new RoadMark(0, 250f));
        level.obstacles.Add(new ObstacleDef { kind = ObstacleKinds.Saw, at = new RoadMark(0, 150f), lateralOffset = 4f, startLateral = 4f });
        // The beyond-the-road case finds this obstacle by its distance of 320 and moves it to
        // 5000.
        level.obstacles.Add(new ObstacleDef { kind = ObstacleKinds.WreckingBall, at = new RoadMark(0, 320f) });
        level.obstacles.Add(new ObstacleDef { kind = ObstacleKinds.Turbine, at = new RoadMark(0, 200f), speed = 60f, length = 8f, height = 5f });
        level.obstacles.Add(new ObstacleDef { kind = ObstacleKinds.RotatingBar, at = new RoadMark(0, 210f, 10f), speed = 90f, local = true, deadly = false });
        level.obstacles.Add(new ObstacleDef { kind = ObstacleKinds.Spinner, at = new RoadMark(0, 220f, -10f), speed = 90f, deadly = false });
        level.obstacles.Add(new ObstacleDef { kind = ObstacleKinds.Rotator, at = new RoadMark(0, 230f, 14f), deadly = false });
        level.obstacles.Add(new ObstacleDef { kind = ObstacleKinds.SnowMan, at = new RoadMark(0, 240f, -10f), time_delay = 0.5f, deadly = false });
        level.piles.Add(new PileDef { at = new RoadMark(0, 280f) });
        level.props.Add(new PropDef { kind = PropKinds.Pine, position = new Vector3(30, 0, 100) });
        level.props.Add(new PropDef { kind = PropKinds.Building, id = "tower", position = new Vector3(-60, 0, 300), hidden = true });
        level.props.Add(new PropDef { kind = PropKinds.Lamp, id = "lamp", position = new Vector3(12, 0, 60) });
        level.props.Add(new PropDef { kind = PropKinds.Arch, at = new RoadMark(0, 50f) });
        // The ids named here and in the trigger below must match props added above, since a load
        // fails on an id that no prop has.
        level.occluders.Add(new OccluderDef { at = new RoadMark(0, 300f), radius = 40f, onEnterEnabled = true, onEnterRenderers = { "tower" }, onExitEnabled = false, onExitRenderers = { "tower" } });
        level.rendererTriggers.Add(new RendererTriggerDef { at = new RoadMark(0, 100f), renderersDisabled = { "lamp" } });
        return level;
    }

    /// <summary>
    /// A plain 900 m straight that runs toward −x (west), for what must not assume a start facing +z:
    /// start at 60 m, checkpoints every 200 m, the finish at 700 m with its run-off.
    /// </summary>
    public static LevelFile WestFacing()
    {
        var level = new LevelFile { name = "West", theme = LevelThemes.Day };
        var spline = new SplineDef { name = "Road", lateral = new RoadLateral(6f) };
        // X falls from 400 to -500 in 37 points, so the road goes on for 200 m past the finish.
        for (float d = 0; d <= 900f; d += 25f) spline.points.Add(new ControlPointDef(new Vector3(400f - d, 0.5f, 30f)));
        level.splines.Add(spline);
        level.start = new RoadMark(0, 60f);
        level.finish = new RoadMark(0, 700f);
        // Gives checkpoints at 60, 260, 460 and 660 m. The first shares the start's distance, and
        // the next would be 860, past the finish.
        for (float d = 60f; d < 700f; d += 200f) level.checkpoints.Add(new RoadMark(0, d));
        return level;
    }

    /// <summary>
    /// Creates the folder if needed and overwrites a file of the same name, then returns the full
    /// path for the caller to load.
    /// </summary>
    public static string Write(string folder, string file, string json)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, file);
        File.WriteAllText(path, json);
        return path;
    }
}
