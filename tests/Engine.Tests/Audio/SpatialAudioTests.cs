/*
 * Checks how position shapes a sound: distance rolloff, blending between flat and positional,
 * panning between the ears, and Doppler shift. The rolloff tests call Rolloff.Gain directly; the
 * others place a listener at the origin looking along +Z, play a looping source and measure the
 * rendered stereo mix. Level tests use constant clips. Pitch tests use a 441 Hz sine, move an
 * object before each host step, then render 735 frames, one sixtieth of a second at 44100 Hz, so
 * that motion and sound advance together.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Audio;
using Xunit;
using static Splinerush.Engine.Tests.Audio.AudioTestKit;

namespace Splinerush.Engine.Tests.Audio;

public class SpatialAudioTests
{
    /// <summary>
    /// With a minimum of 1 and a maximum of 10, logarithmic gain is minimum / distance, 1 / 8 =
    /// 0.125 for example, and stays at 1 inside the minimum. Linear gain is (10 - distance) / (10 -
    /// 1), so 5.5 gives 0.5, and it reaches 0 at the maximum.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 8f, 0.125f)]
    [InlineData(AudioRolloffMode.Logarithmic, 100f, 0.1f)]   // stops falling at maxDistance (10)
    [InlineData(AudioRolloffMode.Linear, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 5.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 10f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 50f, 0f)]
    public void RolloffCurves(AudioRolloffMode mode, float distance, float gain)
    {
        Assert.Equal(gain, Rolloff.Gain(mode, distance, 1f, 10f), 4);
    }

    [Fact]
    public void CustomRolloffReadsItsCurveOverTheMaximumDistance()
    {
        // The curve is read at distance / maximum: 25 / 100 gives 1 - 0.25 = 0.75. Beyond the
        // maximum the result stays at 0 rather than going negative.
        Assert.Equal(0.75f, Rolloff.Gain(AudioRolloffMode.Custom, 25f, 1f, 100f, x => 1f - x), 4);
        Assert.Equal(0f, Rolloff.Gain(AudioRolloffMode.Custom, 250f, 1f, 100f, x => 1f - x), 4);
        Assert.Equal(1f, Rolloff.Gain(AudioRolloffMode.Custom, 2f, 1f, 100f, x => 5f), 4); // clamped
    }

    /// <summary>
    /// Builds a listener at the origin and a playing source of constant level 0.5. It needs a live
    /// HeadlessHost, so call it after opening one. The position is set before Play, so the sound
    /// does not start at the origin and then jump.
    /// </summary>
    static (AudioSource source, AudioListener listener) Scene(Vector3 sourceAt, float blend = 1f)
    {
        var ears = new SceneObject("ears").AddComponent<AudioListener>();
        var s = Source(Constant(0.5f, 5f), loop: true);
        s.spatialBlend = blend;
        s.minDistance = 1f;
        s.maxDistance = 100f;
        s.transform.Position = sourceAt;
        s.Play();
        return (s, ears);
    }

    /// <summary>
    /// The source keeps its default rolloff, which here gives 0.5 / distance with a minimum of 1.
    /// Straight ahead, both ears hear the same level.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(4f, 0.125f)]
    public void PositionalSourceFadesWithDistanceStraightAhead(float distance, float level)
    {
        using var host = new HeadlessHost();
        Scene(new Vector3(0, 0, distance));
        var mix = Render(host, 0.1f);
        Assert.Equal(level, Rms(mix, 0, 2000, 2000), 3);
        Assert.Equal(level, Rms(mix, 1, 2000, 2000), 3);
    }

    [Fact]
    public void FlatSourceIgnoresDistanceAndHalfBlendMixesBoth()
    {
        using var host = new HeadlessHost();
        var (s, _) = Scene(new Vector3(0, 0, 4f), blend: 0f);
        Assert.Equal(0.5f, Rms(Render(host, 0.1f), 0.05f, 0.04f), 3);
        s.spatialBlend = 0.5f;
        // The blend weighs the two gains: half of the flat 0.5 plus half of the 0.125 heard at 4
        // m, 0.3125 in all.
        Assert.Equal(0.5f * 0.5f + 0.5f * 0.125f, Rms(Render(host, 0.1f), 0.05f, 0.04f), 3);
    }

    /// <summary>
    /// Panning turns down the far ear and leaves the near one at full level: at 0.5 the left falls
    /// to 0.5 * (1 - 0.5) = 0.25 while the right stays at 0.5.
    /// </summary>
    [Theory]
    // pan, left level, right level of a flat source at 0.5
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(-1f, 0.5f, 0f)]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(0.5f, 0.25f, 0.5f)]
    public void AFlatSourcePansBetweenTheEars(float pan, float left, float right)
    {
        using var host = new HeadlessHost();
        var (s, _) = Scene(Vector3.Zero, blend: 0f);
        s.panStereo = pan;
        var mix = Render(host, 0.1f);
        Assert.Equal(left, Rms(mix, 0, 2000, 2000), 3);
        Assert.Equal(right, Rms(mix, 1, 2000, 2000), 3);
    }

    [Fact]
    public void ASourceOnTheRightIsLouderOnTheRight()
    {
        using var host = new HeadlessHost();
        var (_, ears) = Scene(new Vector3(3, 0, 0));
        var mix = Render(host, 0.1f);
        Assert.True(Rms(mix, 1, 2000, 2000) > 1.5f * Rms(mix, 0, 2000, 2000));
        // Turn the listener round: the source is now on its left.
        ears.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        mix = Render(host, 0.1f);
        Assert.True(Rms(mix, 0, 2000, 2000) > 1.5f * Rms(mix, 1, 2000, 2000));
    }

    /// <summary>
    /// The shift is 343 / (343 + speed away), with sound at 343 m/s. 34.3 is a tenth of that, so
    /// 441 Hz becomes about 490 Hz approaching and about 401 Hz receding.
    /// </summary>
    [Theory]
    [InlineData(-34.3f, 1f / (1f - 0.1f))]  // coming at the listener: higher
    [InlineData(34.3f, 1f / (1f + 0.1f))]   // running away: lower
    public void MovingSourceShiftsThePitch(float speedAway, float ratio)
    {
        using var host = new HeadlessHost();
        new SceneObject("ears").AddComponent<AudioListener>();
        var s = Source(Sine(441f, 5f), loop: true);
        s.spatialBlend = 1f;
        s.minDistance = 1000f;   // no fading, so only the pitch changes
        s.maxDistance = 2000f;
        // Far enough ahead that the approaching case, which covers about 43 m in 75 frames, does
        // not reach the listener and turn into a receding one.
        s.transform.Position = new Vector3(0, 0, 100f);
        s.Play();
        var engine = AudioEngine.Current;
        engine.AttachOutput();
        var all = new List<float>();
        var block = new float[2048];
        for (int i = 0; i < 75; i++)
        {
            s.transform.Position += new Vector3(0, 0, speedAway / 60f);
            host.Step();
            engine.Render(block, 735);
            // The first 45 frames let the shift settle and the last 30 are measured. Only 1470
            // floats of the block are filled, 735 frames of two samples, so the rest must not be
            // copied.
            if (i >= 45) all.AddRange(block.AsSpan(0, 1470).ToArray());
        }
        var mix = all.ToArray();
        Assert.Equal(441f * ratio, Frequency(mix, 0, mix.Length / 2), 0);
    }

    [Fact]
    public void ZeroDopplerLevelKeepsThePitch()
    {
        using var host = new HeadlessHost();
        new SceneObject("ears").AddComponent<AudioListener>();
        var s = Source(Sine(441f, 5f), loop: true);
        s.spatialBlend = 1f;
        s.dopplerLevel = 0f;
        s.minDistance = 1000f; s.maxDistance = 2000f;
        s.Play();
        var engine = AudioEngine.Current;
        engine.AttachOutput();
        var block = new float[2048];
        var all = new List<float>();
        for (int i = 0; i < 75; i++)
        {
            // With the Doppler level left at 1, this speed would lower the tone to about 375 Hz.
            s.transform.Position += new Vector3(0, 0, 1f);   // 60 m/s away
            host.Step();
            engine.Render(block, 735);
            if (i >= 45) all.AddRange(block.AsSpan(0, 1470).ToArray());
        }
        var mix = all.ToArray();
        Assert.Equal(441f, Frequency(mix, 0, mix.Length / 2), 0);
    }

    [Fact]
    public void AJumpInPositionMakesNoDopplerShift()
    {
        using var host = new HeadlessHost();
        new SceneObject("ears").AddComponent<AudioListener>();
        var s = Source(Sine(441f, 5f), loop: true);
        s.spatialBlend = 1f;
        s.minDistance = 1000f; s.maxDistance = 2000f;
        s.transform.Position = new Vector3(0, 0, 100f);
        s.Play();
        var engine = AudioEngine.Current;
        engine.AttachOutput();
        var block = new float[2048];
        var all = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            // 400 m in one frame would read as 24000 m/s. Recording starts at frame 5, before the
            // jump, so a brief chirp would be part of the measurement.
            if (i == 10) s.transform.Position = new Vector3(0, 0, 500f);   // a respawn far down the road
            host.Step();
            engine.Render(block, 735);
            if (i >= 5) all.AddRange(block.AsSpan(0, 1470).ToArray());
        }
        var mix = all.ToArray();
        Assert.Equal(441f, Frequency(mix, 0, mix.Length / 2), 0);
    }

    [Fact]
    public void UnevenStepsDoNotMakeThePitchWarble()
    {
        using var host = new HeadlessHost();
        new SceneObject("ears").AddComponent<AudioListener>();
        var s = Source(Sine(441f, 5f), loop: true);
        s.spatialBlend = 1f;
        s.minDistance = 1000f; s.maxDistance = 2000f;
        s.transform.Position = new Vector3(0, 0, 300f);
        s.Play();
        var engine = AudioEngine.Current;
        engine.AttachOutput();
        var block = new float[2048];
        var pitches = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            // a 60 m/s car stepped at 50 Hz, seen at 60 Hz: five frames of six move it one step
            if (i % 6 != 5) s.transform.Position += new Vector3(0, 0, -1.2f);
            // Taken frame by frame, the speed would flip between 72 m/s and 0, and the pitch
            // between about 558 and 441 Hz. The engine has to smooth this to the true mean of 60
            // m/s.
            host.Step();
            engine.Render(block, 735);
            if (i >= 60) pitches.Add(Frequency(block, 0, 735));
        }
        // Five moves of 1.2 m in six frames make 6 m in 0.1 s, or 60 m/s, which gives about 534
        // Hz. The spread between blocks must stay under 1% of 441 Hz.
        Assert.Equal(441f * 343f / (343f - 60f), pitches.Average(), 0);
        Assert.True(pitches.Max() - pitches.Min() < 441f * 0.01f, $"{pitches.Min()}..{pitches.Max()}");
    }

    /// <summary>
    /// A moving listener follows a different rule from a moving source: (343 + 34.3) / 343 = 1.1,
    /// or about 485 Hz, where a source approaching at the same speed gives about 490 Hz.
    /// </summary>
    [Fact]
    public void ListenerMovingTowardASourceHearsItHigher()
    {
        using var host = new HeadlessHost();
        var ears = new SceneObject("ears").AddComponent<AudioListener>();
        var s = Source(Sine(441f, 5f), loop: true);
        s.spatialBlend = 1f;
        s.minDistance = 1000f; s.maxDistance = 2000f;
        s.transform.Position = new Vector3(0, 0, 500f);
        s.Play();
        var engine = AudioEngine.Current;
        engine.AttachOutput();
        var block = new float[2048];
        var all = new List<float>();
        for (int i = 0; i < 75; i++)
        {
            ears.transform.Position += new Vector3(0, 0, 34.3f / 60f);
            host.Step();
            engine.Render(block, 735);
            if (i >= 45) all.AddRange(block.AsSpan(0, 1470).ToArray());
        }
        var mix = all.ToArray();
        Assert.Equal(441f * 1.1f, Frequency(mix, 0, mix.Length / 2), 0);
    }
}
