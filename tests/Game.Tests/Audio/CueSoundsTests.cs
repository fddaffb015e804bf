using Splinerush.Engine;
using Splinerush.Game.Access;
using Splinerush.Game.Audio;
using Splinerush.Game.Tests.RaceActors;
using Xunit;
using static Splinerush.Game.Tests.Audio.GameAudioKit;

namespace Splinerush.Game.Tests.Audio;

/// <summary>The cues as heard: each ping from its side of the road, the lane tone only while the race gives it.</summary>
public class CueSoundsTests
{
    static float Channel(float[] stereo, int channel)
    {
        double sum = 0;
        for (int i = channel; i < stereo.Length; i += 2) sum += stereo[i] * stereo[i];
        return (float)Math.Sqrt(sum / (stereo.Length / 2));
    }

    [Theory]
    [InlineData(CueKind.Obstacle, -1f)]
    [InlineData(CueKind.Obstacle, 1f)]
    [InlineData(CueKind.Rival, -2f / 3f)]
    public void APingSoundsFromItsSide(CueKind kind, float pan)
    {
        using var host = RaceFixture.NewHost(); // no player car left over from another test to hear
        var cues = new SceneObject("RaceCues").AddComponent<RaceCues>();
        var sounds = cues.gameObject.AddComponent<CueSounds>();
        sounds.cues = cues;
        host.Step(2);
        Assert.True(Peak(Render(host, 0.1f)) == 0f); // no race, no tone
        sounds.OnCue(new CueEvent(kind, pan, 0.5f));
        var mix = Render(host, 0.15f);
        float left = Channel(mix, 0), right = Channel(mix, 1);
        Assert.True(MathF.Max(left, right) > 0.01f, "silent");
        float near = pan < 0 ? left : right, far = pan < 0 ? right : left;
        Assert.True(near > 2.5f * far, $"left {left}, right {right}");
    }

    [Fact]
    public void ACarLeftFromAnEndedRaceGivesNoTone()
    {
        // A race whose host has gone, its player car still under control: the next host hears nothing of it.
        using (var old = new HeadlessHost(Time.DefaultFixedDeltaTime))
        {
            var race = Splinerush.Game.Race.HeadlessRace.Build(old.Input, aiCount: 0);
            old.Step(20);
            race.Start();
            old.Step(20);
            Assert.True(race.player.canControl);
        }
        using var host = new HeadlessHost();
        var cues = new SceneObject("RaceCues").AddComponent<RaceCues>();
        var sounds = cues.gameObject.AddComponent<CueSounds>();
        sounds.cues = cues;
        host.Step(2);
        Assert.Equal(0f, Peak(Render(host, 0.2f)));
        Assert.False(cues.ToneOn);
    }

    [Theory]
    [InlineData(CueKind.Start, 0)]
    [InlineData(CueKind.Checkpoint, 3)]
    [InlineData(CueKind.Finish, 1)]
    public void PatternsSoundInTheMiddle(CueKind kind, int place)
    {
        using var host = RaceFixture.NewHost(); // no player car left over from another test to hear
        var cues = new SceneObject("RaceCues").AddComponent<RaceCues>();
        var sounds = cues.gameObject.AddComponent<CueSounds>();
        sounds.cues = cues;
        host.Step(2);
        sounds.OnCue(new CueEvent(kind, place: place));
        var mix = Render(host, 0.5f);
        Assert.True(Channel(mix, 0) > 0.01f);
        Assert.Equal(Channel(mix, 0), Channel(mix, 1), 4);
    }
}
