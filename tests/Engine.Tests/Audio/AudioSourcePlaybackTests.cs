/*
 * Checks what an AudioSource puts into the mix: level, looping, pitch, pausing, seeking,
 * one-shots, muting and voice limits, and how clips are made, at once or deferred. A playback test
 * opens a HeadlessHost, builds sources from clips of known level or frequency, plays them, and
 * measures the interleaved stereo samples that Render returns. The host comes first because
 * AudioEngine.Current and the static AudioListener settings belong to its run, and disposing it
 * ends that run. Constant clips make levels exact, while sine clips make frequency and
 * sample-to-sample steps measurable. The deferred-clip tests count calls to the maker function to
 * show when samples are produced.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Audio;
using Xunit;
using static Splinerush.Engine.Tests.Audio.AudioTestKit;

namespace Splinerush.Engine.Tests.Audio;

/// <summary>
/// Rms is called in two ways here: with integers it takes a channel, a first frame and a frame
/// count; with floats it takes a start and a length in seconds. Many windows begin a little way in,
/// so that a change of level at the start of a render is not measured.
/// </summary>
public class AudioSourcePlaybackTests
{
    /// <summary>
    /// The clip holds a constant 0.5, so the expected level is 0.5 times the volume: at volume 0.5
    /// that is 0.25, the same in both ears because a mono clip feeds them equally.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0f, 0f)]
    public void FlatSourcePlaysAtItsVolume(float volume, float expectedLevel)
    {
        using var host = new HeadlessHost();
        var s = Source(Constant(0.5f, 1f), loop: true, volume: volume);
        s.Play();
        var mix = Render(host, 0.2f);
        Assert.Equal(expectedLevel, Rms(mix, 0, 100, 4000), 3);
        Assert.Equal(expectedLevel, Rms(mix, 1, 100, 4000), 3);
    }

    [Fact]
    public void NonLoopingClipEndsAndFreesItsVoice()
    {
        using var host = new HeadlessHost();
        var s = Source(Constant(0.3f, 0.1f));
        s.Play();
        Assert.True(s.isPlaying);
        var mix = Render(host, 0.3f);
        Assert.False(s.isPlaying);
        // The voice must be given back as well as fall silent, since a finished sound that kept
        // its slot would use up the table.
        Assert.Equal(0, AudioEngine.Current.ActiveVoiceCount);
        // Measured from frame 0 to three decimals, so a fade-in at the start of the clip would
        // fail here.
        Assert.Equal(0.3f, Rms(mix, 0, 0, 4000), 3);
        // Starts 0.11 s in, just past the 0.1 s clip, and expects exact silence rather than a
        // small tail.
        Assert.Equal(0f, Rms(mix, 0, (int)(0.11f * Rate), 4000));
    }

    [Fact]
    public void LoopingClipWrapsWithoutAGap()
    {
        using var host = new HeadlessHost();
        // 440 Hz over exactly 0.1 s: whole cycles, so the loop is seamless and the wrap must be too.
        var s = Source(Sine(440f, 0.1f), loop: true);
        s.Play();
        var mix = Render(host, 0.5f);
        Assert.True(s.isPlaying);
        float maxStep = 0f; int at = 0;
        // Samples are interleaved, so i * 2 is the left sample of frame i. The largest jump
        // between neighbouring frames is kept, with its frame number for the failure message.
        for (int i = 1; i < mix.Length / 2; i++) { float d = MathF.Abs(mix[i * 2] - mix[(i - 1) * 2]); if (d > maxStep) { maxStep = d; at = i; } }
        // The steepest slope of a sine of amplitude 0.5 is amplitude times 2π times frequency,
        // here divided by Rate to give the largest step between two samples. A bad wrap would show
        // as a larger jump; the 1% margin below covers rounding.
        float sineStep = 0.5f * 2f * MathF.PI * 440f / Rate;
        Assert.True(maxStep <= sineStep * 1.01f, $"step {maxStep} > {sineStep} at {at}");
        Assert.InRange(s.time, 0f, 0.1f);
    }

    /// <summary>
    /// Nothing is rendered here, so the position can advance only through host steps: 0.25 s lands
    /// mid-clip, and 0.6 s in total is past the 0.5 s end. Game code that waits on isPlaying
    /// therefore still finishes without a sound device.
    /// </summary>
    [Fact]
    public void WithoutAnOutputClipsStillRunOnTheFrameClock()
    {
        using var host = new HeadlessHost();
        var s = Source(Constant(0.3f, 0.5f));
        s.Play();
        host.StepSeconds(0.25f);
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, 0.2f, 0.3f);
        host.StepSeconds(0.35f);
        Assert.False(s.isPlaying);
    }

    /// <summary>
    /// Pitch scales frequency up and duration down by the same factor: at 2 the 441 Hz tone sounds
    /// at 882 Hz and the 0.5 s clip ends after 0.25 s; at 0.5 it lasts 1 s, which still fits in the
    /// 1.2 s render.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void PitchResamplesFrequencyAndDuration(float pitch)
    {
        using var host = new HeadlessHost();
        var s = Source(Sine(441f, 0.5f));
        s.pitch = pitch;
        s.Play();
        var mix = Render(host, 1.2f);
        // The 0.2 s window is shorter than the quickest case (0.25 s), so no silence enters the
        // frequency measurement.
        Assert.Equal(441f * pitch, Frequency(mix, 0, (int)(0.2f * Rate)), 0);
        float heard = 0.5f / pitch;
        // Brackets the end of the sound: loud from 0.05 s to 0.01 s before it, silent from 0.02 s
        // after it.
        Assert.True(Rms(mix, heard - 0.05f, 0.04f) > 0.3f);
        Assert.Equal(0f, Rms(mix, heard + 0.02f, 0.05f));
    }

    /// <summary>
    /// A clip stored at 22050 Hz must be resampled to the output rate. Read sample for sample at
    /// 44100 Hz, its 441 Hz tone would come out at 882 Hz.
    /// </summary>
    [Fact]
    public void ClipAtAnotherSampleRatePlaysAtItsOwnPitch()
    {
        using var host = new HeadlessHost();
        var s = Source(Sine(441f, 0.5f, frequency: 22050));
        s.Play();
        var mix = Render(host, 0.3f);
        Assert.Equal(441f, Frequency(mix, 0, (int)(0.2f * Rate)), 0);
    }

    [Fact]
    public void PauseHoldsThePositionAndUnPauseGoesOn()
    {
        using var host = new HeadlessHost();
        var s = Source(Constant(0.3f, 1f));
        s.Play();
        Render(host, 0.2f);
        s.Pause();
        Assert.False(s.isPlaying);
        var paused = Render(host, 0.2f);
        float held = s.time;
        // The window opens 0.05 s into the paused render, leaving room for the level to come down
        // after Pause.
        Assert.Equal(0f, Rms(paused, 0.05f, 0.1f));
        s.UnPause();
        Render(host, 0.1f);
        Assert.True(s.isPlaying);
        // Compared with the held position, not with zero, so both a restart from the beginning and
        // a clock that ran on during the pause would fail.
        Assert.InRange(s.time - held, 0.08f, 0.12f);
    }

    [Fact]
    public void PlayRestartsAndTimeSeeks()
    {
        using var host = new HeadlessHost();
        var s = Source(Constant(0.3f, 2f));
        s.Play();
        Render(host, 0.5f);
        Assert.InRange(s.time, 0.45f, 0.55f);
        // Play on a source that is already playing starts it over: without the restart the next
        // reading would be near 0.6 s, not 0.1 s.
        s.Play();
        Render(host, 0.1f);
        Assert.InRange(s.time, 0.05f, 0.15f);
        s.time = 1.5f;
        Render(host, 0.1f);
        Assert.InRange(s.time, 1.55f, 1.65f);
    }

    /// <summary>
    /// One-shots take their clip as an argument, so the source itself has none. The second is
    /// scaled by 0.5, and the two add up: 0.2 + 0.2 * 0.5 = 0.3.
    /// </summary>
    [Fact]
    public void OneShotsOverlapAndStopEndsThemAll()
    {
        using var host = new HeadlessHost();
        var clip = Constant(0.2f, 1f);
        var s = Source(null);
        s.PlayOneShot(clip);
        s.PlayOneShot(clip, 0.5f);
        var mix = Render(host, 0.1f);
        Assert.Equal(0.3f, Rms(mix, 0.02f, 0.05f), 3);
        s.Stop();
        var after = Render(host, 0.1f);
        Assert.Equal(0f, Rms(after, 0.02f, 0.05f));
        Assert.Equal(0, AudioEngine.Current.ActiveVoiceCount);
    }

    /// <summary>
    /// Covers both ways of losing the object. After Destroy, source b is not read again; its end
    /// shows in the silent mix and in the voice count of 0.
    /// </summary>
    [Fact]
    public void DisablingOrDestroyingTheObjectStopsTheSource()
    {
        using var host = new HeadlessHost();
        var a = Source(Constant(0.2f, 5f), "a", loop: true);
        var b = Source(Constant(0.2f, 5f), "b", loop: true);
        a.Play(); b.Play();
        Render(host, 0.05f);
        a.gameObject.SetActive(false);
        SceneObject.Destroy(b.gameObject);
        var mix = Render(host, 0.1f);
        Assert.False(a.isPlaying);
        Assert.Equal(0f, Rms(mix, 0.05f, 0.04f));
        Assert.Equal(0, AudioEngine.Current.ActiveVoiceCount);
    }

    [Fact]
    public void PlayOnAwakePlaysWhenEnabled()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("music");
        // The object is switched off before the component is added, so the source cannot wake
        // while its clip is still null. Switching it on is then what starts playback, with no call
        // to Play.
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>();
        s.clip = Constant(0.2f, 1f);
        Assert.False(s.isPlaying);
        o.SetActive(true);
        Assert.True(s.isPlaying);
    }

    /// <summary>
    /// Two clones of one template at 0.1 add up to 0.2, which shows that they sound together, and
    /// stopping one leaves the other running.
    /// </summary>
    [Fact]
    public void ClonesOfATemplatePlayOnTheirOwnVoices()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("sfx");
        var t = template.AddComponent<AudioSource>();
        t.playOnAwake = false;
        t.clip = Constant(0.1f, 1f);
        var a = SceneObject.Instantiate(t);
        var b = SceneObject.Instantiate(t);
        a.Play(); b.Play();
        var mix = Render(host, 0.1f);
        Assert.Equal(0.2f, Rms(mix, 0.02f, 0.05f), 3);
        a.Stop();
        Assert.True(b.isPlaying);
    }

    [Fact]
    public void MuteListenerVolumeAndListenerPauseSilenceTheMix()
    {
        using var host = new HeadlessHost();
        var s = Source(Constant(0.4f, 5f), loop: true);
        s.Play();
        Render(host, 0.05f);

        AudioListener.volume = 0f;
        // The check below skips 2 * Rate / 60 frames of two samples each, the time of two 60 Hz
        // frames, and expects exact zeros after that.
        var muted = Render(host, 0.1f);
        // One frame's block glides down so the mute does not click; after it, nothing.
        Assert.Equal(0f, Peak(muted[(2 * Rate / 60 * 2)..]));
        Assert.True(s.isPlaying);

        AudioListener.volume = 1f;
        AudioListener.pause = true;
        float before = s.time;
        var paused = Render(host, 0.1f);
        Assert.Equal(0f, Peak(paused));
        // Listener pause freezes the position as well as the sound, unlike a volume of 0, under
        // which the source keeps playing.
        Assert.Equal(before, s.time, 3);

        AudioListener.pause = false;
        s.mute = true;
        Assert.Equal(0f, Rms(Render(host, 0.1f), 0.05f, 0.04f));
    }

    [Fact]
    public void SourcesThatIgnoreTheListenerKeepPlayingThroughMuteAndPause()
    {
        using var host = new HeadlessHost();
        var s = Source(Constant(0.4f, 5f), loop: true);
        s.ignoreListenerVolume = true;
        s.ignoreListenerPause = true;
        s.Play();
        AudioListener.volume = 0f;
        AudioListener.pause = true;
        var mix = Render(host, 0.1f);
        Assert.Equal(0.4f, Rms(mix, 0.02f, 0.05f), 3);
    }

    [Fact]
    public void ANewHostStartsWithAFreshListenerVolume()
    {
        // AudioEngine.Current is read so that an engine exists in the first host. The listener
        // settings are static, so without a reset they would leak from one host into the next.
        using (new HeadlessHost()) { _ = AudioEngine.Current; AudioListener.volume = 0f; AudioListener.pause = true; }
        using var host = new HeadlessHost();
        Assert.Equal(1f, AudioListener.volume);
        Assert.False(AudioListener.pause);
        // Muting before anything audible exists holds once the mixer starts.
        AudioListener.volume = 0f;
        var s = Source(Constant(0.4f, 1f), loop: true);
        s.Play();
        Assert.Equal(0f, Peak(Render(host, 0.1f)));
        Assert.Equal(0f, AudioListener.volume);
    }

    /// <summary>
    /// Eight sines of amplitude 0.8 could add up to 6.4. The peak must stay under 1, yet above 0.8,
    /// so turning the whole mix far down would not pass either.
    /// </summary>
    [Fact]
    public void LoudSumsAreBentUnderFullScale()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 8; i++) Source(Sine(220f + i * 30f, 1f, 0.8f), "loud" + i).Play();
        var mix = Render(host, 0.3f);
        Assert.True(Peak(mix) < 1f);
        Assert.True(Peak(mix) > 0.8f);
    }

    /// <summary>
    /// A lower priority number is more important. With the table full of sounds at 200, a newcomer
    /// at 250 is turned away and logged, while one at 0 takes the voice of exactly one filler.
    /// </summary>
    [Fact]
    public void AFullVoiceTableGivesWayToMoreImportantSounds()
    {
        using var host = new HeadlessHost();
        var clip = Constant(0.001f, 5f);
        var filler = new List<AudioSource>();
        for (int i = 0; i < AudioEngine.MaxVoices; i++)
        {
            var f = Source(clip, "f" + i, loop: true);
            f.priority = 200;
            f.Play();
            filler.Add(f);
        }
        var unimportant = Source(clip, "late", loop: true);
        unimportant.priority = 250;
        unimportant.Play();
        Assert.False(unimportant.isPlaying);
        Assert.True(Log.Contains("voices busy"));

        var important = Source(clip, "important", loop: true);
        important.priority = 0;
        important.Play();
        Assert.True(important.isPlaying);
        Assert.Equal(AudioEngine.MaxVoices - 1, filler.Count(f => f.isPlaying));
    }

    [Fact]
    public void RenderingInTheSteadyStateAllocatesNothing()
    {
        using var host = new HeadlessHost();
        var listenerObject = new SceneObject("ears");
        listenerObject.AddComponent<AudioListener>();
        var mixer = new AudioMixer();
        var group = mixer.AddGroup("Master/Sound");
        for (int i = 0; i < 16; i++)
        {
            var s = Source(Sine(200f + i * 10f, 1f), "s" + i, loop: true);
            // Alternates flat and positional sources, so both mixing paths are measured.
            s.spatialBlend = i % 2;
            s.outputAudioMixerGroup = group;
            s.transform.Position = new Vector3(i, 0, 5);
            s.Play();
        }
        var engine = AudioEngine.Current;
        engine.AttachOutput();
        var block = new float[1024];
        for (int i = 0; i < 10; i++) { host.Step(); engine.Render(block, 512); }
        mixer.FindSnapshot("x");
        // Warm up through the very calls that are measured, so first-use growth is not counted.
        for (int i = 0; i < 200; i++) { engine.Frame(1f / 60f, 1f / 60f); engine.Render(block, 512); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Frame and Render are called directly, not through host.Step, so allocations made by
            // the rest of the host do not count. They run on this thread because the counter
            // covers the calling thread alone.
            engine.Frame(1f / 60f, 1f / 60f);
            engine.Render(block, 512);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void RenderingOnAnotherThreadWhileTheMainThreadSteps()
    {
        using var host = new HeadlessHost();
        var s = Source(Sine(441f, 1f), loop: true);
        s.Play();
        var engine = AudioEngine.Current;
        engine.AttachOutput();
        float peak = 0f;
        using var stop = new CancellationTokenSource();
        var audio = Task.Run(() =>
        {
            var block = new float[1024];
            while (!stop.IsCancellationRequested)
            {
                engine.Render(block, 512);
                peak = MathF.Max(peak, Peak(block));
            }
        });
        // Volume and pitch change while the other thread renders. The last pass, i = 59, leaves
        // the volume at 0.9, so a render thread that starts late still has something to hear
        // during the wait below.
        for (int i = 0; i < 60; i++) { s.volume = (i % 10) / 10f; s.pitch = 1f + (i % 3) * 0.1f; host.Step(); }
        SpinWait.SpinUntil(() => peak > 0f, 2000);
        stop.Cancel();
        // Waiting also rethrows an exception from the render task, so a crash there fails the
        // test.
        Join(audio);
        // The tone has amplitude 0.5 and the volume set in the loop tops out at 0.9, so a peak
        // above 0.51 would mean a corrupted mix.
        Assert.InRange(peak, 0.01f, 0.51f);
    }

    // The render thread stands for the device's; the test waits for it to end before reading what it saw.
    static void Join(Task thread) => thread.Wait();

    /// <summary>
    /// Twelve samples divide evenly by 3, so it is the channel count that is refused, not the
    /// length.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void ClipsAreMonoOrStereo(int channels)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", new float[12], channels));
    }

    [Fact]
    public void StereoClipNeedsWholeFrames()
    {
        Assert.Throws<ArgumentException>(() => AudioClip.Create("x", new float[3], 2));
        // 88200 samples in two channels are 44100 frames, and samples counts frames, so the length
        // is 1 s at the default rate.
        var clip = AudioClip.Create("x", new float[88200], 2);
        Assert.Equal(44100, clip.samples);
        Assert.Equal(1f, clip.length);
    }

    [Fact]
    public void StereoClipKeepsItsChannelsWhenFlat()
    {
        using var host = new HeadlessHost();
        var d = new float[Rate * 2];
        for (int i = 0; i < Rate; i++) { d[i * 2] = 0.4f; d[i * 2 + 1] = -0.2f; }
        var s = Source(AudioClip.Create("lr", d, 2), loop: true);
        s.Play();
        var mix = Render(host, 0.1f);
        // Indexes 2000 and 2001 are the left and right samples of frame 1000. The opposite signs
        // would reveal swapped or averaged channels.
        Assert.Equal(0.4f, mix[2000], 3);
        Assert.Equal(-0.2f, mix[2001], 3);
    }
}

public class DeferredClipTests
{
    [Fact]
    public void SamplesAreMadeOnFirstUseOnly()
    {
        int made = 0;
        var clip = AudioClip.CreateDeferred("later", 4410, 1, () => { made++; return Enumerable.Repeat(0.25f, 4410).ToArray(); });
        // The length comes from the declared 4410 frames, so it is known before the maker has run.
        Assert.Equal(0.1f, clip.length, 4);
        Assert.False(clip.IsReady);
        using var host = new HeadlessHost();
        var s = Source(clip);
        s.Play();
        host.StepSeconds(0.05f);              // no output attached: time runs, nothing is made
        Assert.Equal(0, made);
        s.Play();
        var mix = Render(host, 0.05f);
        Assert.Equal(1, made);
        Assert.Equal(0.25f, Rms(mix, 0, 100, 1000), 3);
        clip.EnsureReady();
        Assert.Equal(1, made);
    }

    [Fact]
    public void AMakerThatThrowsIsTriedOnceSaysSoAndItsPlaysAreSilentBesideTheOthers()
    {
        // Empties the recent log first, so that a message from an earlier test cannot satisfy the
        // check below.
        Log.ClearRecent();
        int made = 0;
        var bad = AudioClip.CreateDeferred("broken", 4410, 1, () => { made++; throw new InvalidOperationException("no synth"); });
        Assert.Throws<InvalidOperationException>(() => bad.EnsureReady()); // the warm-up meets it first
        bad.EnsureReady();                                                  // not tried again, not thrown again
        Assert.Equal(1, made);
        Assert.True(Log.Contains("Clip 'broken' could not be made"));
        using var host = new HeadlessHost();
        var good = Source(Constant(0.5f, 1f), "good", loop: true);
        var silent = Source(bad, "bad", loop: true);
        good.Play();
        silent.Play();
        var mix = Render(host, 0.1f);
        Assert.Equal(1, made);
        // The broken clip adds nothing to the mix, so the level is that of the good source alone.
        Assert.Equal(0.5f, Rms(mix, 0, 100, 1000), 2);
    }

    [Fact]
    public void AMakerOfTheWrongLengthIsRefused()
    {
        // 100 frames in two channels need 200 samples, but the maker returns 100. The mismatch
        // shows when the clip is made, not when it is declared.
        var clip = AudioClip.CreateDeferred("bad", 100, 2, () => new float[100]);
        Assert.Throws<InvalidOperationException>(() => clip.EnsureReady());
    }
}
