using System.Collections;
using Splinerush.Engine;
using Splinerush.Engine.Audio;

namespace Splinerush.Game.Audio;

/// <summary>
/// Plays every sound effect and the music: effects on pooled sources (world effects and UI),
/// music on its own source; overall volumes and the mix states go through the mixer.
/// </summary>
public sealed class AudioManager : Component
{
    public AudioDataPool audioClipTable;
    public AudioMixer audioMixer;
    public AudioSource musicSource;
    public AudioSource audioSourceEffectTemplate;
    public int preSpawnEffectCount = 4;
    public AudioSource audioSourceUITemplate;
    public int preSpawnUICount = 2;
    public List<AudioSource> effectAudioSourcePool = new();
    public List<AudioSource> uiAudioSourcePool = new();

    static AudioManager instance;
    static Runtime instanceRuntime;

    public Dictionary<SFXId, AudioClip> soundDictionary = new();
    public Dictionary<BGMId, AudioClip> musicDictionary = new();

    // Each take of a pooled source gets a number, so a late return routine never frees a later take.
    readonly Dictionary<AudioSource, int> takes = new();
    /// <summary>
    /// Guards Initialise, which both Instance and Awake can reach for the same manager; a second
    /// run would add another set of sources to the pools.
    /// </summary>
    bool initialised;

    /// <summary>The live manager; found in the scene and initialised when none is set yet.</summary>
    public static AudioManager Instance
    {
        get
        {
            if (IsLive(instance)) return instance;
            if (Runtime.Current == null) return null;
            var found = FindObjectOfType<AudioManager>(includeInactive: true);
            if (found == null) return null;
            // Published before Initialise, so a read of Instance during the set-up returns this
            // manager instead of searching again.
            Publish(found);
            found.Initialise();
            return instance;
        }
    }

    /// <summary>
    /// The static field can outlast the runtime it was set under, so a manager counts only while
    /// that same runtime is current.
    /// </summary>
    static bool IsLive(AudioManager m) => m.Alive() && instanceRuntime == Runtime.Current;

    static void Publish(AudioManager m) { instance = m; instanceRuntime = Runtime.Current; }

    protected internal override void Awake()
    {
        if (!IsLive(instance))
        {
            Publish(this);
            Initialise();
            // Only the manager that wins here is kept across scene loads; a later one destroys its
            // whole object below.
            SceneObject.DontDestroyOnLoad(gameObject);
        }
        else if (instance != this) Destroy(gameObject);
    }

    void Initialise()
    {
        if (initialised) return;
        initialised = true;
        soundDictionary.Clear();
        musicDictionary.Clear();
        if (audioClipTable != null)
        {
            foreach (var info in audioClipTable.soundData ?? Array.Empty<SoundInfo>())
            {
                if (info == null) continue;
                // TryAdd keeps the first clip for a repeated id and only warns about the later
                // one.
                if (!soundDictionary.TryAdd(info.key, info.clip)) Log.Warning("SFX Id duplicate: " + info.key);
            }
            foreach (var info in audioClipTable.musicData ?? Array.Empty<MusicInfo>())
            {
                if (info == null) continue;
                if (!musicDictionary.TryAdd(info.key, info.clip)) Log.Warning("BGM Id duplicate: " + info.key);
            }
        }
        if (audioMixer != null) AudioEngine.Current?.Track(audioMixer);
        if (AudioEngine.Current?.HasExternalOutput == true) WarmUp();
        PreSpawn(audioSourceEffectTemplate, preSpawnEffectCount, effectAudioSourcePool);
        PreSpawn(audioSourceUITemplate, preSpawnUICount, uiAudioSourcePool);
    }

    /// <summary>With a real output, makes deferred clips on a worker so the audio thread never waits for one.</summary>
    void WarmUp()
    {
        var clips = soundDictionary.Values.Concat(musicDictionary.Values).Where(c => c != null && !c.IsReady).ToArray();
        if (clips.Length > 0) warmUp = Task.Run(() => WarmUp(clips));
    }

    /// <summary>The clips made ahead (tests wait on it).</summary>
    internal Task warmUp = Task.CompletedTask;

    /// <summary>Each clip on its own: one that cannot be made (it says so and plays silent) does not stop the rest.</summary>
    internal static void WarmUp(IEnumerable<AudioClip> clips)
    {
        foreach (var c in clips)
        {
            try { c.EnsureReady(); }
            catch (Exception) { continue; } // the clip logged it and plays silent; the rest are still made
        }
    }

    void PreSpawn(AudioSource template, int count, List<AudioSource> pool)
    {
        if (template == null) return;
        for (int i = 0; i < count; i++)
        {
            var s = Instantiate(template, transform);
            // Inactive marks the copy as free, which is what Take looks for.
            s.gameObject.SetActive(false);
            pool.Add(s);
        }
    }

    AudioSource Take(List<AudioSource> pool, AudioSource template)
    {
        // Destroyed sources are dropped first, since the loop below reads gameObject on each entry
        // left.
        pool.RemoveAll(s => !s.Alive());
        foreach (var s in pool)
            if (!s.gameObject.ActiveSelf) { s.gameObject.SetActive(true); return s; }
        // The pool has no upper limit: when every source is busy, another is made and stays for
        // reuse. Without a template the result is null, and Play passes that on to its caller.
        if (template == null) return null;
        var made = Instantiate(template, transform);
        pool.Add(made);
        made.gameObject.SetActive(true);
        return made;
    }

    public AudioSource PlayEffect(SFXId key, bool loop) => Play(key, loop, effectAudioSourcePool, audioSourceEffectTemplate);

    public AudioSource PlayUI(SFXId key, bool loop) => Play(key, loop, uiAudioSourcePool, audioSourceUITemplate);

    AudioSource Play(SFXId key, bool loop, List<AudioSource> pool, AudioSource template)
    {
        // An id that is missing and an id mapped to a null clip are handled alike: an error is
        // logged and no source is taken.
        if (!soundDictionary.TryGetValue(key, out var clip) || clip == null)
        {
            Log.Error("No clip for SFX id " + key);
            return null;
        }
        var source = Take(pool, template);
        if (source == null) return null;
        source.clip = clip;
        source.loop = loop;
        source.Play();
        // If a source is switched off early and taken again, its number goes from 1 to 2. The
        // routine waiting for take 1 then finds 2 and leaves the new sound alone.
        int take = takes.TryGetValue(source, out var n) ? n + 1 : 1;
        takes[source] = take;
        // A looping source gets no return routine, so it stays out of the pool until its holder
        // deactivates the object.
        if (!loop) StartRoutine(ReturnWhenDone(source, clip.length, take));
        return source;
    }

    IEnumerator ReturnWhenDone(AudioSource source, float seconds, int take)
    {
        yield return new WaitForSeconds(seconds);
        if (source.Alive() && takes.TryGetValue(source, out var now) && now == take) source.gameObject.SetActive(false);
    }

    public void PlayMusic(BGMId key, bool forceReplay)
    {
        if (!musicDictionary.TryGetValue(key, out var clip) || clip == null)
        {
            Log.Error("No clip for BGM id " + key);
            return;
        }
        PlayMusic(clip, forceReplay);
    }

    public void PlayMusic(AudioClip audioClip, bool forceReplay)
    {
        if (musicSource == null) return;
        // Asking for the clip that is already playing lets it run on without a restart, unless
        // forceReplay is set.
        if (musicSource.isPlaying && !forceReplay && musicSource.clip == audioClip) return;
        musicSource.clip = audioClip;
        musicSource.Play();
    }

    public AudioMixerSnapshot GetSnapShot(string name) => audioMixer?.FindSnapshot(name);

    /// <summary>
    /// The volume is a 0 to 1 fraction; 0.5 reaches the mixer as -40 dB.
    /// </summary>
    public void SetMusicVolume(float volume) => audioMixer?.SetFloat("MusicVolume", ToDecibels(volume));

    public void SetSoundVolume(float volume) => audioMixer?.SetFloat("SoundVolume", ToDecibels(volume));

    /// <summary>
    /// The player's stored switches: music and effects at full when "music" / "sound" hold 1
    /// (an absent entry counts as on), silent otherwise.
    /// </summary>
    public void ApplySwitches()
    {
        SetMusicVolume(Engine.Storage.PlayerPrefs.GetInt("music", 1) == 1 ? 1f : 0f);
        SetSoundVolume(Engine.Storage.PlayerPrefs.GetInt("sound", 1) == 1 ? 1f : 0f);
    }

    /// <summary>1 → 0 dB, 0 → −80 dB, straight in between.</summary>
    public static float ToDecibels(float volume) => Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f) * 80f - 80f;

    protected internal override void OnDestroy()
    {
        // A duplicate destroyed by Awake also ends up here, and must not clear the manager that is
        // still in use.
        if (instance == this) { instance = null; instanceRuntime = null; }
    }
}
