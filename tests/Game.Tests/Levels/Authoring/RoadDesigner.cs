using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Levels;

namespace Splinerush.Game.Tests.Levels.Authoring;

/// <summary>
/// Lays a road like a turtle: straights, curves (banked or not), hills, take-off ramps and gaps,
/// half-pipes and tubes, each as control points of the current spline. Remembers straight stretches
/// as checkpoint candidates and keeps the level's marks (obstacles, piles) in road terms.
/// </summary>
sealed class RoadDesigner
{
    public const float Base = 0.5f;
    public readonly LevelFile level = new();
    Vector3 pos;
    float heading; // degrees, 0 = +z, positive turns right
    SplineDef spline;
    float splineLength;
    float bandOffset;
    /// <summary>Places on straights where a checkpoint may go (spline, distance).</summary>
    public readonly List<RoadMark> straights = new();
    /// <summary>Places on hills and curves, used only where the straights leave too long a stretch.</summary>
    public readonly List<RoadMark> fallbacks = new();
    /// <summary>Ramp ends: no checkpoint may be too close before one.</summary>
    public readonly List<RoadMark> rampEnds = new();

    public RoadDesigner(string name, string theme, float band = 6f)
    {
        level.name = name;
        level.theme = theme;
        bandOffset = band;
        pos = new Vector3(0f, Base, 0f);
        NewSpline("Start", new RoadLateral(band));
    }

    Vector3 Forward => new(MathF.Sin(heading * Mathf.Deg2Rad), 0f, MathF.Cos(heading * Mathf.Deg2Rad));
    Vector3 RightDir => new(MathF.Cos(heading * Mathf.Deg2Rad), 0f, -MathF.Sin(heading * Mathf.Deg2Rad));
    public int SplineIndex => level.splines.Count - 1;
    public float Distance => splineLength;
    public RoadMark Here(float ahead = 0f, float lateral = 0f) => new(SplineIndex, splineLength + ahead, lateral);
    public float BandNow => spline.lateral.maxOffset;

    void NewSpline(string name, RoadLateral lateral, bool walls = false)
    {
        spline = new SplineDef { name = name, lateral = lateral, walls = walls };
        level.splines.Add(spline);
        splineLength = 0f;
        spline.points.Add(new ControlPointDef(Round(pos)));
    }

    /// <summary>Splines joined end to end start one sample on, so no road segment has zero length.</summary>
    void Step() => pos += Forward * level.sampleSpacing;

    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    void Point(Vector3 p, float roll = 0f)
    {
        splineLength += Vector3.Distance(p, pos); // a chord: close enough for marks, the loader resolves exactly
        pos = p;
        spline.points.Add(new ControlPointDef(Round(p), MathF.Round(roll, 1)));
    }

    void Fallbacks(float length)
    {
        for (float d = 10f; d <= length - 10f; d += 5f) fallbacks.Add(new RoadMark(SplineIndex, splineLength + d));
    }

    public RoadDesigner Straight(float length, bool checkpoints = true)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(length / 25f));
        float startDistance = splineLength;
        for (int i = 1; i <= n; i++) Point(pos + Forward * (length / n));
        if (checkpoints && length >= 40f)
            for (float d = 15f; d <= length - 15f; d += 15f) straights.Add(new RoadMark(SplineIndex, startDistance + d));
        for (float d = 10f; d <= length - 10f; d += 5f) fallbacks.Add(new RoadMark(SplineIndex, startDistance + d));
        return this;
    }

    /// <summary>A curve of <paramref name="degrees"/> (positive right) on a circle of <paramref name="radius"/>; banked with the outside edge up.</summary>
    public RoadDesigner Turn(float degrees, float radius, float bank = 0f)
    {
        int n = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(degrees) / 8f));
        float step = degrees / n;
        Fallbacks(radius * MathF.Abs(degrees) * Mathf.Deg2Rad);
        float sign = MathF.Sign(degrees);
        var centre = pos + RightDir * (radius * sign);
        for (int i = 1; i <= n; i++)
        {
            heading += step;
            // Point on the circle at the new heading.
            var p = centre - RightDir * (radius * sign);
            p.Y = pos.Y;
            float roll = i == n ? 0f : -sign * bank;
            Point(p, roll);
        }
        return this;
    }

    /// <summary>A smooth rise (or fall) of <paramref name="height"/> over <paramref name="length"/>.</summary>
    public RoadDesigner Climb(float length, float height)
    {
        int n = Math.Max(2, (int)MathF.Ceiling(length / 22f));
        Fallbacks(length);
        float y0 = pos.Y;
        var start = pos;
        for (int i = 1; i <= n; i++)
        {
            float s = i / (float)n;
            var p = start + Forward * (length * s);
            p.Y = y0 + height * (0.5f - 0.5f * MathF.Cos(MathF.PI * s));
            Point(p);
        }
        return this;
    }

    /// <summary>Over a hill of <paramref name="height"/> and back down to where it began.</summary>
    public RoadDesigner Hill(float length, float height)
    {
        int n = Math.Max(4, (int)MathF.Ceiling(length / 22f));
        Fallbacks(length);
        float y0 = pos.Y;
        var start = pos;
        for (int i = 1; i <= n; i++)
        {
            float s = i / (float)n;
            var p = start + Forward * (length * s);
            p.Y = y0 + height * 0.5f * (1f - MathF.Cos(2f * MathF.PI * s));
            Point(p);
        }
        return this;
    }

    /// <summary>
    /// A take-off ramp ending about 8° up, a gap, and a new spline a little lower than where the ramp began.
    /// The landing spline forgives a low arrival.
    /// </summary>
    public RoadDesigner Jump(float gap = 25f, float landingDrop = 0f)
    {
        float y0 = pos.Y;
        var start = pos;
        for (int i = 1; i <= 4; i++)
        {
            float s = i * 10f;
            var p = start + Forward * s;
            p.Y = y0 + 0.00175f * s * s;
            Point(p);
        }
        rampEnds.Add(Here());
        var landing = pos + Forward * gap;
        landing.Y = MathF.Max(Base, y0 + 0.5f - landingDrop);
        pos = landing;
        NewSpline("Landing", new RoadLateral(bandOffset, 0f, 6f));
        return this;
    }

    /// <summary>Bottom of a pipe below the road leading in, so a car entering off-centre meets no step up.</summary>
    const float PipeSink = 0.3f;

    /// <summary>
    /// A half-pipe (or, with <paramref name="tube"/>, a closed tube) of <paramref name="radius"/>: its spline is the
    /// axis above the surface. The road narrows before it, so cars enter near the middle where the arc is flat,
    /// and the band narrows in steps before the way out, so no car is left beyond the road that follows.
    /// </summary>
    public RoadDesigner Pipe(float radius, float band, bool tube, Action<RoadDesigner> inside)
    {
        if (tube) band = MathF.Max(band, radius * (MathF.PI - 0.05f) - RoadProfile.ArcMargin + 0.2f);
        float flatBand = bandOffset;
        foreach (float b in new[] { 4f, 2.7f, 1.8f })
            if (b < bandOffset) { Band(b, "Gate"); Straight(30f, checkpoints: false); }
        Step();
        pos += new Vector3(0f, radius - PipeSink, 0f);
        NewSpline(tube ? "Tube" : "HalfPipe", new RoadLateral(band, radius, 2f));
        inside(this);
        for (float b = band / 1.5f; b > 5f; b /= 1.5f)
        {
            Step();
            NewSpline(tube ? "TubeOut" : "HalfPipeOut", new RoadLateral(MathF.Max(b, 5.5f), radius, 2f));
            Straight(40f, checkpoints: false);
        }
        Step();
        pos -= new Vector3(0f, radius, 0f);
        bandOffset = flatBand;
        NewSpline("Road", new RoadLateral(flatBand));
        Climb(60f, PipeSink);
        return this;
    }

    /// <summary>Changes the band width from here on (a new spline, joined without a gap).</summary>
    public RoadDesigner Band(float band, string name = "Road")
    {
        bandOffset = band;
        Step();
        NewSpline(name, new RoadLateral(band));
        return this;
    }

    /// <summary>The last stretch: the finish line, then road to the end (walled).</summary>
    public RoadDesigner Finish()
    {
        if (spline.points.Count > 1) { Step(); NewSpline("Finish", new RoadLateral(bandOffset), walls: true); }
        else spline.walls = true;
        Straight(60f, checkpoints: false);
        level.finish = new RoadMark(SplineIndex, 40f);
        Straight(20f, checkpoints: false);
        return this;
    }

    public void Obstacle(ObstacleDef def) => level.obstacles.Add(def);

    /// <summary>A sliding saw <paramref name="ahead"/> metres on; its swing stays a metre inside the band.</summary>
    public RoadDesigner Saw(float ahead, float speed = 0.8f, float amplitude = 0f, float startLateral = float.NaN)
    {
        float a = amplitude > 0f ? MathF.Min(amplitude, BandNow - 1f) : BandNow - 2f;
        Obstacle(new ObstacleDef { kind = ObstacleKinds.Saw, at = Here(ahead), lateralOffset = a, startLateral = float.IsNaN(startLateral) ? a : startLateral, speed = speed, radius = 0.75f });
        return this;
    }

    public RoadDesigner Ball(float ahead, float angularSpeed = 1.2f, float startAngle = 0f, float rope = 7f, float maxAngle = 30f)
    {
        Obstacle(new ObstacleDef { kind = ObstacleKinds.WreckingBall, at = Here(ahead), rope = rope, maxAngle = maxAngle, angularSpeed = angularSpeed, startAngle = startAngle, radius = 1.0f });
        return this;
    }

    public RoadDesigner Boxes(float ahead, int rows = 2)
    {
        Pile(new PileDef { at = Here(ahead), rows = rows, columns = (int)MathF.Round(BandNow) });
        return this;
    }

    /// <summary>A wind turbine whose blades sweep over the road, well above the cars.</summary>
    public RoadDesigner Turbine(float ahead, float speed = 60f, float length = 10f)
    {
        Obstacle(new ObstacleDef { kind = ObstacleKinds.Turbine, at = Here(ahead), speed = speed, length = length, height = 5f, deadly = true });
        return this;
    }

    /// <summary>A striped bar spinning over the road on a post beside it.</summary>
    public RoadDesigner Spinner(float ahead, float side = 1f, float speed = 90f, bool world = true)
    {
        float post = BandNow + RoadProfile.BandMargin + RoadProfile.KerbWidth + 1.5f;
        Obstacle(new ObstacleDef
        {
            kind = world ? ObstacleKinds.Spinner : ObstacleKinds.RotatingBar, at = Here(ahead, side * post), speed = speed,
            length = post * 2f - 2f, height = 5.5f, y = true, local = true, deadly = false,
        });
        return this;
    }

    public RoadDesigner Sign(float ahead, float side = 1f)
    {
        Obstacle(new ObstacleDef { kind = ObstacleKinds.Rotator, at = Here(ahead, side * (BandNow + 8f)), deadly = false });
        return this;
    }

    public RoadDesigner Snowman(float ahead, float side = 1f, float delay = 1f)
    {
        Obstacle(new ObstacleDef { kind = ObstacleKinds.SnowMan, at = Here(ahead, side * (BandNow + RoadProfile.BandMargin + RoadProfile.KerbWidth + 1.8f)), time_delay = delay, deadly = false });
        return this;
    }
    public void Pile(PileDef def) => level.piles.Add(def);
    public void Prop(PropDef def) => level.props.Add(def);
}
