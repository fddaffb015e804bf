using System.Numerics;
using System.Security.Cryptography;
using Splinerush.Engine.Splines;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;
using Splinerush.Game.Trial;

namespace Splinerush.Game.Editor;

/// <summary>What a command did: nothing to say, or why it was refused (the level is then as it was).</summary>
public readonly struct EditResult
{
    public readonly string Reason;
    EditResult(string reason) { Reason = reason; }
    public bool Done => Reason == null;
    public static EditResult Ok => default;
    public static EditResult Refused(string reason) => new(reason);
    public override string ToString() => Done ? "done" : "refused: " + Reason;
}

/// <summary>
/// A level being edited, with no screen attached: the level file itself, changed only through commands
/// (<see cref="Do"/>), each undoable. A command the loader would refuse is refused with the loader's reason
/// and leaves the level as it was, so the document always holds a level the game can load.
/// </summary>
public sealed class EditorDocument
{
    readonly LevelFile file;
    readonly EditHistory history = new();
    readonly List<Spline> curves = new();
    readonly List<bool> curveStale = new();
    LevelValidation validation;
    readonly ulong openedCourse;
    readonly LevelMedals openedMedals;
    ulong? courseHash;
    string contentHash;
    int savedVersion;

    /// <summary>The file the level came from or is saved to; null for a level never saved.</summary>
    public string Path { get; set; }
    /// <summary>Grows on every change (a command, an undo, a redo, a drag step).</summary>
    public int Version { get; private set; }
    public bool Dirty => Version != savedVersion;
    public event Action Changed;

    EditorDocument(LevelFile file, LevelValidation validation)
    {
        this.file = file;
        openedMedals = file.medals?.Copy();
        file.medals = null; // medals come from the validation (or the opened file's, while its course is unchanged)
        openedCourse = CourseHash;
        if (validation != null && validation.courseHash == openedCourse) this.validation = validation;
    }

    /// <summary>A short straight road that loads and races: the start with room for the grid behind it, the finish near the end.</summary>
    public static EditorDocument New(string name)
    {
        var level = new LevelFile { name = name ?? "", theme = LevelThemes.Day };
        var road = new SplineDef { name = "Road", lateral = new RoadLateral(6f), walls = true };
        for (int i = 0; i <= 8; i++) road.points.Add(new ControlPointDef(new Vector3(0f, 0.5f, i * 50f)));
        level.splines.Add(road);
        level.start = new RoadMark(0, 45f);
        level.finish = new RoadMark(0, 360f);
        level.checkpoints.Add(new RoadMark(0, 45f));
        return new EditorDocument(level, null);
    }

    /// <summary>Edits a copy of <paramref name="level"/>; refused (a <see cref="LevelLoadException"/>) when the game could not load it.</summary>
    public static EditorDocument Open(LevelFile level, LevelValidation validation = null)
    {
        var doc = new EditorDocument(LevelCopy.Of(level), validation);
        string why = doc.Check();
        if (why != null) throw new LevelLoadException(why);
        return doc;
    }

    /// <summary>Reads a level file (bounded, as the game reads its levels); throws <see cref="LevelLoadException"/> saying why it cannot be edited.</summary>
    public static EditorDocument Load(string path)
    {
        byte[] bytes;
        try { bytes = Splinerush.Engine.Storage.BoundedFile.ReadAllBytes(path, LevelShareCode.MaxLevelBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new LevelLoadException(e.Message); }
        var doc = Open(LevelJson.Parse(bytes));
        doc.Path = path;
        return doc;
    }

    /// <summary>The level as the document holds it. Read it; change it only through <see cref="Do"/>.</summary>
    public LevelFile Level => file;

    /// <summary>The level in the shipped format, a copy, with the medals the validation sets.</summary>
    public LevelFile ToLevelFile()
    {
        var copy = LevelCopy.Of(file);
        copy.medals = Validation is { } v ? EditorValidation.Medals(v) : (CourseHash == openedCourse ? openedMedals?.Copy() : null);
        return copy;
    }

    public string ToJson() => LevelJson.Write(ToLevelFile());

    /// <summary>Sixteen hex digits of the SHA-256 of the level's compact JSON: the same level always gives the same hash.</summary>
    public string ContentHash => contentHash ??= HashOf(ToLevelFile());

    public static string HashOf(LevelFile level) => Convert.ToHexStringLower(SHA256.HashData(LevelJson.WriteCompact(level)).AsSpan(0, 8));

    /// <summary>Everything a car meets (the road, its marks, obstacles); the name and the look are not in it.</summary>
    public ulong CourseHash => courseHash ??= LevelBuild.CourseHash(file);

    /// <summary>The proof the level can be finished; null until validated, and again once the course changes.</summary>
    public LevelValidation Validation => validation != null && validation.courseHash == CourseHash ? validation : null;

    /// <summary>False (and nothing kept) when the run was driven on another course.</summary>
    public bool SetValidation(LevelValidation v)
    {
        if (v?.replay == null || v.courseHash != CourseHash) return false;
        validation = v;
        Touch();
        return true;
    }

    // ---- commands ----

    public bool CanUndo => history.CanUndo;
    public bool CanRedo => history.CanRedo;
    /// <summary>The command an undo would take back (for its button's tooltip); null when there is none.</summary>
    public EditCommand NextUndo => history.NextUndo;
    public EditCommand NextRedo => history.NextRedo;
    public int UndoSteps => history.Count;
    public long UndoBytes => history.Bytes;

    public EditResult Do(EditCommand command)
    {
        EndDrag();
        var result = ApplyChecked(command);
        if (result.Done) history.Push(command);
        return result;
    }

    public bool Undo()
    {
        EndDrag();
        var c = history.TakeUndo();
        if (c == null) return false;
        c.Revert(this);
        Touch();
        return true;
    }

    public bool Redo()
    {
        EndDrag();
        var c = history.TakeRedo();
        if (c == null) return false;
        // A redo repeats what was once allowed on this very level, so it is allowed again.
        var why = c.Apply(this);
        if (why != null) throw new InvalidOperationException("redo refused: " + why);
        Touch();
        return true;
    }

    EditResult ApplyChecked(EditCommand command)
    {
        string why = command.Apply(this);
        if (why != null) { TouchCurves(); return EditResult.Refused(why); }
        why = Check();
        if (why != null)
        {
            command.Revert(this);
            TouchCurves();
            return EditResult.Refused(why);
        }
        Touch();
        return EditResult.Ok;
    }

    // ---- a point dragged with the mouse: one undo step however many moves ----

    MovePoint drag;

    /// <summary>Starts moving a point; each <see cref="DragTo"/> moves it on (refused moves leave it at the last allowed place).</summary>
    public bool BeginDrag(int spline, int index)
    {
        EndDrag();
        if (!HasPoint(spline, index)) return false;
        var p = file.splines[spline].points[index].position;
        drag = new MovePoint(spline, index, p) { from = p };
        return true;
    }

    public bool Dragging => drag != null;

    public EditResult DragTo(Vector3 position)
    {
        if (drag == null) return EditResult.Refused("nothing is being dragged");
        var point = file.splines[drag.spline].points[drag.index];
        var last = point.position;
        point.position = position;
        TouchCurve(drag.spline);
        string why = CheckMoved(drag.spline, drag.index);
        if (why != null)
        {
            point.position = last;
            TouchCurve(drag.spline);
            return EditResult.Refused(why);
        }
        drag.to = position;
        Touch();
        return EditResult.Ok;
    }

    /// <summary>
    /// Ends a drag: the whole move becomes one step of the history (none when the point did not move). The full
    /// check runs once here; should it find what the quick one let pass, the point goes back where it started.
    /// </summary>
    public EditResult EndDrag()
    {
        var d = drag;
        drag = null;
        if (d == null || d.to == d.from) return EditResult.Ok;
        string why = Check();
        if (why != null)
        {
            d.Revert(this);
            Touch();
            return EditResult.Refused(why);
        }
        history.Push(d);
        return EditResult.Ok;
    }

    /// <summary>
    /// What moving one point can break, without going over the whole level (its props) on every step of a drag: the
    /// point's place, the road's length, and the marks on its stretch and the order of the start, finish and checkpoints.
    /// The messages are the loader's.
    /// </summary>
    string CheckMoved(int spline, int index)
    {
        var v = file.splines[spline].points[index].position;
        if (!(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z))) return $"spline {spline} has a control point that is not a number";
        if (!(MathF.Abs(v.X) <= LevelLimits.MaxCoordinate && MathF.Abs(v.Y) <= LevelLimits.MaxCoordinate && MathF.Abs(v.Z) <= LevelLimits.MaxCoordinate))
            return $"spline {spline} point {index} lies at {v}, over {LevelLimits.MaxCoordinate:F0} m from the origin";
        float chords = 0f;
        foreach (var s in file.splines)
            for (int k = 1; k < s.points.Count; k++) chords += Vector3.Distance(s.points[k - 1].position, s.points[k].position);
        if (chords > LevelLimits.MaxRoadLength) return $"the road is over {chords:F0} m long (at most {LevelLimits.MaxRoadLength:F0} m)";
        try
        {
            LevelLimits.CheckLength(RoadLength);
            foreach (var m in RoadMarks.All(file))
                if (m != null && m.spline == spline) CheckMark(m, "a place on the road");
            float apart = file.sampleSpacing * 1.5f;
            if (ProgressOf(file.finish) - ProgressOf(file.start) < apart) return "the finish is not after the start";
            for (int i = 1; i < file.checkpoints.Count; i++)
                if (ProgressOf(file.checkpoints[i]) - ProgressOf(file.checkpoints[i - 1]) < apart) return $"checkpoint {i} is not after checkpoint {i - 1}";
        }
        catch (LevelLoadException e) { return e.Message; }
        return null;
    }

    // ---- geometry the commands and the screens share ----

    public bool HasPoint(int spline, int index) =>
        spline >= 0 && spline < file.splines.Count && index >= 0 && index < file.splines[spline].points.Count;

    /// <summary>The curve the loader will build for a spline, made again only after that spline changed.</summary>
    public Spline Curve(int spline)
    {
        while (curves.Count < file.splines.Count) { curves.Add(null); curveStale.Add(true); }
        if (curveStale[spline] || curves[spline] == null)
        {
            curves[spline] = LevelBuild.ToSpline(file.splines[spline]);
            curveStale[spline] = false;
        }
        return curves[spline];
    }

    /// <summary>Metres along a spline to one of its control points, as the loader measures marks.</summary>
    public float DistanceToPoint(int spline, int index)
    {
        var c = Curve(spline);
        if (index <= 0) return 0f;
        return index >= c.SegmentCount ? c.Length : c.DistanceAt(index, 0f);
    }

    /// <summary>Metres of road before a spline starts (the splines end to end).</summary>
    public float RoadBefore(int spline)
    {
        float sum = 0f;
        for (int i = 0; i < spline && i < file.splines.Count; i++) sum += Curve(i).Length;
        return sum;
    }

    public float RoadLength => RoadBefore(file.splines.Count);

    /// <summary>Metres from the road's first point to a mark.</summary>
    public float ProgressOf(RoadMark m) => RoadBefore(m.spline) + m.distance;

    /// <summary>The nearest place on the road to a world point (in the ground plane when <paramref name="flat"/>).</summary>
    public RoadMark Nearest(Vector3 world, out float offset)
    {
        var best = new RoadMark(0, 0f);
        offset = float.MaxValue;
        for (int i = 0; i < file.splines.Count; i++)
        {
            var pr = Curve(i).Project(world);
            if (pr.offset < offset)
            {
                offset = pr.offset;
                var right = Vector3.Transform(Vector3.UnitX, pr.rotation);
                best = new RoadMark(i, pr.distance, MathF.Round(Vector3.Dot(world - pr.position, right), 2));
            }
        }
        best.distance = MathF.Round(best.distance, 2);
        return best;
    }

    /// <summary>Whether the road jumps a gap between a spline and the next (their ends do not meet).</summary>
    public bool GapAfter(int spline) =>
        spline >= 0 && spline + 1 < file.splines.Count
        && Vector3.Distance(file.splines[spline].points[^1].position, file.splines[spline + 1].points[0].position) > 0.01f;

    public StretchProfile ProfileOf(int spline) => StretchProfile.Of(file.splines[spline]);

    internal LevelFile File => file;

    internal void TouchCurve(int spline)
    {
        if (spline < curveStale.Count) curveStale[spline] = true;
    }

    internal void TouchCurves()
    {
        for (int i = 0; i < curveStale.Count; i++) curveStale[i] = true;
        if (curves.Count > file.splines.Count) { curves.RemoveRange(file.splines.Count, curves.Count - file.splines.Count); curveStale.RemoveRange(file.splines.Count, curveStale.Count - file.splines.Count); }
    }

    void Touch()
    {
        courseHash = null;
        contentHash = null;
        Version++;
        Changed?.Invoke();
    }

    public void MarkSaved() => savedVersion = Version;

    /// <summary>Why the loader would refuse the level as it stands; null when it would load it.</summary>
    public string Check()
    {
        try
        {
            LevelBuild.CheckFile(file);
            float total = RoadLength;
            LevelLimits.CheckLength(total);
            CheckMark(file.start, "the start");
            CheckMark(file.finish, "the finish");
            // A sample and a half apart at least, so the loader's nearest samples keep their order too.
            float apart = file.sampleSpacing * 1.5f;
            if (ProgressOf(file.finish) - ProgressOf(file.start) < apart) return "the finish is not after the start";
            for (int i = 0; i < file.checkpoints.Count; i++)
            {
                CheckMark(file.checkpoints[i], $"checkpoint {i}");
                if (i > 0 && ProgressOf(file.checkpoints[i]) - ProgressOf(file.checkpoints[i - 1]) < apart) return $"checkpoint {i} is not after checkpoint {i - 1}";
            }
            for (int i = 0; i < file.obstacles.Count; i++) CheckMark(file.obstacles[i].at, $"obstacle {i} ({file.obstacles[i].kind})");
            for (int i = 0; i < file.piles.Count; i++) CheckMark(file.piles[i].at, $"pile {i}");
            if (file.boostPads != null)
                for (int i = 0; i < file.boostPads.Count; i++)
                {
                    var p = file.boostPads[i];
                    if (p == null || !(p.length > 0f && p.length <= 60f) || !(p.speed > 0f && p.speed <= 40f)) return $"boost pad {i} needs a length of 0..60 m and a push of 0..40 m/s";
                    CheckMark(p.at, $"boost pad {i}");
                }
            for (int i = 0; i < file.occluders.Count; i++) CheckMark(file.occluders[i].at, $"occluder {i}");
            for (int i = 0; i < file.rendererTriggers.Count; i++) CheckMark(file.rendererTriggers[i].at, $"renderer trigger {i}");
            foreach (var p in file.props) if (p.at != null) CheckMark(p.at, $"prop '{p.id ?? p.kind}'");
            return null;
        }
        catch (LevelLoadException e) { return e.Message; }
    }

    void CheckMark(RoadMark mark, string what)
    {
        if (mark == null) throw new LevelLoadException($"{what} has no place on the road");
        if (mark.spline < 0 || mark.spline >= file.splines.Count) throw new LevelLoadException($"{what} names spline {mark.spline}, which does not exist (the level has {file.splines.Count})");
        float length = Curve(mark.spline).Length;
        if (!(mark.distance >= 0f && mark.distance <= length + 0.5f)) throw new LevelLoadException($"{what} is {mark.distance} m along spline {mark.spline}, which is {length:F0} m long");
    }
}
