namespace Splinerush.Engine.Audio;

/// <summary>
/// A tree of groups under "Master", exposed volume parameters in dB and named snapshots.
/// Lives on the main thread; the audio thread only sees the gains it produces.
/// </summary>
public sealed class AudioMixer
{
    readonly List<AudioMixerGroup> groups = new();          // tree order: parents before children
    readonly Dictionary<string, AudioMixerGroup> byPath = new(StringComparer.Ordinal);
    readonly List<AudioMixerSnapshot> snapshots = new();
    readonly Dictionary<string, ExposedParameter> parameters = new(StringComparer.Ordinal);

    // transition state
    float[] fromDb = Array.Empty<float>();
    AudioMixerSnapshot target;
    float transitionLength, transitionElapsed;
    bool transitioning;

    sealed class ExposedParameter
    {
        public AudioMixerGroup group;
        public float defaultDb, value;
        public bool set;
    }

    public string name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => groups;
    public AudioMixerSnapshot CurrentSnapshot { get; private set; }
    public bool IsTransitioning => transitioning;

    public AudioMixer(string name = "Mixer")
    {
        this.name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        Add(Master);
    }

    void Add(AudioMixerGroup g)
    {
        // Keep tree order: insert after the parent's last descendant.
        if (g.parent == null) groups.Add(g);
        else
        {
            int at = groups.IndexOf(g.parent) + 1;
            while (at < groups.Count && IsUnder(groups[at], g.parent)) at++;
            groups.Insert(at, g);
        }
        byPath[g.path] = g;
        Array.Resize(ref fromDb, groups.Count);
    }

    static bool IsUnder(AudioMixerGroup g, AudioMixerGroup ancestor)
    {
        for (var p = g.parent; p != null; p = p.parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>Adds the group at <paramref name="path"/> ("Master/Sound/Car"), making missing parents.</summary>
    public AudioMixerGroup AddGroup(string path)
    {
        if (string.IsNullOrEmpty(path)) throw new ArgumentException("Empty group path.", nameof(path));
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts[0] != "Master") throw new ArgumentException("Group paths start at Master.", nameof(path));
        var g = Master;
        for (int i = 1; i < parts.Length; i++)
        {
            var p = g.path + "/" + parts[i];
            if (!byPath.TryGetValue(p, out var next))
            {
                next = new AudioMixerGroup(this, parts[i], g);
                Add(next);
            }
            g = next;
        }
        g.RefreshGain();
        return g;
    }

    public AudioMixerGroup FindGroup(string path) => path != null && byPath.TryGetValue(path, out var g) ? g : null;

    /// <summary>
    /// Groups whose path ends with, or is under, <paramref name="subPath"/> ("Car/Engine" finds
    /// "Master/Sound/Car/Engine" and its children), in tree order.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        if (string.IsNullOrEmpty(subPath)) return groups.ToArray();
        var list = new List<AudioMixerGroup>();
        foreach (var g in groups)
            if (Matches(g.path, subPath)) list.Add(g);
        return list.ToArray();
    }

    static bool Matches(string path, string sub)
    {
        int at = path.IndexOf(sub, StringComparison.Ordinal);
        while (at >= 0)
        {
            bool startOk = at == 0 || path[at - 1] == '/';
            int end = at + sub.Length;
            bool endOk = end == path.Length || path[end] == '/';
            if (startOk && endOk) return true;
            at = path.IndexOf(sub, at + 1, StringComparison.Ordinal);
        }
        return false;
    }

    // ---- exposed parameters ----

    /// <summary>Binds a named volume parameter (dB) to a group; it adds to the snapshot's level.</summary>
    public void ExposeVolume(string parameterName, string groupPath, float defaultDb = 0f)
    {
        var g = FindGroup(groupPath) ?? throw new ArgumentException($"No mixer group '{groupPath}'.", nameof(groupPath));
        parameters[parameterName] = new ExposedParameter { group = g, defaultDb = defaultDb, value = defaultDb };
        Recompute(g);
    }

    public bool HasParameter(string parameterName) => parameters.ContainsKey(parameterName);

    /// <summary>Sets an exposed parameter; false (and nothing changes) when no such parameter exists.</summary>
    public bool SetFloat(string parameterName, float value)
    {
        if (parameterName == null || !parameters.TryGetValue(parameterName, out var p)) return false;
        if (float.IsNaN(value)) return false;
        p.value = Math.Clamp(value, Decibels.Floor, 20f);
        p.set = true;
        Recompute(p.group);
        return true;
    }

    public bool GetFloat(string parameterName, out float value)
    {
        if (parameterName != null && parameters.TryGetValue(parameterName, out var p)) { value = p.value; return true; }
        value = 0f;
        return false;
    }

    /// <summary>Returns a parameter to its default.</summary>
    public bool ClearFloat(string parameterName)
    {
        if (parameterName == null || !parameters.TryGetValue(parameterName, out var p)) return false;
        p.value = p.defaultDb; p.set = false;
        Recompute(p.group);
        return true;
    }

    void Recompute(AudioMixerGroup g)
    {
        float sum = 0f;
        foreach (var p in parameters.Values) if (p.group == g) sum += p.value;
        g.parameterDb = sum;
        g.RefreshGain();
    }

    // ---- snapshots ----

    public AudioMixerSnapshot AddSnapshot(string snapshotName)
    {
        var s = FindSnapshot(snapshotName);
        if (s != null) return s;
        s = new AudioMixerSnapshot(this, snapshotName);
        snapshots.Add(s);
        if (CurrentSnapshot == null) CurrentSnapshot = s;
        return s;
    }

    public AudioMixerSnapshot FindSnapshot(string snapshotName)
    {
        foreach (var s in snapshots) if (s.name == snapshotName) return s;
        return null;
    }

    internal void BeginTransition(AudioMixerSnapshot to, float seconds)
    {
        for (int i = 0; i < groups.Count; i++) fromDb[i] = groups[i].snapshotDb;
        target = to;
        CurrentSnapshot = to;
        transitionLength = MathF.Max(0f, float.IsNaN(seconds) ? 0f : seconds);
        transitionElapsed = 0f;
        transitioning = true;
        AudioEngine.Current?.Track(this);
        if (transitionLength <= 0f) Advance(0f);
    }

    /// <summary>
    /// Moves a running transition on by <paramref name="dt"/> real seconds. The gain moves in a straight
    /// line: a fade to silence stays audible for the whole transition instead of dropping away at its start.
    /// </summary>
    public void Advance(float dt)
    {
        if (!transitioning) return;
        transitionElapsed += dt;
        float t = transitionLength <= 0f ? 1f : Math.Clamp(transitionElapsed / transitionLength, 0f, 1f);
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            float to = target.VolumeOf(g);
            if (t >= 1f) { g.snapshotDb = to; continue; }
            float from = Decibels.ToLinear(fromDb[i]);
            g.snapshotDb = Decibels.FromLinear(from + (Decibels.ToLinear(to) - from) * t);
        }
        if (t >= 1f) transitioning = false;
        Master.RefreshGain();
    }

    public override string ToString() => $"AudioMixer({name})";
}
