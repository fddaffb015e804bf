/*
 * Checks the mixer's group tree, exposed volume parameters, decibel conversion and snapshots.
 * Mixer() builds a small tree for the tests, which then read levels back through EffectiveGain or
 * VolumeDb. Tests of plain tree and parameter logic need no host, while those that render sound or
 * let a transition run create a HeadlessHost first and advance it by steps. Levels go in as
 * decibels and come out as linear gain, so the expected numbers depend on gain being 10^(dB/20),
 * with -80 dB counted as silence.
 */
using Splinerush.Engine;
using Splinerush.Engine.Audio;
using Xunit;
using static Splinerush.Engine.Tests.Audio.AudioTestKit;

namespace Splinerush.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Adds only leaf paths and relies on AddGroup to make the parents. Master/Sound is never added
    /// by name, yet SoundVolume can be exposed on it because Master/Sound/Car/Engine/EngineAI has
    /// already created it, so the groups must come before the ExposeVolume calls.
    /// </summary>
    static AudioMixer Mixer()
    {
        var m = new AudioMixer("test");
        m.AddGroup("Master/Music");
        m.AddGroup("Master/Sound/Car/Engine/EngineAI");
        m.AddGroup("Master/Sound/UI");
        m.ExposeVolume("MusicVolume", "Master/Music");
        m.ExposeVolume("SoundVolume", "Master/Sound");
        return m;
    }

    [Fact]
    public void GroupPathsMakeTheirParentsAndKeepTreeOrder()
    {
        var m = Mixer();
        // Three AddGroup calls give seven groups, listed depth first: a parent comes before its
        // children, and siblings keep the order in which they were added.
        Assert.Equal(new[] { "Master", "Master/Music", "Master/Sound", "Master/Sound/Car", "Master/Sound/Car/Engine", "Master/Sound/Car/Engine/EngineAI", "Master/Sound/UI" },
            m.Groups.Select(g => g.path));
        Assert.Same(m.FindGroup("Master/Sound"), m.FindGroup("Master/Sound/Car").parent);
        // A path has to begin at the root; one starting at Sound is refused instead of growing a
        // second tree.
        Assert.Throws<ArgumentException>(() => m.AddGroup("Sound/Car"));
    }

    /// <summary>
    /// A query may start at any segment but must match whole segments, and groups below the match
    /// are returned too. "Engine" therefore finds Engine and its child EngineAI, two in all, while
    /// "Eng" finds nothing.
    /// </summary>
    [Theory]
    [InlineData("Master/Sound/Car/Engine", "Master/Sound/Car/Engine", 2)]
    [InlineData("Master/Sound/Car/Engine/EngineAI", "Master/Sound/Car/Engine/EngineAI", 1)]
    [InlineData("Engine", "Master/Sound/Car/Engine", 2)]
    [InlineData("Car/Engine", "Master/Sound/Car/Engine", 2)]
    [InlineData("Eng", null, 0)]
    [InlineData("Master/Sound/Car/Engine/EngineAI/More", null, 0)]
    public void MatchingGroupsAreWholePathSegmentsFirstInTreeOrder(string query, string first, int count)
    {
        var found = Mixer().FindMatchingGroups(query);
        Assert.Equal(count, found.Length);
        Assert.Equal(first, found.FirstOrDefault()?.path);
    }

    [Fact]
    public void ExposedParametersSetGetClearInDecibels()
    {
        var m = Mixer();
        Assert.True(m.GetFloat("MusicVolume", out var v));
        Assert.Equal(0f, v);
        Assert.True(m.SetFloat("MusicVolume", -40f));
        Assert.True(m.GetFloat("MusicVolume", out v));
        Assert.Equal(-40f, v);
        // -40 dB is 10^(-40/20) = 0.01 as gain.
        Assert.Equal(0.01f, m.FindGroup("Master/Music").EffectiveGain, 4);
        // Values under the floor are still accepted, so SetFloat returns true, but they are stored
        // as -80, where the gain is exactly 0 and not 0.0001.
        Assert.True(m.SetFloat("MusicVolume", -200f));
        m.GetFloat("MusicVolume", out v);
        Assert.Equal(-80f, v);
        Assert.Equal(0f, m.FindGroup("Master/Music").EffectiveGain);
        // Clearing puts the group back at its starting level of 0 dB, a gain of 1.
        Assert.True(m.ClearFloat("MusicVolume"));
        Assert.Equal(1f, m.FindGroup("Master/Music").EffectiveGain);
        // Unknown names and NaN are reported by a false return, not by an exception.
        Assert.False(m.SetFloat("Nope", 0f));
        Assert.False(m.GetFloat("Nope", out _));
        Assert.False(m.SetFloat("MusicVolume", float.NaN));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    public void DecibelsToGain(float db, float gain)
    {
        Assert.Equal(gain, Decibels.ToLinear(db), 4);
        // The way back is checked only for audible levels, since a gain of 0 has no finite
        // logarithm.
        if (gain > 0f) Assert.Equal(db, Decibels.FromLinear(gain), 3);
    }

    [Fact]
    public void ParentLevelsMultiplyIntoChildren()
    {
        // -6.0206 dB halves the level. Master/Sound is halved by the parameter and Car by the
        // snapshot, so EngineAI ends at 0.5 * 0.5 = 0.25, UI only at its parent's 0.5, and Music,
        // on another branch, stays at 1.
        var m = Mixer();
        m.SetFloat("SoundVolume", -6.0206f);
        m.AddSnapshot("S").SetVolume("Master/Sound/Car", -6.0206f);
        m.FindSnapshot("S").TransitionTo(0f);
        Assert.Equal(0.25f, m.FindGroup("Master/Sound/Car/Engine/EngineAI").EffectiveGain, 4);
        Assert.Equal(0.5f, m.FindGroup("Master/Sound/UI").EffectiveGain, 4);
        Assert.Equal(1f, m.FindGroup("Master/Music").EffectiveGain, 4);
    }

    [Fact]
    public void ASourceInAGroupIsHeardAtTheGroupsLevel()
    {
        using var host = new HeadlessHost();
        var m = Mixer();
        var s = Source(Constant(0.4f, 2f), loop: true);
        s.outputAudioMixerGroup = m.FindGroup("Master/Sound/UI");
        s.Play();
        // The window runs from 0.05 s to 0.09 s of the render, which leaves the start of the block
        // out so that a level still settling after a change is not measured.
        Assert.Equal(0.4f, Rms(Render(host, 0.1f), 0.05f, 0.04f), 3);
        m.SetFloat("SoundVolume", -6.0206f);
        Assert.Equal(0.2f, Rms(Render(host, 0.1f), 0.05f, 0.04f), 3);
        m.SetFloat("SoundVolume", -80f);
        Assert.Equal(0f, Rms(Render(host, 0.1f), 0.05f, 0.04f));
    }

    [Fact]
    public void SnapshotTransitionMovesTheGainStraightOverItsTime()
    {
        using var host = new HeadlessHost();
        var m = Mixer();
        // Loud sets no volumes, so going to it means 0 dB for Car, a gain of 1.
        var loud = m.AddSnapshot("Loud");
        var quiet = m.AddSnapshot("Quiet").SetVolume("Master/Sound/Car", -40f);
        loud.TransitionTo(0f);
        Assert.Same(loud, m.CurrentSnapshot);
        var car = m.FindGroup("Master/Sound/Car");

        // The gain, not the decibel value, moves in a straight line from 1 to 0.01. After a
        // quarter of the time it is 1 - 0.25 * 0.99 = 0.7525 and after half 0.505; a line in
        // decibels would give 0.1 at half time.
        quiet.TransitionTo(1f);
        Assert.Same(quiet, m.CurrentSnapshot);
        host.StepSeconds(0.25f);
        Assert.Equal(0.7525f, car.EffectiveGain, 2);
        host.StepSeconds(0.25f);
        Assert.Equal(0.505f, car.EffectiveGain, 2);
        host.StepSeconds(0.6f);
        Assert.Equal(-40f, car.VolumeDb, 3);
        Assert.False(m.IsTransitioning);

        // A transition that starts from where the level is.
        loud.TransitionTo(2f);
        host.StepSeconds(1f);
        Assert.Equal(0.505f, car.EffectiveGain, 2);
    }

    [Fact]
    public void SnapshotTransitionsRunOnRealTimeEvenWhenTheGameIsPaused()
    {
        using var host = new HeadlessHost();
        var m = Mixer();
        var quiet = m.AddSnapshot("Quiet").SetVolume("Master/Music", -80f);
        // With the time scale at 0, a transition driven by scaled game time would never move.
        Time.timeScale = 0f;
        quiet.TransitionTo(0.5f);
        host.StepSeconds(0.6f);
        Assert.Equal(-80f, m.FindGroup("Master/Music").VolumeDb);
    }

    [Fact]
    public void SnapshotNamesAndUnknownGroups()
    {
        var m = Mixer();
        var a = m.AddSnapshot("A");
        // Adding a name that exists returns the same snapshot, so callers need not look it up
        // first.
        Assert.Same(a, m.AddSnapshot("A"));
        Assert.Same(a, m.FindSnapshot("A"));
        Assert.Null(m.FindSnapshot("B"));
        Assert.Throws<ArgumentException>(() => a.SetVolume("Master/Nowhere", -3f));
        Assert.Throws<ArgumentException>(() => m.ExposeVolume("X", "Master/Nowhere"));
    }
}
