namespace Splinerush.Engine.Audio;

/// <summary>A named set of group levels; groups it does not name sit at 0 dB.</summary>
public sealed class AudioMixerSnapshot
{
    readonly Dictionary<AudioMixerGroup, float> levels = new();

    public AudioMixer audioMixer { get; }
    public string name { get; }

    internal AudioMixerSnapshot(AudioMixer mixer, string name) { audioMixer = mixer; this.name = name; }

    /// <summary>Sets the level (dB) this snapshot gives the group at <paramref name="groupPath"/>.</summary>
    public AudioMixerSnapshot SetVolume(string groupPath, float db)
    {
        var g = audioMixer.FindGroup(groupPath) ?? throw new ArgumentException($"No mixer group '{groupPath}'.", nameof(groupPath));
        levels[g] = Math.Clamp(db, Decibels.Floor, 20f);
        return this;
    }

    public float VolumeOf(AudioMixerGroup group) => levels.TryGetValue(group, out var db) ? db : 0f;

    /// <summary>Moves the mixer to this snapshot over <paramref name="timeToReach"/> seconds of real time.</summary>
    public void TransitionTo(float timeToReach) => audioMixer.BeginTransition(this, timeToReach);

    public override string ToString() => $"AudioMixerSnapshot({name})";
}
