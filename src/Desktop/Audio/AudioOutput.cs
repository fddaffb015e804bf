using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Splinerush.Engine;
using Splinerush.Engine.Audio;

namespace Splinerush.Desktop.Audio;

/// <summary>
/// Feeds the engine's mix to the sound card: a float stereo stream whose callback, on the device's
/// thread, asks the current <see cref="AudioEngine"/> for the next frames. Without a device the game runs silent.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    AudioStream stream;
    bool open, deviceOwned;

    public bool IsRunning => open;

    AudioOutput() { }

    /// <summary>Opens the device and starts the stream; logs once and returns a silent output when there is no device.</summary>
    public static AudioOutput Start()
    {
        var output = new AudioOutput();
        try
        {
            // Probing for a device that is not there makes the sound library print dozens of lines; look first.
            if (!AudioDevices.AnyOutputLikely())
            {
                Log.Info("No audio device: running silent");
                return output;
            }
            AudioDevices.QuietAlsa();
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("No audio device: running silent");
                return output;
            }
            output.deviceOwned = true;
            AudioEngine.Current.AttachOutput();
            Raylib.SetAudioStreamBufferSizeDefault(1024);
            output.stream = Raylib.LoadAudioStream(AudioEngine.OutputRate, 32, 2);
            Raylib.SetAudioStreamCallback(output.stream, &Fill);
            Raylib.PlayAudioStream(output.stream);
            output.open = true;
            Log.Info("Audio output: 44100 Hz stereo.");
        }
        catch (Exception e)
        {
            Log.Warning("Audio output failed, running silent: " + e.Message);
        }
        return output;
    }

    static int failedBlocks;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* buffer, uint frames)
    {
        try
        {
            int n = (int)frames;
            AudioEngine.RenderCurrent(new Span<float>(buffer, n * 2), n);
        }
        catch (Exception e)
        {
            // An exception must not cross into the device thread; a silent block is the safe answer, and said
            // (the first time and then every thousandth, not a line per block).
            new Span<float>(buffer, (int)frames * 2).Clear();
            int n = Interlocked.Increment(ref failedBlocks);
            if (n == 1 || n % 1000 == 0) Log.Warning($"Audio mix failed, block silenced ({n} so far): {e.GetType().Name}: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (open)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            open = false;
        }
        if (deviceOwned) { Raylib.CloseAudioDevice(); deviceOwned = false; }
    }
}
