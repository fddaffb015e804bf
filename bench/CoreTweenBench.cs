/*
 * Measures one host step while 300 tweens run. Setup spreads 200 transforms evenly over four kinds
 * of tween and adds 100 float tweens on an array, looped or given a long duration so that they are
 * still active while Frame is timed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Splinerush.Engine;
using Splinerush.Engine.Tweening;

namespace Splinerush.Bench;

/// <summary>One engine frame with 200 transforms tweening (scale, position, rotation) and 100 float tweens.</summary>
[MemoryDiagnoser, InProcess]
public class CoreTweenBench
{
    HeadlessHost host;
    readonly float[] values = new float[100];

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStdErr = false;
        host = new HeadlessHost();
        for (int i = 0; i < 200; i++)
        {
            var t = new SceneObject("t" + i).transform;
            switch (i % 4)
            {
                case 0: t.TweenScale(2f, 5f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.TweenLocalPosition(new Vector3(i, 0, 0), 5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutBack); break;
                case 2: t.TweenLocalRotation(Mathf.Euler(0, 170, 0), 5f).SetLoops(-1, LoopType.Yoyo); break;
                default: t.ShakeScale(1000f, 0.3f); break;
            }
        }
        for (int i = 0; i < values.Length; i++)
        {
            // The lambdas need their own copy: i is shared by the whole loop and ends at 100,
            // which is outside the array.
            int k = i;
            Tween.To(() => values[k], v => values[k] = v, 1f, 3f).SetLoops(-1).SetEase(Ease.OutBounce);
        }
        // Steps a few frames first, so start-up work stays out of the measurement.
        host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "frame: 300 tweens")]
    public void Frame() => host.Step();
}
