/*
 * Edits a level's road, the items on it, its look and its name in steps that can be taken back. A
 * command is built with its target and new values; Apply checks them, remembers what it replaces
 * and changes the document's File in place, and Revert uses that memory. Targets are list indexes,
 * so a command must be reverted while the level is as its Apply left it, with later commands
 * undone first. Commands that change the road's shape report it through TouchCurve or TouchCurves.
 * Splitting and joining also renumber the road marks, which name a place by stretch index and
 * distance.
 */
using System.Collections;
using System.Numerics;
using Splinerush.Game.Levels;
using Splinerush.Game.Race;

namespace Splinerush.Game.Editor;

/// <summary>
/// One change to a level, and how to take it back. <see cref="Apply"/> returns why it cannot be made (the level
/// untouched) or null; <see cref="Revert"/> puts back exactly what Apply changed. The document checks the result
/// against the loader's rules and reverts it when they refuse it.
/// </summary>
public abstract class EditCommand
{
    /// <summary>The string-table key naming the change ("Undo: move point").</summary>
    public abstract string Key { get; }
    /// <summary>About what the command keeps for its undo; the history is bounded by it.</summary>
    public virtual long Bytes => 96;
    internal abstract string Apply(EditorDocument d);
    /// <summary>
    /// Relies on what the last successful Apply remembered, so it must follow one; a refused
    /// command may hold nothing to put back.
    /// </summary>
    internal abstract void Revert(EditorDocument d);

    /// <summary>
    /// Null means the point exists. Callers test with "is { } why", which matches a non-null
    /// reason, and return it before anything is changed.
    /// </summary>
    static protected string NoPoint(EditorDocument d, int spline, int index) =>
        d.HasPoint(spline, index) ? null : $"there is no point {index} on stretch {spline}";
}

/// <summary>
/// Puts a new control point into a stretch. Undo removes the point at the same index, so nothing of
/// the old road has to be kept.
/// </summary>
public sealed class AddPoint : EditCommand
{
    public readonly int spline, index;
    public readonly Vector3 position;
    public readonly float roll;

    /// <summary>Inserts before <paramref name="index"/>; the spline's point count adds at its end.</summary>
    public AddPoint(int spline, int index, Vector3 position, float roll = 0f) { this.spline = spline; this.index = index; this.position = position; this.roll = roll; }

    /// <summary>A new last point of the road.</summary>
    public static AddPoint AtEnd(EditorDocument d, Vector3 position)
    {
        // The road ends at the last point of the last stretch, so the index is that stretch's
        // point count, which Apply takes as an append.
        int s = d.Level.splines.Count - 1;
        return new AddPoint(s, d.Level.splines[s].points.Count, position);
    }

    /// <summary>A point halfway along the curve between point <paramref name="index"/> and the next.</summary>
    public static AddPoint Between(EditorDocument d, int spline, int index)
    {
        var pts = d.Level.splines[spline].points;
        // The last point has no next one. Index -1 stands for that and Apply refuses it: with 5
        // points, index 3 gives a new point 4, while index 4 gives -1.
        if (index < 0 || index + 1 >= pts.Count) return new AddPoint(spline, -1, Vector3.Zero);
        var c = d.Curve(spline);
        // Taken on the curve at parameter 0.5, not as the mean of the two positions, so in a bend
        // the new point lies on the road as it runs now. The roll is a plain mean: 10 and 20 give
        // 15.
        var p = c.Position(index, 0.5f);
        return new AddPoint(spline, index + 1, p, (pts[index].roll + pts[index + 1].roll) * 0.5f);
    }

    public override string Key => "editor_cmd_add_point";

    internal override string Apply(EditorDocument d)
    {
        if (spline < 0 || spline >= d.File.splines.Count) return $"there is no stretch {spline}";
        var pts = d.File.splines[spline].points;
        if (index < 0 || index > pts.Count) return "a point goes at the end of the road or between two points";
        pts.Insert(index, new ControlPointDef(position, roll));
        // Curve and distance queries go through the document per stretch, so a changed stretch is
        // reported once its points are in their new state, here and on undo.
        d.TouchCurve(spline);
        return null;
    }

    internal override void Revert(EditorDocument d)
    {
        d.File.splines[spline].points.RemoveAt(index);
        d.TouchCurve(spline);
    }
}

/// <summary>
/// Moves one control point, height included, and leaves its roll alone.
/// </summary>
public sealed class MovePoint : EditCommand
{
    public readonly int spline, index;
    /// <summary>
    /// Apply fills in the old position for undo. The target can still be changed within the
    /// assembly after construction, and the next Apply uses the value it then holds.
    /// </summary>
    internal Vector3 from, to;

    public MovePoint(int spline, int index, Vector3 to) { this.spline = spline; this.index = index; this.to = to; }
    public override string Key => "editor_cmd_move_point";

    internal override string Apply(EditorDocument d)
    {
        if (NoPoint(d, spline, index) is { } why) return why;
        var p = d.File.splines[spline].points[index];
        from = p.position;
        p.position = to;
        d.TouchCurve(spline);
        return null;
    }

    internal override void Revert(EditorDocument d)
    {
        d.File.splines[spline].points[index].position = from;
        d.TouchCurve(spline);
    }
}

/// <summary>
/// Sets the Y of one point. X and Z stay as they are, so the old Y is enough for undo.
/// </summary>
public sealed class SetHeight : EditCommand
{
    public readonly int spline, index;
    public readonly float height;
    float before;

    public SetHeight(int spline, int index, float height) { this.spline = spline; this.index = index; this.height = height; }
    public override string Key => "editor_cmd_height";

    internal override string Apply(EditorDocument d)
    {
        if (NoPoint(d, spline, index) is { } why) return why;
        // Refuses NaN and both infinities before the point is touched.
        if (!float.IsFinite(height)) return "a height must be a number";
        var p = d.File.splines[spline].points[index];
        before = p.position.Y;
        p.position = p.position with { Y = height };
        d.TouchCurve(spline);
        return null;
    }

    internal override void Revert(EditorDocument d)
    {
        var p = d.File.splines[spline].points[index];
        p.position = p.position with { Y = before };
        d.TouchCurve(spline);
    }
}

/// <summary>
/// Sets the roll of one point. StretchProfile.Of takes the largest roll as the bank, so a single
/// non-zero roll makes a flat stretch read back as Banked.
/// </summary>
public sealed class SetRoll : EditCommand
{
    public readonly int spline, index;
    public readonly float roll;
    float before;

    public SetRoll(int spline, int index, float roll) { this.spline = spline; this.index = index; this.roll = roll; }
    public override string Key => "editor_cmd_roll";

    internal override string Apply(EditorDocument d)
    {
        if (NoPoint(d, spline, index) is { } why) return why;
        if (!float.IsFinite(roll)) return "a roll must be a number";
        var p = d.File.splines[spline].points[index];
        before = p.roll;
        p.roll = roll;
        d.TouchCurve(spline);
        return null;
    }

    internal override void Revert(EditorDocument d)
    {
        d.File.splines[spline].points[index].roll = before;
        d.TouchCurve(spline);
    }
}

/// <summary>
/// Takes a control point out and keeps the object itself, so undo brings it back with its position
/// and roll.
/// </summary>
public sealed class DeletePoint : EditCommand
{
    public readonly int spline, index;
    ControlPointDef removed;

    public DeletePoint(int spline, int index) { this.spline = spline; this.index = index; }
    public override string Key => "editor_cmd_delete_point";

    internal override string Apply(EditorDocument d)
    {
        if (NoPoint(d, spline, index) is { } why) return why;
        var pts = d.File.splines[spline].points;
        if (pts.Count <= 2) return "a stretch of road needs at least 2 points";
        removed = pts[index];
        pts.RemoveAt(index);
        d.TouchCurve(spline);
        return null;
    }

    internal override void Revert(EditorDocument d)
    {
        d.File.splines[spline].points.Insert(index, removed);
        d.TouchCurve(spline);
    }
}

/// <summary>How one stretch (one spline of the file) is shaped across.</summary>
public enum ProfileKind { Flat, Banked, HalfPipe, Tube }

/// <summary>
/// A stretch's cross-section: the band (metres either side a car may be), a pipe's radius, a banked stretch's bank in
/// degrees (the outside of each curve up), and walls along the edges.
/// </summary>
public readonly record struct StretchProfile(ProfileKind Kind, float Band = 6f, float Radius = 0f, float Bank = 0f, bool Walls = false)
{
    /// <summary>The bottom of a pipe sits this far below the road leading in, so no car meets a step up.</summary>
    public const float PipeSink = 0.3f;

    /// <summary>
    /// Works the profile out from the stretch's stored fields. An arc-shaped lateral means a pipe,
    /// and the tube flag tells the two pipes apart; otherwise the largest roll decides. Rolls 0,
    /// -12, 8, 0 give Banked with a bank of 12, and all zeros give Flat. A stretch without a
    /// lateral counts as 6 m either side.
    /// </summary>
    public static StretchProfile Of(SplineDef s)
    {
        var lat = s.lateral ?? new RoadLateral(6f);
        if (lat.IsArc) return new StretchProfile(s.tube ? ProfileKind.Tube : ProfileKind.HalfPipe, lat.maxOffset, lat.radius, 0f, s.walls);
        float bank = 0f;
        foreach (var p in s.points) bank = MathF.Max(bank, MathF.Abs(p.roll));
        return new StretchProfile(bank > 0f ? ProfileKind.Banked : ProfileKind.Flat, lat.maxOffset, 0f, bank, s.walls);
    }

    public bool IsPipe => Kind is ProfileKind.HalfPipe or ProfileKind.Tube;

    /// <summary>The widest band a tube keeps: a quarter turn each way from the bottom, where a car's side can still be told.</summary>
    public static float TubeBand(float radius) => radius * MathF.PI * 0.5f - 2.5f;
}

/// <summary>Gives a stretch another profile. A pipe's points are its axis, so they rise by the radius on the way in and come down on the way out.</summary>
public sealed class SetProfile : EditCommand
{
    public readonly int spline;
    public readonly StretchProfile profile;
    /// <summary>
    /// A whole copy of the stretch, because a new profile overwrites rolls that cannot be worked
    /// back from the new ones.
    /// </summary>
    SplineDef before;

    public SetProfile(int spline, StretchProfile profile) { this.spline = spline; this.profile = profile; }
    public override string Key => "editor_cmd_profile";
    /// <summary>
    /// Counts 96 until Apply has made the copy; with 10 points it is then 96 + 480 = 576.
    /// </summary>
    public override long Bytes => 96 + (before?.points.Count ?? 0) * 48;

    internal override string Apply(EditorDocument d)
    {
        if (spline < 0 || spline >= d.File.splines.Count) return $"there is no stretch {spline}";
        var p = profile;
        // The negated comparison also refuses NaN, as do the radius and bank tests below.
        if (!(p.Band > 0f)) return "the road needs a band wider than 0 m";
        if (p.IsPipe && !(p.Radius > 1f)) return "a half-pipe or tube needs a radius over 1 m";
        // The sign of the bank does not matter: -20 and 20 both pass and give the same rolls, as
        // BankAt uses its size and takes the side from the curve.
        if (p.Kind == ProfileKind.Banked && !(MathF.Abs(p.Bank) > 0f && MathF.Abs(p.Bank) <= 60f)) return "a bank is 1..60 degrees";
        var s = d.File.splines[spline];
        // The copy and the old profile must both be read before lateral, tube and walls are
        // overwritten: one is the undo, the other tells how far the points are already raised.
        before = LevelCopy.Of(s);
        var old = StretchProfile.Of(s);
        // The difference between the new axis height and the old one. Flat to a pipe of radius 8
        // lifts the points by 7.7, radius 8 to radius 5 lowers them by 3, and a pipe of radius 8
        // back to flat lowers them by 7.7.
        float lift = (p.IsPipe ? p.Radius - StretchProfile.PipeSink : 0f) - (old.IsPipe ? old.Radius - StretchProfile.PipeSink : 0f);
        float band = p.Kind == ProfileKind.Tube ? MathF.Min(p.Band, StretchProfile.TubeBand(p.Radius)) : p.Band;
        // A pipe gets a fallout bias of 2. A flat or banked stretch keeps its present bias and up
        // offset, or 0 where it had no lateral.
        s.lateral = p.IsPipe ? new RoadLateral(band, p.Radius, 2f) : new RoadLateral(band, 0f, s.lateral?.falloutBias ?? 0f, s.lateral?.upOffset ?? 0f);
        s.tube = p.Kind == ProfileKind.Tube;
        s.walls = p.Walls;
        for (int i = 0; i < s.points.Count; i++)
        {
            var pt = s.points[i];
            if (lift != 0f) pt.position += new Vector3(0f, lift, 0f);
            // Replaces rolls set by hand, also with 0 for a flat road or a pipe. Points already
            // lifted in this loop do not disturb BankAt, which reads X and Z alone.
            pt.roll = p.Kind == ProfileKind.Banked ? BankAt(s, i, p.Bank) : 0f;
        }
        d.TouchCurve(spline);
        return null;
    }

    /// <summary>The outside of the curve up, the stretch's ends level so it joins flat road.</summary>
    static float BankAt(SplineDef s, int i, float bank)
    {
        if (i == 0 || i == s.points.Count - 1) return 0f;
        // The cross product of the steps into and out of the point gives the side. Steps of (0,
        // 10) and then (10, 0) in X and Z give 10 * 10 - 0 * 0 = 100, a right turn, so a bank of
        // 20 becomes a roll of -20; a left turn gives 20. A nearly straight line stays level.
        var a = s.points[i].position - s.points[i - 1].position;
        var b = s.points[i + 1].position - s.points[i].position;
        float turn = a.Z * b.X - a.X * b.Z; // above 0 turns right
        return MathF.Abs(turn) < 1e-3f ? 0f : -MathF.Sign(turn) * MathF.Abs(bank);
    }

    internal override void Revert(EditorDocument d)
    {
        // The copy itself goes into the list, so a reference taken earlier to this stretch no
        // longer points into the level.
        d.File.splines[spline] = before;
        d.TouchCurve(spline);
    }
}

/// <summary>Every place on the road in a level, for commands that renumber stretches.</summary>
static class RoadMarks
{
    /// <summary>
    /// Yields the live mark objects, so callers can renumber them in place. Start, finish or an
    /// item's place may come out as null, which callers must skip; props without a place are left
    /// out here. A new kind of item with a place has to be added, or a split or join leaves it on
    /// the wrong stretch.
    /// </summary>
    public static IEnumerable<RoadMark> All(LevelFile f)
    {
        yield return f.start;
        yield return f.finish;
        foreach (var m in f.checkpoints) yield return m;
        foreach (var o in f.obstacles) yield return o.at;
        foreach (var p in f.piles) yield return p.at;
        foreach (var o in f.occluders) yield return o.at;
        foreach (var t in f.rendererTriggers) yield return t.at;
        if (f.boostPads != null) foreach (var b in f.boostPads) yield return b.at;
        foreach (var p in f.props) if (p.at != null) yield return p.at;
    }

    /// <summary>
    /// Remembers the mark objects together with their values, and Restore writes into those same
    /// objects. That works because undoing a move, an edit or a deletion puts the original item
    /// back, not a copy. The lane is not kept, since splitting and joining do not change it.
    /// </summary>
    public static List<(RoadMark mark, int spline, float distance)> Save(LevelFile f)
    {
        var list = new List<(RoadMark, int, float)>();
        foreach (var m in All(f)) if (m != null) list.Add((m, m.spline, m.distance));
        return list;
    }

    public static void Restore(List<(RoadMark mark, int spline, float distance)> saved)
    {
        foreach (var (m, s, dist) in saved) { m.spline = s; m.distance = dist; }
    }
}

/// <summary>
/// Cuts a stretch in two at a point, so the two parts can take different profiles. With <see cref="gap"/> the
/// road between that point and the next is left out: a jump.
/// </summary>
public sealed class SplitStretch : EditCommand
{
    public readonly int spline, index;
    public readonly bool gap;
    SplineDef before;
    List<(RoadMark mark, int spline, float distance)> marks;

    public SplitStretch(int spline, int index, bool gap = false) { this.spline = spline; this.index = index; this.gap = gap; }
    public override string Key => gap ? "editor_cmd_gap" : "editor_cmd_split";
    /// <summary>
    /// With 10 points in the stretch and 20 marks in the level this is 96 + 480 + 480 = 1056.
    /// </summary>
    public override long Bytes => 96 + (before?.points.Count ?? 0) * 48 + (marks?.Count ?? 0) * 24;

    internal override string Apply(EditorDocument d)
    {
        if (NoPoint(d, spline, index) is { } why) return why;
        var f = d.File;
        var s = f.splines[spline];
        // Without a gap both halves hold the cut point, so they meet there. Points 0..5 cut at 2
        // become 0..2 and 2..5, or 0..2 and 3..5 with a gap.
        int secondFirst = gap ? index + 1 : index;
        // The first half keeps points 0..index, so index 1 is the lowest that leaves it two
        // points; the second half needs two as well.
        if (index < 1 || s.points.Count - secondFirst < 2) return gap ? "a gap needs 2 points of road on each side" : "a stretch is cut at a point with road on each side";
        if (f.splines.Count >= LevelLimits.MaxSplines) return $"at most {LevelLimits.MaxSplines} stretches";
        // Measured while the stretch is still whole. Without a gap the two distances are equal.
        float cut = d.DistanceToPoint(spline, index), resume = d.DistanceToPoint(spline, secondFirst);
        // A mark strictly inside the gap would lose its road, so the cut is refused before
        // anything changes. A mark exactly on either edge is accepted.
        foreach (var m in RoadMarks.All(f))
            if (m != null && m.spline == spline && gap && m.distance > cut && m.distance < resume) return "something stands where the gap would be";
        before = LevelCopy.Of(s);
        marks = RoadMarks.Save(f);
        // A second copy, separate from the undo one, because this one is trimmed and joins the
        // level. The stretch already in the list becomes the first half.
        var second = LevelCopy.Of(s);
        second.points = second.points.GetRange(secondFirst, second.points.Count - secondFirst);
        second.name = gap ? "Landing" : s.name;
        // Raises the landing's fallout bias to at least 6: 0 becomes 6, while 8 stays 8.
        if (gap) second.lateral = new RoadLateral(s.lateral.maxOffset, s.lateral.radius, MathF.Max(s.lateral.falloutBias, 6f), s.lateral.upOffset);
        s.points.RemoveRange(index + 1, s.points.Count - index - 1);
        foreach (var m in RoadMarks.All(f))
        {
            if (m == null) continue;
            // Later stretches move up one index to make room. On the cut stretch, with the cut at
            // 40 and the road resuming at 55, a mark at 70 goes to distance 15 of the new stretch,
            // one at 55 to its start, and one at 40 stays.
            if (m.spline > spline) m.spline++;
            else if (m.spline == spline && m.distance > cut) { m.spline++; m.distance = MathF.Max(0f, m.distance - resume); }
        }
        f.splines.Insert(spline + 1, second);
        // Indexes after the cut now mean other stretches, so reporting a single curve would not be
        // enough.
        d.TouchCurves();
        return null;
    }

    internal override void Revert(EditorDocument d)
    {
        // Removes the second half, then swaps the copy in for the shortened first half; the marks
        // get their old indexes and distances back.
        d.File.splines.RemoveAt(spline + 1);
        d.File.splines[spline] = before;
        RoadMarks.Restore(marks);
        d.TouchCurves();
    }
}

/// <summary>Makes a stretch and the next one one stretch (the first one's profile); a gap between them is filled with road.</summary>
public sealed class JoinStretches : EditCommand
{
    public readonly int spline;
    SplineDef first, second;
    List<(RoadMark mark, int spline, float distance)> marks;

    public JoinStretches(int spline) { this.spline = spline; }
    public override string Key => "editor_cmd_join";
    public override long Bytes => 96 + ((first?.points.Count ?? 0) + (second?.points.Count ?? 0)) * 48 + (marks?.Count ?? 0) * 24;

    internal override string Apply(EditorDocument d)
    {
        var f = d.File;
        if (spline < 0 || spline + 1 >= f.splines.Count) return "there is no next stretch to join";
        var a = f.splines[spline];
        var b = f.splines[spline + 1];
        // The first stretch is extended in place, so undo needs a copy of it. The second leaves
        // the level unaltered and is kept as it is, which holds because copies of its points, not
        // the points themselves, go into the joined stretch.
        first = LevelCopy.Of(a);
        second = b;
        marks = RoadMarks.Save(f);
        // Ends within 1 cm of each other count as one point; the second stretch's first point is
        // then dropped, so the joined road has no doubled point.
        bool shared = Vector3.Distance(a.points[^1].position, b.points[0].position) <= 0.01f;
        // Must be read before the points are added, while the curve still ends at the first
        // stretch's last point.
        float lengthA = d.Curve(spline).Length;
        float bridge = shared ? 0f : Vector3.Distance(a.points[^1].position, b.points[0].position);
        var joined = LevelCopy.Of(b).points;
        a.points.AddRange(shared ? joined.Skip(1) : joined);
        foreach (var m in RoadMarks.All(f))
        {
            if (m == null) continue;
            // Distances go on from the end of the first stretch. With a length of 80 and a bridge
            // of 12, measured in a straight line, a mark at 5 moves to 97; with a shared end it
            // moves to 85.
            if (m.spline == spline + 1) { m.spline = spline; m.distance += lengthA + bridge; }
            else if (m.spline > spline + 1) m.spline--;
        }
        f.splines.RemoveAt(spline + 1);
        d.TouchCurves();
        return null;
    }

    internal override void Revert(EditorDocument d)
    {
        d.File.splines[spline] = first;
        d.File.splines.Insert(spline + 1, second);
        RoadMarks.Restore(marks);
        d.TouchCurves();
    }
}

/// <summary>What stands on the road by distance and lane.</summary>
public enum ItemKind { Obstacle, Pile, BoostPad, Checkpoint }

/// <summary>
/// Gives the item commands one way to handle the four kinds, so they single out checkpoints just
/// for their order. A checkpoint is a bare RoadMark and thus its own place; the other kinds hold
/// theirs in a field.
/// </summary>
public static class RoadItems
{
    /// <summary>
    /// Returns the level's live list, so inserting into it changes the level. A level without a
    /// boost pad list gains an empty one here.
    /// </summary>
    public static IList ListOf(LevelFile f, ItemKind kind) => kind switch
    {
        ItemKind.Obstacle => f.obstacles,
        ItemKind.Pile => f.piles,
        ItemKind.BoostPad => f.boostPads ??= new(),
        _ => f.checkpoints,
    };

    /// <summary>
    /// Does not ask ListOf for boost pads, so counting them never adds a list to the level.
    /// </summary>
    public static int Count(LevelFile f, ItemKind kind) => kind == ItemKind.BoostPad ? f.boostPads?.Count ?? 0 : ListOf(f, kind).Count;

    public static RoadMark MarkOf(object item) => item switch
    {
        ObstacleDef o => o.at,
        PileDef p => p.at,
        BoostPadDef b => b.at,
        RoadMark m => m,
        _ => null,
    };

    static void SetMark(object item, RoadMark m)
    {
        switch (item)
        {
            case ObstacleDef o: o.at = m; break;
            case PileDef p: p.at = m; break;
            case BoostPadDef b: b.at = m; break;
            // A checkpoint is itself the mark in the list, so the values are copied into it; there
            // is no field to point at a new mark.
            case RoadMark r: r.spline = m.spline; r.distance = m.distance; r.lateral = m.lateral; break;
        }
    }

    /// <summary>
    /// Null or an unknown type gives null, which PlaceItem and EditItem refuse in Apply.
    /// </summary>
    internal static object Copy(object item) => item switch
    {
        ObstacleDef o => LevelCopy.Of(o),
        PileDef p => LevelCopy.Of(p),
        BoostPadDef b => LevelCopy.Of(b),
        RoadMark m => new RoadMark(m.spline, m.distance, m.lateral),
        _ => null,
    };

    /// <summary>
    /// Checked before inserting, because the typed lists throw when given an object of another type
    /// through IList.
    /// </summary>
    internal static bool Fits(ItemKind kind, object item) => kind switch
    {
        ItemKind.Obstacle => item is ObstacleDef,
        ItemKind.Pile => item is PileDef,
        ItemKind.BoostPad => item is BoostPadDef,
        _ => item is RoadMark,
    };

    /// <summary>
    /// Leaves the given item unchanged, so it can serve as the undo, and builds a new mark so the
    /// result does not share the caller's. A mark shared by two items would be shifted twice by a
    /// split.
    /// </summary>
    internal static object WithMark(object item, RoadMark m)
    {
        var c = Copy(item);
        SetMark(c, new RoadMark(m.spline, m.distance, m.lateral));
        return c;
    }

    /// <summary>Where a checkpoint goes so they stay in road order.</summary>
    internal static int OrderedIndex(EditorDocument d, RoadMark m)
    {
        var list = d.File.checkpoints;
        // Compares progress along the road, since a mark's distance counts from the start of its
        // own stretch. With checkpoints at 100, 250 and 400, one at 300 gets index 2, and one at
        // 250 gets index 1, before its equal.
        float at = d.ProgressOf(m);
        int i = 0;
        while (i < list.Count && d.ProgressOf(list[i]) < at) i++;
        return i;
    }
}

/// <summary>Puts an obstacle, a pile, a boost pad or a checkpoint on the road (a copy of the one given).</summary>
public sealed class PlaceItem : EditCommand
{
    public readonly ItemKind kind;
    readonly object item;
    int index;

    /// <summary>
    /// Copied here so the caller can go on changing its own object without altering what gets
    /// placed.
    /// </summary>
    public PlaceItem(ItemKind kind, object item) { this.kind = kind; this.item = RoadItems.Copy(item); }
    public override string Key => "editor_cmd_place";
    /// <summary>Where the item went in its list.</summary>
    public int Index => index;

    internal override string Apply(EditorDocument d)
    {
        if (item == null || !RoadItems.Fits(kind, item)) return $"that is not a {kind}";
        if (RoadItems.MarkOf(item) == null) return "it needs a place on the road";
        var list = RoadItems.ListOf(d.File, kind);
        // Checkpoints go in by road order, other kinds at the end, so the indexes of existing
        // items of those kinds do not change.
        index = kind == ItemKind.Checkpoint ? RoadItems.OrderedIndex(d, (RoadMark)item) : list.Count;
        list.Insert(index, item);
        return null;
    }

    internal override void Revert(EditorDocument d) => RoadItems.ListOf(d.File, kind).RemoveAt(index);
}

/// <summary>Moves an item to another distance and lane.</summary>
public sealed class MoveItem : EditCommand
{
    public readonly ItemKind kind;
    public readonly int index;
    readonly RoadMark to;
    object before;
    int placed;

    public MoveItem(ItemKind kind, int index, RoadMark to) { this.kind = kind; this.index = index; this.to = to == null ? null : new RoadMark(to.spline, to.distance, to.lateral); }
    public override string Key => "editor_cmd_move_item";

    internal override string Apply(EditorDocument d)
    {
        if (to == null) return "it needs a place on the road";
        var list = RoadItems.ListOf(d.File, kind);
        if (index < 0 || index >= list.Count) return $"there is no {kind} {index}";
        before = list[index];
        var moved = RoadItems.WithMark(before, to);
        // Taken out before the order is worked out, so the item is not compared with itself.
        // Moving checkpoint 0 of 100, 250, 400 to 300 leaves 250, 400 and places it at 1; undo
        // removes it at 1 and puts the old one back at 0.
        list.RemoveAt(index);
        placed = kind == ItemKind.Checkpoint ? RoadItems.OrderedIndex(d, to) : index;
        list.Insert(placed, moved);
        return null;
    }

    internal override void Revert(EditorDocument d)
    {
        var list = RoadItems.ListOf(d.File, kind);
        list.RemoveAt(placed);
        list.Insert(index, before);
    }
}

/// <summary>
/// Removes one item and keeps the object, so undo returns that same object to its old position.
/// </summary>
public sealed class DeleteItem : EditCommand
{
    public readonly ItemKind kind;
    public readonly int index;
    object removed;

    public DeleteItem(ItemKind kind, int index) { this.kind = kind; this.index = index; }
    public override string Key => "editor_cmd_delete_item";

    internal override string Apply(EditorDocument d)
    {
        var list = RoadItems.ListOf(d.File, kind);
        if (index < 0 || index >= list.Count) return $"there is no {kind} {index}";
        removed = list[index];
        list.RemoveAt(index);
        return null;
    }

    internal override void Revert(EditorDocument d) => RoadItems.ListOf(d.File, kind).Insert(index, removed);
}

/// <summary>Replaces an item's parameters (and place) with those of <paramref name="item"/>.</summary>
public sealed class EditItem : EditCommand
{
    public readonly ItemKind kind;
    public readonly int index;
    readonly object item;
    object before;
    /// <summary>
    /// Where the edited item ended up; it differs from the given index when a checkpoint's new
    /// place passes another one.
    /// </summary>
    int placed;

    public EditItem(ItemKind kind, int index, object item) { this.kind = kind; this.index = index; this.item = RoadItems.Copy(item); }
    public override string Key => "editor_cmd_edit_item";

    internal override string Apply(EditorDocument d)
    {
        if (item == null || !RoadItems.Fits(kind, item)) return $"that is not a {kind}";
        if (RoadItems.MarkOf(item) == null) return "it needs a place on the road";
        var list = RoadItems.ListOf(d.File, kind);
        if (index < 0 || index >= list.Count) return $"there is no {kind} {index}";
        before = list[index];
        list.RemoveAt(index);
        placed = kind == ItemKind.Checkpoint ? RoadItems.OrderedIndex(d, (RoadMark)item) : index;
        // Inserts a copy, so a later split or join, which shifts marks in place, does not alter
        // the values this command applies on a redo.
        list.Insert(placed, RoadItems.Copy(item));
        return null;
    }

    internal override void Revert(EditorDocument d)
    {
        var list = RoadItems.ListOf(d.File, kind);
        list.RemoveAt(placed);
        list.Insert(index, before);
    }
}

/// <summary>The start line (the grid forms behind it) or the finish line.</summary>
public sealed class SetMark : EditCommand
{
    public readonly bool finish;
    readonly RoadMark to;
    RoadMark before;

    /// <summary>
    /// The lane is dropped: whatever lateral the caller gives, the line is stored with 0.
    /// </summary>
    public SetMark(bool finish, RoadMark to) { this.finish = finish; this.to = to == null ? null : new RoadMark(to.spline, to.distance, 0f); }
    public static SetMark Start(RoadMark at) => new(false, at);
    public static SetMark Finish(RoadMark at) => new(true, at);
    public override string Key => finish ? "editor_cmd_finish" : "editor_cmd_start";

    internal override string Apply(EditorDocument d)
    {
        if (to == null) return "it needs a place on the road";
        var f = d.File;
        before = finish ? f.finish : f.start;
        // A new mark on every Apply keeps the command's own target out of the level, where a split
        // or join could shift it.
        if (finish) f.finish = new RoadMark(to.spline, to.distance, to.lateral);
        else f.start = new RoadMark(to.spline, to.distance, to.lateral);
        return null;
    }

    internal override void Revert(EditorDocument d)
    {
        if (finish) d.File.finish = before;
        else d.File.start = before;
    }
}

/// <summary>The look; a validated level stays validated.</summary>
public sealed class SetTheme : EditCommand
{
    public readonly string theme;
    string before;

    public SetTheme(string theme) { this.theme = theme; }
    public override string Key => "editor_cmd_theme";

    internal override string Apply(EditorDocument d)
    {
        // An unknown theme is refused before the old one is remembered, so the level is left as it
        // was.
        if (!LevelThemes.TryGet(theme, out _)) return $"theme '{theme}' does not exist";
        before = d.File.theme;
        d.File.theme = theme;
        return null;
    }

    internal override void Revert(EditorDocument d) => d.File.theme = before;
}

/// <summary>The level's name; a validated level stays validated.</summary>
public sealed class SetName : EditCommand
{
    public const int MaxLength = 40;
    public readonly string name;
    string before;

    /// <summary>
    /// Null becomes an empty name, and outer spaces are trimmed before Apply checks the length, so
    /// they do not count toward the 40.
    /// </summary>
    public SetName(string name) { this.name = name?.Trim() ?? ""; }
    public override string Key => "editor_cmd_name";

    internal override string Apply(EditorDocument d)
    {
        if (name.Length > MaxLength) return $"a name has at most {MaxLength} characters";
        // Tabs and line breaks inside the text count as control characters and are refused.
        foreach (char c in name) if (char.IsControl(c)) return "a name is one line of text";
        before = d.File.name;
        d.File.name = name;
        return null;
    }

    internal override void Revert(EditorDocument d) => d.File.name = before;
}

/// <summary>Several changes as one step: all made, or none.</summary>
public sealed class EditBatch : EditCommand
{
    readonly string key;
    readonly EditCommand[] steps;
    /// <summary>
    /// How many steps are in force: it counts up during Apply and tells Revert where to begin.
    /// </summary>
    int made;

    public EditBatch(string key, params EditCommand[] steps) { this.key = key; this.steps = steps; }
    public override string Key => key;
    public override long Bytes => steps.Sum(s => s.Bytes);

    internal override string Apply(EditorDocument d)
    {
        for (made = 0; made < steps.Length; made++)
        {
            string why = steps[made].Apply(d);
            // The refused step has changed nothing, so the ones before it are undone: if the third
            // of three steps refuses, the count is 2 and steps 1 and 0 are reverted. Steps run
            // straight after one another, with no check by the document in between.
            if (why != null) { Revert(d); return why; }
        }
        return null;
    }

    internal override void Revert(EditorDocument d)
    {
        // Goes backwards because a later step may use indexes that an earlier one created.
        // Resetting the count makes a second Revert do nothing.
        for (int i = made - 1; i >= 0; i--) steps[i].Revert(d);
        made = 0;
    }
}
