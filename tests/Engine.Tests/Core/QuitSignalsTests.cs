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
        using var signals = new QuitSignals();
        Assert.False(signals.Requested);
        using (var kill = Process.Start(new ProcessStartInfo("kill", $"-{signal} {Environment.ProcessId}") { UseShellExecute = false }))
            kill!.WaitForExit();
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!signals.Requested && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.True(signals.Requested); // and this process is still here to say so
    }
}
