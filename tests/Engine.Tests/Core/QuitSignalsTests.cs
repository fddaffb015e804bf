/*
 * Sends this process a real signal with the kill command and checks that a live QuitSignals turns
 * it into a Requested flag. The signal object must exist before kill runs. On other systems, or
 * when the signal is ignored, the test returns early and passes.
 */
using System.Diagnostics;
using Xunit;

namespace Splinerush.Engine.Tests.Core;

public class QuitSignalsTests
{
    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void ASignalAsksTheLoopToEndInsteadOfKillingTheProcess(string signal)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        // A process started with the signal ignored (a background job, nohup) keeps ignoring it, as it should.
        if (IgnoredAtStart(signal)) return;
        using var signals = new QuitSignals();
        Assert.False(signals.Requested);
        using (var kill = Process.Start(new ProcessStartInfo("kill", $"-{signal} {Environment.ProcessId}") { UseShellExecute = false }))
            kill!.WaitForExit();
        // Delivery may lag behind the exit of kill, so the flag is polled for up to five seconds.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!signals.Requested && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.True(signals.Requested); // and this process is still here to say so
    }

    static bool IgnoredAtStart(string signal)
    {
        if (!OperatingSystem.IsLinux()) return false;
        int number = signal switch { "HUP" => 1, "INT" => 2, "TERM" => 15, _ => 0 };
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:"));
        if (line == null || number == 0) return false;
        ulong mask = Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
        // Signal n is bit n - 1 of the hex mask, so TERM (15) tests 0x4000.
        return (mask & (1UL << (number - 1))) != 0;
    }
}
