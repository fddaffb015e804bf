using System.Diagnostics;
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Editor;
using Splinerush.Game.Levels;

namespace Splinerush.Bench;

/// <summary>
/// A point dragged in the editor on every shipped level: the document's move and check, and the road's meshes made
/// again — only the segments the point shapes, against every segment (what a rebuild of the whole road costs), in one
/// run. Run: dotnet run -c Release --project bench -- editor
/// </summary>
public static class EditorBench
{
    const int Steps = 60;

    public static int Run(TextWriter output)
    {
        output.WriteLine("level                        points  segments  move+check ms  changed ms  rebuilt  whole road ms");
        var changed = new List<double>();
        var whole = new List<double>();
        foreach (var file in LevelCatalogue.FileNames())
        {
            using var host = new HeadlessHost();
            var doc = EditorDocument.Load(Path.Combine(LevelCatalogue.DefaultFolder, file));
            var sketch = new RoadSketch(new SceneObject("Bench"));
            sketch.Refresh(doc, null);
            int s = doc.Level.splines.Count / 2, i = doc.Level.splines[s].points.Count / 2;
            var start = doc.Level.splines[s].points[i].position;
            double move = 0, only = 0, all = 0;
            int rebuilt = 0;
            doc.BeginDrag(s, i);
            for (int k = 1; k <= Steps; k++)
            {
                var clock = Stopwatch.StartNew();
                doc.DragTo(start + new Vector3(k * 0.2f, 0f, 0f));
                move += clock.Elapsed.TotalMilliseconds;
                clock.Restart();
                sketch.Refresh(doc, (s, i));
                only += clock.Elapsed.TotalMilliseconds;
                rebuilt += sketch.RebuiltLastRefresh;
                sketch.Forget();
                clock.Restart();
                sketch.Refresh(doc, (s, i), RoadSketch.HandleSize * 1.01f);
                all += clock.Elapsed.TotalMilliseconds;
            }
            doc.EndDrag();
            changed.Add((move + only) / Steps);
            whole.Add((move + all) / Steps);
            int points = doc.Level.splines.Sum(p => p.points.Count);
            output.WriteLine($"{file,-28} {points,6} {sketch.SegmentCount,9} {move / Steps,14:F2} {only / Steps,11:F2} {rebuilt / (double)Steps,8:F1} {all / Steps,14:F2}");
            sketch.Destroy();
        }
        changed.Sort(); whole.Sort();
        output.WriteLine($"a drag step (move, check, meshes): changed segments median {changed[changed.Count / 2]:F2} ms, worst {changed[^1]:F2} ms; whole road median {whole[whole.Count / 2]:F2} ms, worst {whole[^1]:F2} ms");
        return 0;
    }
}
