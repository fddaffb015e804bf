using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Splinerush.Desktop.Audio;

/// <summary>Whether this machine can play sound at all, asked before the sound library goes probing.</summary>
static unsafe class AudioDevices
{
    /// <summary>
    /// On Linux: a sound server's socket (PulseAudio, PipeWire) or an ALSA playback device. Elsewhere the platform's
    /// own check in the sound library is quiet enough.
    /// </summary>
    public static bool AnyOutputLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(run) && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0")))) return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcmC*p").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    [DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(nint file, int line, nint function, int err, nint format) { }

    /// <summary>ALSA's own error lines (one per configuration it tries) go nowhere; the game logs what matters.</summary>
    public static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { if (snd_lib_error_set_handler(&Ignore) < 0) Splinerush.Engine.Log.Info("Audio: ALSA kept its own error handler; its lines may show"); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* no ALSA here: nothing to quiet */ }
    }
}
