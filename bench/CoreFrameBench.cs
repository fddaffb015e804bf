using System.Numerics;
using BenchmarkDotNet.Attributes;
using Splinerush.Engine;

namespace Splinerush.Bench;

/// <summary>One engine frame: 1000 components updating, 200 of them moving a transform that sits under a parent.</summary>
// In-process: the generated-project toolchain looks for a project named after the assembly (Splinerush.Bench).
[MemoryDiagnoser, InProcess]
public class CoreFrameBench
{
    HeadlessHost host;

    /// <summary>A little per-frame work, as a typical script would do.</summary>
    public sealed class Ticker : Component
    {
        public float sum;
        protected override void Update() => sum += Time.deltaTime;
    }

    /// <summary>Moves and turns its transform each frame and reads back the world pose, as a renderer would.</summary>
    public sealed class Mover : Component
    {
        public float phase;
        public Vector3 seen;
        protected override void Update()
        {
            phase += Time.deltaTime;
            var t = transform;
            t.LocalPosition = new Vector3(MathF.Sin(phase), 0f, phase);
            t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, phase);
            seen = t.Position;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStdErr = false;
        host = new HeadlessHost();
        var root = new SceneObject("movers");
        root.transform.Position = new Vector3(0, 1, 0);
        for (int i = 0; i < 200; i++)
        {
            var group = new SceneObject("group " + i, root.transform);
            new SceneObject("mover " + i, group.transform).AddComponent<Mover>().phase = i * 0.1f;
        }
        for (int i = 0; i < 800; i++) new SceneObject("ticker " + i).AddComponent<Ticker>();
        host.Step(10); // past Start and the first list growth
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "frame: 1000 updating, 200 moving")]
    public void Frame() => host.Step();
}
