using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Splines;

namespace Splinerush.Game.Race;

/// <summary>
/// A small proving ground built in code: a long straight (start at z = 0), a 90° right curve of
/// radius 60, a hill, a take-off ramp, a gap, a landing straight, a half-pipe and a run-off.
/// Every spline is 1.5 m between samples.
/// </summary>
public sealed class TestTrack
{
    public const float Spacing = 1.5f;
    public const float BandOffset = 6f;
    public const float PipeRadius = 12f;
    public const float PipeOffset = 10f;
    public const float CurveRadius = 60f;
    public const float GapLength = 25f;

    public SceneObject root;
    public MapSplineManager road;
    public CheckPointManager checkPointManager;
    public RoadSurface surface;
    public SplinePath[] splines;

    /// <summary>Road point indices of the landmarks.</summary>
    public int startPoint, curveStart, curveEnd, hillStart, hillEnd, takeOffEnd, landingStart, halfPipeStart, halfPipeEnd, lastPoint;

    public static TestTrack Build(Transform parent = null)
    {
        var t = new TestTrack();
        var root = new SceneObject("TestTrack", parent);
        root.SetActive(false); // the road builds when the finished level wakes
        t.root = root;

        var splineRoot = new SceneObject("Splines", root.transform);
        var approach = new List<SplinePoint>();
        // Straight: 58 m of run-up behind the start line at z = 0 (so the start is within the first 40
        // samples and the grid has road behind it), then 700 m.
        for (float z = -58f; z < 700f; z += 20f) approach.Add(new SplinePoint(new Vector3(0, 0, z)));
        // Right-hand curve about (60, 0, 700).
        for (int i = 0; i <= 9; i++)
        {
            float a = i * 10f * Mathf.Deg2Rad;
            approach.Add(new SplinePoint(new Vector3(CurveRadius - CurveRadius * MathF.Cos(a), 0, 700f + CurveRadius * MathF.Sin(a))));
        }
        // Straight along +x, then a cosine hill 15 m high and 300 m long, then a flat run to the ramp.
        for (float x = 80f; x <= 210f; x += 26f) approach.Add(new SplinePoint(new Vector3(x, 0, 760f)));
        for (int i = 1; i <= 12; i++)
        {
            float s = i / 12f;
            approach.Add(new SplinePoint(new Vector3(210f + 300f * s, 7.5f * (1f - MathF.Cos(2f * MathF.PI * s)), 760f)));
        }
        for (float x = 535f; x <= 610f; x += 25f) approach.Add(new SplinePoint(new Vector3(x, 0, 760f)));
        // Take-off ramp: a parabola ending at about 8° up.
        for (int i = 1; i <= 4; i++)
        {
            float s = i * 10f;
            approach.Add(new SplinePoint(new Vector3(610f + s, 0.00175f * s * s, 760f)));
        }
        var landing = new List<SplinePoint>();
        for (float x = 650f + GapLength; x <= 825f + 0.01f; x += 30f) landing.Add(new SplinePoint(new Vector3(x, 0.5f, 760f)));
        // The half-pipe's spline is its axis, a radius above the surface; it starts right above the landing's end.
        // Its floor starts low enough that its curved sides are nowhere above the landing's band (a drop,
        // never a wall to drive into), and climbs back to the landing's height.
        float dip = PipeRadius * (1f - MathF.Cos((BandOffset + RoadProfile.BandMargin) / PipeRadius));
        var pipe = new List<SplinePoint>
        {
            new(new Vector3(825f, 0.5f + PipeRadius - dip, 760f)),
            new(new Vector3(865f, 0.5f + PipeRadius - dip * 0.5f, 760f)),
        };
        for (float x = 905f; x <= 1075f + 0.01f; x += 34f) pipe.Add(new SplinePoint(new Vector3(x, 0.5f + PipeRadius, 760f)));
        var runOff = new List<SplinePoint>();
        for (float x = 1075f; x <= 1275f + 0.01f; x += 25f) runOff.Add(new SplinePoint(new Vector3(x, 0.5f, 760f)));

        t.splines = new[]
        {
            AddSpline(splineRoot, "Approach", approach, new RoadLateral(BandOffset)),
            AddSpline(splineRoot, "Landing", landing, new RoadLateral(BandOffset)),
            AddSpline(splineRoot, "HalfPipe", pipe, new RoadLateral(PipeOffset, PipeRadius)),
            AddSpline(splineRoot, "RunOff", runOff, new RoadLateral(BandOffset)),
        };

        // Landmarks as road point indices (samples of earlier splines come first).
        int first1 = t.splines[0].SampleCount, first2 = first1 + t.splines[1].SampleCount, first3 = first2 + t.splines[2].SampleCount;
        t.startPoint = Nearest(t.splines[0], new Vector3(0, 0, 0));
        t.curveStart = Nearest(t.splines[0], new Vector3(0, 0, 700));
        t.curveEnd = Nearest(t.splines[0], new Vector3(60, 0, 760));
        t.hillStart = Nearest(t.splines[0], new Vector3(210, 0, 760));
        t.hillEnd = Nearest(t.splines[0], new Vector3(510, 0, 760));
        t.takeOffEnd = first1 - 1;
        t.landingStart = first1;
        t.halfPipeStart = first2;
        t.halfPipeEnd = first3 - 1;
        t.lastPoint = first3 + t.splines[3].SampleCount - 1;

        var cpRoot = new SceneObject("CheckPoints", root.transform);
        t.checkPointManager = cpRoot.AddComponent<CheckPointManager>();
        var cps = new List<CheckPoint>();
        void AddCheckPoint(int roadPoint, int spline)
        {
            var o = new SceneObject("CheckPoint" + cps.Count, cpRoot.transform);
            var cp = o.AddComponent<CheckPoint>();
            cp.roadPointIndex = roadPoint;
            cp.splineIndex = spline;
            cps.Add(cp);
        }
        AddCheckPoint(t.startPoint, 0);
        AddCheckPoint(Nearest(t.splines[0], new Vector3(0, 0, 200)), 0);
        AddCheckPoint(Nearest(t.splines[0], new Vector3(0, 0, 400)), 0);
        AddCheckPoint(Nearest(t.splines[0], new Vector3(0, 0, 600)), 0);
        AddCheckPoint(Nearest(t.splines[0], new Vector3(150, 0, 760)), 0);
        AddCheckPoint(Nearest(t.splines[0], new Vector3(560, 0, 760)), 0);
        AddCheckPoint(first1 + Nearest(t.splines[1], new Vector3(760, 0.5f, 760)), 1);
        AddCheckPoint(first2 + Nearest(t.splines[2], new Vector3(950, 12.5f, 760)), 2);
        AddCheckPoint(first3 + Nearest(t.splines[3], new Vector3(1150, 0.5f, 760)), 3);
        t.checkPointManager.checkPoints = cps.ToArray();

        var roadObj = new SceneObject("Road", root.transform);
        t.road = roadObj.AddComponent<MapSplineManager>();
        t.road.splineComputers = t.splines;
        t.surface = roadObj.AddComponent<RoadSurface>();
        t.surface.road = t.road;

        root.SetActive(true);
        return t;
    }

    static SplinePath AddSpline(SceneObject parent, string name, List<SplinePoint> points, RoadLateral lateral)
    {
        var o = new SceneObject(name, parent.transform);
        var path = o.AddComponent<SplinePath>();
        path.sampleSpacing = Spacing;
        path.spline = new Spline(points);
        o.AddComponent<SplineLateralInfo>().roadData = lateral;
        return path;
    }

    static int Nearest(SplinePath path, Vector3 p)
    {
        var samples = path.Samples;
        int best = 0; float bestD = float.MaxValue;
        for (int i = 0; i < samples.Length; i++)
        {
            float d = Vector3.DistanceSquared(samples[i].position, p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }
}
