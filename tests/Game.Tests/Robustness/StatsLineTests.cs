/*
 * Switches the current culture, builds the start-up line and compares it with fixed text, so a
 * decimal comma from de-DE or fr-FR would fail.
 */
using System.Globalization;
using Splinerush.Desktop;
using Xunit;

namespace Splinerush.Game.Tests.Robustness;

/// <summary>The --stats lines are read by scripts: the same digits under every system locale.</summary>
public sealed class StatsLineTests
{
    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("en-US")]
    public void TheStartUpLineIsInvariant(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            Assert.Equal("stats: first frame 0.48 s after the process started, start screen taking taps at 1.25 s", DesktopHost.StartupLine(0.4812, 1.2499));
            // A negative second time leaves out the start-screen part of the line.
            Assert.Equal("stats: first frame 0.48 s after the process started", DesktopHost.StartupLine(0.4812, -1));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }
}
