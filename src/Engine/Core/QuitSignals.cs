using System.Runtime.InteropServices;

namespace Splinerush.Engine;

/// <summary>
/// Ctrl+C (SIGINT), SIGTERM and a closed terminal (SIGHUP) ask the main loop to end, so the game quits the normal
/// way and saves. A second signal while the first is still being handled ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly PosixSignalRegistration[] registrations;
    volatile bool requested;

    public QuitSignals()
    {
        registrations = new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP }
            .Select(s => PosixSignalRegistration.Create(s, OnSignal)).ToArray();
    }

    public bool Requested => requested;

    void OnSignal(PosixSignalContext context)
    {
        if (requested) return; // the default action: the process ends
        requested = true;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
