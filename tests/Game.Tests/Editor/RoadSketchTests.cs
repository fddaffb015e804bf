using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Editor;
using Splinerush.Game.Levels;
using Xunit;

namespace Splinerush.Game.Tests.Editor;

/// <summary>The editor's road meshes follow the document, rebuilding only what a change shaped.</summary>
public class RoadSketchTests
{
    [Fact]
    public void ADraggedPointRebuildsOnlyTheSegmentsItShapes()
    {
        using var host = new HeadlessHost();
        var doc = EditorDocument.Load(Path.Combine(LevelCatalogue.DefaultFolder, "10-half-pipe-valley.json"));
        var sketch = new RoadSketch(new SceneObject("Sketch"));
        sketch.Refresh(doc, null);
        int segments = doc.Level.splines.Sum(s => s.points.Count - 1);
        Assert.Equal(segments, sketch.SegmentCount);
        Assert.Equal(segments, sketch.RebuiltLastRefresh);

        int spline = 0, index = doc.Level.splines[0].points.Count / 2;
        var at = doc.Level.splines[spline].points[index].position;
        Assert.True(doc.BeginDrag(spline, index));
        for (int k = 1; k <= 5; k++)
        {
            Assert.True(doc.DragTo(at + new Vector3(k * 0.5f, 0f, 0f)).Done);
            sketch.Refresh(doc, (spline, index));
            // The segments either side, and the one beyond each whose curve the point bends.
            Assert.InRange(sketch.RebuiltLastRefresh, 1, 4);
        }
        doc.EndDrag();

        // A new profile reshapes its own stretch alone.
        Assert.True(doc.Do(new SetProfile(0, new StretchProfile(ProfileKind.Flat, 5f))).Done);
        sketch.Refresh(doc, null);
        Assert.Equal(doc.Level.splines[0].points.Count - 1, sketch.RebuiltLastRefresh);
        Assert.True(doc.Undo());
        sketch.Refresh(doc, null);
        Assert.Equal(doc.Level.splines[0].points.Count - 1, sketch.RebuiltLastRefresh);

        // Nothing changed, nothing made.
        sketch.Refresh(doc, null);
        Assert.Equal(0, sketch.RebuiltLastRefresh);
        sketch.Destroy();
    }
}
