/*
 * Steps a headless host ten frames and checks that the frame counter agrees.
 */
using Splinerush.Engine;
using Xunit;

namespace Splinerush.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void HeadlessHostRunsFrames()
    {
        using var host = new HeadlessHost();
        host.Step(10);
        Assert.Equal(10, Time.frameCount);
    }
}
