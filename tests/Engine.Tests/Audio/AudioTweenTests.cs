/*
 * Checks that a volume tween fades a playing source in and out, and that its completion callback
 * can stop the source.
 */
using Splinerush.Engine.Audio;
using Splinerush.Engine.Tweening;
using Xunit;
using static Splinerush.Engine.Tests.Audio.AudioTestKit;

namespace Splinerush.Engine.Tests.Audio;

public class AudioTweenTests
{
    [Fact]
    public void MusicFadesInAndOutAndStopsWhenTheFadeEnds()
    {
        using var host = new HeadlessHost();
        var music = Source(Constant(0.5f, 10f), "music", loop: true, volume: 0f);
        music.Play();
        music.TweenVolume(0.65f, 1f);
        host.StepSeconds(0.5f);
        // The range is wide, so the test does not depend on the shape of the easing.
        Assert.InRange(music.volume, 0.1f, 0.6f);
        host.StepSeconds(0.6f);
        Assert.Equal(0.65f, music.volume, 3);

        music.TweenVolume(0f, 1f).OnComplete(music.Stop);
        // Render also steps the host, which is what moves the tween on while audio is made. The 1
        // s fade ends inside the 1.2 s, leaving time to hear the silence after Stop.
        var mix = Render(host, 1.2f);
        Assert.True(Rms(mix, 0.1f, 0.1f) > Rms(mix, 0.8f, 0.1f));
        Assert.False(music.isPlaying);
        Assert.Equal(0f, Rms(mix, 1.1f, 0.05f));
    }
}
