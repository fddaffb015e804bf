/*
 * Warms up two deferred clips, the first of which throws while being made, so the good one becomes
 * ready only if the failure is kept to its own clip.
 */
using Splinerush.Engine.Audio;
using Splinerush.Game.Audio;
using Xunit;

namespace Splinerush.Game.Tests.Audio;

public sealed class AudioWarmUpTests
{
    [Fact]
    public void AClipThatCannotBeMadeDoesNotStopTheWarmUpOfTheRest()
    {
        var bad = AudioClip.CreateDeferred("bad", 10, 1, () => throw new InvalidOperationException("no"));
        var good = AudioClip.CreateDeferred("good", 10, 1, () => new float[10]);
        AudioManager.WarmUp(new[] { bad, good });
        Assert.True(good.IsReady);
        Assert.True(bad.IsReady); // tried once; it plays silent now
    }
}
