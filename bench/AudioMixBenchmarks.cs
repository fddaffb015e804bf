using System.Numerics;
using BenchmarkDotNet.Attributes;
using Splinerush.Engine;
using Splinerush.Engine.Audio;
using Splinerush.Game.Audio;
using Splinerush.Game.Audio.Clips;

namespace Splinerush.Bench;

/// <summary>Cost of the audio side of a race: one frame's mixer update and one device block of mixing.</summary>
[MemoryDiagnoser]
public class AudioMixBenchmarks
{
    HeadlessHost host;
    AudioEngine engine;
    readonly float[] block = new float[1024];

    [Params(8, 32)]
    public int Cars;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Log.WriteToStdErr = false;
        var manager = GameAudioSetup.CreateAudioManager();
        new SceneObject("Camera").AddComponent<AudioListener>();
        var data = GameAudioAssets.CreateEngineSoundData();
        for (int i = 0; i < Cars; i++)
        {
            var body = new SceneObject("Car" + i);
            body.transform.Position = new Vector3(i % 4 * 3f, 0, i * 4f);
            var e = GameAudioSetup.AddEngineSound(body, data, manager.audioMixer);
            e.SetAsPlayer(i == 0);
            e.SetEnabled(true);
            e.EngineRPM = 1500f + i * 150f;
        }
        manager.PlayMusic(BGMId.BGM, false);
        engine = AudioEngine.Current;
        engine.AttachOutput();
        for (int i = 0; i < 10; i++) { host.Step(); engine.Render(block, 512); }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The main thread's share each frame: sources, listener and groups into voice gains.</summary>
    [Benchmark]
    public void FrameUpdate() => engine.Frame(1f / 60f, 1f / 60f);

    /// <summary>The audio thread's share: 512 frames (11.6 ms) of every playing voice.</summary>
    [Benchmark]
    public void Render512() => engine.Render(block, 512);
}
