namespace Splinerush.Engine.Audio;

/// <summary>One bus of a mixer. Its level is the snapshot's volume plus any exposed parameter bound to it.</summary>
public sealed class AudioMixerGroup
{
    readonly List<AudioMixerGroup> children = new();

    public AudioMixer audioMixer { get; }
    public string name { get; }
    /// <summary>"Master/Sound/Car" style path from the master group.</summary>
    public string path { get; }
    public AudioMixerGroup parent { get; }
    public IReadOnlyList<AudioMixerGroup> Children => children;

    /// <summary>Level set by snapshots and their transitions (dB).</summary>
    internal float snapshotDb;
    /// <summary>Sum of the exposed parameters bound to this group (dB).</summary>
    internal float parameterDb;
    /// <summary>Linear gain of this group and all its parents, refreshed once a frame.</summary>
    internal float effectiveGain = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup parent)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
        path = parent == null ? name : parent.path + "/" + name;
        parent?.children.Add(this);
    }

    /// <summary>Current level of this group alone, in dB.</summary>
    public float VolumeDb => Math.Max(Decibels.Floor, snapshotDb + parameterDb);

    /// <summary>Linear gain applied to sources routed here (this group times its parents).</summary>
    public float EffectiveGain => effectiveGain;

    internal void RefreshGain()
    {
        float own = Decibels.ToLinear(VolumeDb);
        effectiveGain = parent == null ? own : parent.effectiveGain * own;
        foreach (var c in children) c.RefreshGain();
    }

    public override string ToString() => $"AudioMixerGroup({path})";
}
