using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;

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

    /// <summary>
    /// Splines joined end to end start where the last one ended: a hole between them, however short,
    /// catches the wheels of a slow car, and on a pipe's wall the pull toward the surface drops it in.
    /// The zero-length road segment there is one the road walks and the movement pass over.
    /// </summary>
    void Step() { }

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
        float y0 = pos.Y;
        // A banked road rises so its low edge stays above the ground.
        float lift = bank > 0f ? (spline.lateral.maxOffset + RoadProfile.BandMargin + RoadProfile.KerbWidth) * MathF.Sin(bank * Mathf.Deg2Rad) + 0.2f : 0f;
        for (int i = 1; i <= n; i++)
        {
            heading += step;
            // Point on the circle at the new heading.
            var p = centre - RightDir * (radius * sign);
            p.Y = i == n ? y0 : y0 + lift;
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

    /// <summary>
    /// A jump from ramp to ramp: a steeper take-off ending about <paramref name="rise"/> metres up, a gap, and a landing
    /// ramp that starts a metre under the take-off's end and runs back down to the road, so a car lands going downhill.
    /// </summary>
    public RoadDesigner RampJump(float gap = 26f, float rise = 4f)
    {
        float y0 = pos.Y;
        var start = pos;
        const float run = 50f;
        for (int i = 1; i <= 5; i++)
        {
            float s = i * run / 5f;
            var p = start + Forward * s;
            p.Y = y0 + rise * (s / run) * (s / run);
            Point(p);
        }
        rampEnds.Add(Here());
        var landing = pos + Forward * gap;
        landing.Y = y0 + rise - 1f;
        pos = landing;
        NewSpline("LandingRamp", new RoadLateral(bandOffset, 0f, 6f));
        var top = pos;
        const float down = 80f;
        // The ramp's foot is nearly flat (under 3°): a checkpoint may stand there, so none is far from the jump.
        for (float d = 60f; d <= down - 5f; d += 5f) straights.Add(new RoadMark(SplineIndex, d));
        for (int i = 1; i <= 6; i++)
        {
            float s = i / 6f;
            var p = top + Forward * (down * s);
            p.Y = y0 + (rise - 1f) * (0.5f + 0.5f * MathF.Cos(MathF.PI * s));
            Point(p);
        }
        return this;
    }

    /// <summary>Narrowing lanes: the band closes in three steps to <paramref name="narrow"/>, runs <paramref name="length"/> so, and opens again.</summary>
    public RoadDesigner Funnel(float narrow, float length)
    {
        float wide = bandOffset, third = (wide - narrow) / 3f;
        Band(wide - third, "Funnel").Straight(45f, checkpoints: false);
        Band(wide - 2f * third, "Funnel").Straight(45f, checkpoints: false);
        Band(narrow, "Narrows").Straight(length);
        Band(wide - third, "Funnel").Straight(35f, checkpoints: false);
        Band(wide);
        return this;
    }

    /// <summary>A boost pad <paramref name="ahead"/> metres on, across the whole band.</summary>
    public RoadDesigner Boost(float ahead, float length = 14f, float speed = 10f)
    {
        (level.boostPads ??= new()).Add(new BoostPadDef { at = Here(ahead), length = length, speed = speed });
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
        // A tube's band stays within a quarter turn of the bottom: beyond it a car's place across cannot be told.
        if (tube) band = radius * MathF.PI * 0.5f - 2.5f;
        float flatBand = bandOffset;
        foreach (var (b, len) in new[] { (4f, 60f), (2.7f, 50f), (1.8f, 45f) })
            if (b < bandOffset) { Band(b, "Gate"); Straight(len, checkpoints: false); }
        Step();
        pos += new Vector3(0f, radius - PipeSink, 0f);
        NewSpline(tube ? "Tube" : "HalfPipe", new RoadLateral(band, radius, 2f));
        spline.tube = tube;
        inside(this);
        // Out of the pipe no car may be wider than the road after it: the last step is well inside its band.
        for (float b = band / 1.5f; b > 3.5f; b /= 1.5f)
        {
            Step();
            NewSpline(tube ? "TubeOut" : "HalfPipeOut", new RoadLateral(MathF.Max(b, 4f), radius, 2f));
            spline.tube = tube;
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
