using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Splinerush.Engine.Audio;

/// <summary>
/// The software mixer of one runtime. The main thread turns sources, listener and mixer groups into
/// per-voice gains and steps once a frame (after LateUpdate); <see cref="Render"/> mixes them into
/// interleaved stereo on whatever thread asks. The two sides meet in two short locked array copies
/// per frame and per render call; nothing is allocated in either steady state.
/// Until someone calls <see cref="Render"/> (no audio device, headless), playback time runs on the
/// frame clock so clips still end and loops still wrap.
/// </summary>
public sealed class AudioEngine : IFrameSystem
{
    public const int OutputRate = 44100;
    public const int MaxVoices = 128;
    const float SpeedOfSound = 343f;

    static volatile AudioEngine current;

    /// <summary>The engine of the current runtime, made on first use; null without a runtime.</summary>
    public static AudioEngine Current => EnsureCurrent();

    internal static AudioEngine EnsureCurrent()
    {
        var rt = Runtime.Current;
        if (rt == null) return null;
        var e = current;
        if (e != null && e.runtime == rt) return e;
        AudioListener.ResetStatics();
        e = new AudioEngine(rt);
        rt.AfterLateUpdateSystems.Add(e);
        current = e;
        return e;
    }

    /// <summary>For an audio device callback: mixes the current engine, or silence when there is none.</summary>
    public static void RenderCurrent(Span<float> interleavedStereo, int frames)
    {
        var e = current;
        if (e == null) { interleavedStereo.Slice(0, Math.Min(interleavedStereo.Length, frames * 2)).Clear(); return; }
        e.Render(interleavedStereo, frames);
    }

    struct Slot
    {
        public bool used, oneShot;
        public AudioSource owner;
        public AudioClip clip;
        public float scale;
        public int serial, seekSerial;
        public double seekPosition;
        public VelocityTracker motion;
    }

    /// <summary>What the audio thread needs to play one voice for the next stretch.</summary>
    struct VoiceParams
    {
        public AudioClip clip;
        public bool active, paused, loop, ignoreListenerVolume, ignoreListenerPause;
        public int serial, seekSerial;
        public double seekPosition;
        public float step;                         // clip frames per output frame
        public float flatL, flatR, posL, posR;     // gains of the channels as stored and of the mono fold-down
    }

    struct VoiceState
    {
        public int serial, seekSerial;
        public double position;
        public bool finished;
        public float flatL, flatR, posL, posR;
    }

    struct VoiceFeedback
    {
        public int serial, seekSerial;
        public double position;
        public bool finished;
    }

    readonly Runtime runtime;
    readonly Slot[] slots = new Slot[MaxVoices];
    readonly VoiceParams[] pending = new VoiceParams[MaxVoices];   // main thread
    readonly VoiceParams[] shared = new VoiceParams[MaxVoices];    // under gate
    readonly VoiceParams[] live = new VoiceParams[MaxVoices];      // audio thread
    readonly VoiceState[] states = new VoiceState[MaxVoices];      // audio thread
    readonly VoiceFeedback[] feedbackShared = new VoiceFeedback[MaxVoices]; // under gate
    readonly VoiceFeedback[] feedback = new VoiceFeedback[MaxVoices];       // main thread
    readonly object gate = new();
    readonly object renderGate = new();
    int sharedVersion, liveVersion;
    readonly List<AudioMixer> mixers = new();
    volatile bool externalOutput;
    double virtualFrames;
    bool warnedFull;

    AudioEngine(Runtime runtime)
    {
        this.runtime = runtime;
        for (int i = 0; i < MaxVoices; i++) slots[i].motion = new VelocityTracker();
    }

    /// <summary>True once something (a device or a test) renders; the frame clock then stops driving playback.</summary>
    public bool HasExternalOutput => externalOutput;

    /// <summary>From now on only <see cref="Render"/> moves playback on (a device or an offline render is attached).</summary>
    public void AttachOutput() => externalOutput = true;

    public int ActiveVoiceCount
    {
        get { int n = 0; for (int i = 0; i < MaxVoices; i++) if (slots[i].used) n++; return n; }
    }

    /// <summary>Lets the engine advance this mixer's snapshot transitions each frame.</summary>
    public void Track(AudioMixer mixer)
    {
        if (mixer != null && !mixers.Contains(mixer)) mixers.Add(mixer);
    }

    // ---- commands from sources (main thread) ----

    internal void StartMain(AudioSource src)
    {
        int v = src.voice;
        if (v < 0 || src.engine != this || !slots[v].used || slots[v].owner != src || slots[v].oneShot)
        {
            v = Allocate(src.priority);
            if (v < 0) return;
            src.voice = v;
            src.engine = this;
        }
        ref var s = ref slots[v];
        s.used = true; s.oneShot = false; s.owner = src; s.clip = src.clip; s.scale = 1f;
        Restart(ref s);
    }

    internal void StartOneShot(AudioSource src, AudioClip clip, float scale)
    {
        int v = Allocate(src.priority);
        if (v < 0) return;
        if (src.engine != this) { src.engine = this; src.voice = -1; }
        ref var s = ref slots[v];
        s.used = true; s.oneShot = true; s.owner = src; s.clip = clip; s.scale = scale;
        Restart(ref s);
    }

    static void Restart(ref Slot s)
    {
        s.serial++;
        s.seekSerial++;
        s.seekPosition = 0;
        s.motion?.Reset();
    }

    internal void StopAllOf(AudioSource src)
    {
        for (int i = 0; i < MaxVoices; i++)
            if (slots[i].used && slots[i].owner == src) Free(i);
        src.voice = -1;
    }

    internal void Seek(int v, double position)
    {
        ref var s = ref slots[v];
        s.seekSerial++;
        s.seekPosition = position;
    }

    // Queries read the audio thread's latest report, not the frame's copy, so they are never a block behind.
    internal bool IsVoicePlaying(int v)
    {
        ref var s = ref slots[v];
        if (!s.used) return false;
        lock (gate)
        {
            ref var f = ref feedbackShared[v];
            return !(f.serial == s.serial && f.finished);
        }
    }

    internal double VoicePosition(int v)
    {
        ref var s = ref slots[v];
        lock (gate)
        {
            ref var f = ref feedbackShared[v];
            if (f.serial == s.serial && f.seekSerial == s.seekSerial) return f.position;
        }
        return s.seekPosition;
    }

    int Allocate(int priority)
    {
        for (int i = 0; i < MaxVoices; i++) if (!slots[i].used) return i;
        // Full: the least important voice gives way to a more important one.
        int worst = -1, worstPriority = priority;
        for (int i = 0; i < MaxVoices; i++)
        {
            int p = slots[i].owner?.priority ?? int.MaxValue;
            if (p > worstPriority) { worst = i; worstPriority = p; }
        }
        if (worst >= 0) { Free(worst); return worst; }
        if (!warnedFull) { warnedFull = true; Log.Warning($"Audio: all {MaxVoices} voices busy; a sound was dropped."); }
        return -1;
    }

    void Free(int v)
    {
        ref var s = ref slots[v];
        if (!s.used) return;
        var owner = s.owner;
        if (owner != null && !s.oneShot && owner.voice == v && owner.engine == this) owner.voice = -1;
        s.used = false; s.oneShot = false; s.owner = null; s.clip = null;
        s.serial++;                                   // a stale feedback never matches the next user
        pending[v] = default;
    }

    // ---- once a frame (main thread) ----

    public void Frame(float deltaTime, float unscaledDeltaTime)
    {
        for (int i = 0; i < mixers.Count; i++) mixers[i].Advance(unscaledDeltaTime);

        var listener = AudioListener.active;
        Vector3 lp = Vector3.Zero, lr = Vector3.UnitX, lv = Vector3.Zero;
        if (listener != null)
        {
            var t = listener.transform;
            lp = t.Position;
            lr = t.Right;
            lv = listener.motion.Update(lp, deltaTime);
        }

        for (int i = 0; i < MaxVoices; i++)
        {
            ref var s = ref slots[i];
            if (!s.used) { pending[i].active = false; pending[i].clip = null; continue; }
            var src = s.owner;
            if (!src.Alive()) { Free(i); continue; }
            bool loop = !s.oneShot && src.loop;
            if (!loop && feedback[i].serial == s.serial && feedback[i].finished) { Free(i); continue; }
            if (!s.oneShot && s.clip != src.clip)
            {
                // The clip was swapped under a playing source: it plays on from the start.
                s.clip = src.clip;
                if (s.clip == null) { Free(i); continue; }
                Restart(ref s);
            }
            var g = src.outputAudioMixerGroup;
            if (g != null) Track(g.audioMixer);
            Voice(ref s, ref pending[i], src, loop, g == null ? 1f : g.EffectiveGain, lp, lr, lv, deltaTime);
        }

        lock (gate)
        {
            Array.Copy(pending, shared, MaxVoices);
            sharedVersion++;
        }

        if (!externalOutput)
        {
            virtualFrames += unscaledDeltaTime * (double)OutputRate;
            int n = (int)virtualFrames;
            virtualFrames -= n;
            if (n > 0) RenderCore(Span<float>.Empty, n, mix: false);
        }

        lock (gate) Array.Copy(feedbackShared, feedback, MaxVoices);
    }

    static void Voice(ref Slot s, ref VoiceParams p, AudioSource src, bool loop, float groupGain,
                      Vector3 lp, Vector3 lr, Vector3 lv, float dt)
    {
        var clip = s.clip;
        float gain = src.mute ? 0f : src.volume * s.scale * groupGain;
        float blend = src.spatialBlend;
        float flat = (1f - blend) * gain;
        float posL = 0f, posR = 0f, doppler = 1f;

        if (blend > 0f)
        {
            Vector3 sp = src.transform.Position;
            Vector3 sv = s.motion.Update(sp, dt);

            Vector3 toSource = sp - lp;
            float dist = toSource.Length();
            float att = Rolloff.Gain(src.rolloffMode, dist, src.minDistance, src.maxDistance, src.customRolloff);
            float side = 0f;
            if (dist > 1e-4f)
            {
                var dir = toSource / dist;
                side = Math.Clamp(Vector3.Dot(dir, lr), -1f, 1f);
                float d = src.dopplerLevel;
                if (d > 0f)
                {
                    float towardSource = Vector3.Dot(lv, dir) * d;      // listener closing in raises the pitch
                    float away = Vector3.Dot(sv, dir) * d;              // source running away lowers it
                    float num = MathF.Max(SpeedOfSound + towardSource, SpeedOfSound * 0.25f);
                    float den = MathF.Max(SpeedOfSound + away, SpeedOfSound * 0.25f);
                    doppler = 1f + (Math.Clamp(num / den, 0.25f, 4f) - 1f) * blend;
                }
            }
            float g = blend * gain * att;
            // Partial panning: a source hard to one side still reaches the far ear at half level.
            posL = g * (1f - 0.5f * MathF.Max(0f, side));
            posR = g * (1f - 0.5f * MathF.Max(0f, -side));
        }

        p.clip = clip;
        p.active = true;
        p.loop = loop;
        p.paused = src.paused;
        p.ignoreListenerPause = src.ignoreListenerPause;
        p.ignoreListenerVolume = src.ignoreListenerVolume;
        p.serial = s.serial;
        p.seekSerial = s.seekSerial;
        p.seekPosition = s.seekPosition;
        p.step = src.pitch * doppler * clip.frequency / OutputRate;
        float pan = src.panStereo;
        p.flatL = flat * MathF.Min(1f, 1f - pan); p.flatR = flat * MathF.Min(1f, 1f + pan);
        p.posL = posL; p.posR = posR;
    }

    // ---- mixing (any thread) ----

    /// <summary>Mixes the next <paramref name="frames"/> frames into <paramref name="interleavedStereo"/> (overwritten).</summary>
    public void Render(float[] interleavedStereo, int frames)
    {
        ArgumentNullException.ThrowIfNull(interleavedStereo);
        Render(interleavedStereo.AsSpan(), frames);
    }

    public void Render(Span<float> interleavedStereo, int frames)
    {
        frames = Math.Clamp(frames, 0, interleavedStereo.Length / 2);
        externalOutput = true;
        RenderCore(interleavedStereo.Slice(0, frames * 2), frames, mix: true);
    }

    void RenderCore(Span<float> output, int frames, bool mix)
    {
        lock (renderGate)
        {
            lock (gate)
            {
                if (liveVersion != sharedVersion)
                {
                    Array.Copy(shared, live, MaxVoices);
                    liveVersion = sharedVersion;
                }
            }

            if (mix) output.Clear();
            float listenerVolume = AudioListener.volume;
            bool listenerPause = AudioListener.pause;

            for (int i = 0; i < MaxVoices; i++)
            {
                ref var p = ref live[i];
                if (!p.active || p.clip == null) continue;
                ref var st = ref states[i];
                float lv = p.ignoreListenerVolume ? 1f : listenerVolume;
                if (st.serial != p.serial)
                {
                    st.serial = p.serial;
                    st.finished = false;
                    st.flatL = p.flatL * lv; st.flatR = p.flatR * lv; st.posL = p.posL * lv; st.posR = p.posR * lv;
                    st.seekSerial = p.seekSerial - 1;  // take the start position below
                }
                if (st.seekSerial != p.seekSerial)
                {
                    st.seekSerial = p.seekSerial;
                    st.position = Math.Clamp(p.seekPosition, 0, p.clip.samples);
                    st.finished = false;
                }
                if (st.finished || p.paused || (listenerPause && !p.ignoreListenerPause)) continue;
                if (mix) MixVoice(ref p, ref st, output, frames, lv);
                else Advance(ref p, ref st, frames);
            }

            if (mix) SoftClip(output);

            lock (gate)
            {
                for (int i = 0; i < MaxVoices; i++)
                {
                    ref var st = ref states[i];
                    ref var f = ref feedbackShared[i];
                    f.serial = st.serial; f.seekSerial = st.seekSerial; f.position = st.position; f.finished = st.finished;
                }
            }
        }
    }

    static void Advance(ref VoiceParams p, ref VoiceState st, int frames)
    {
        int len = p.clip.samples;
        if (len == 0) { st.finished = true; return; }
        double pos = st.position + (double)p.step * frames;
        if (pos >= len)
        {
            if (p.loop) pos %= len;
            else { pos = len; st.finished = true; }
        }
        st.position = pos;
    }

    static void MixVoice(ref VoiceParams p, ref VoiceState st, Span<float> output, int frames, float listenerVolume)
    {
        var data = p.clip.Data;
        int len = p.clip.samples;
        if (len == 0 || data.Length < len * p.clip.channels) { st.finished = true; return; }
        if (output.Length < frames * 2) frames = output.Length / 2;
        bool stereo = p.clip.channels == 2;
        double pos = st.position;
        double step = p.step;
        bool loop = p.loop;

        // Gains glide to their new values over the block so level changes do not click.
        float inv = frames > 0 ? 1f / frames : 0f;
        float fl = st.flatL, fr = st.flatR, pl = st.posL, pr = st.posR;
        float dfl = (p.flatL * listenerVolume - fl) * inv, dfr = (p.flatR * listenerVolume - fr) * inv;
        float dpl = (p.posL * listenerVolume - pl) * inv, dpr = (p.posR * listenerVolume - pr) * inv;

        // Indices are checked by the wrap logic below, so the loops read without bounds checks.
        ref float d = ref MemoryMarshal.GetArrayDataReference(data);
        ref float o = ref MemoryMarshal.GetReference(output);
        for (int n = 0; n < frames; n++)
        {
            if (pos >= len)
            {
                if (!loop) { st.finished = true; pos = len; break; }
                pos %= len;
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= len) i1 = loop ? 0 : i0;
            float l, r;
            if (stereo)
            {
                float a0 = Unsafe.Add(ref d, i0 * 2), a1 = Unsafe.Add(ref d, i1 * 2);
                float b0 = Unsafe.Add(ref d, i0 * 2 + 1), b1 = Unsafe.Add(ref d, i1 * 2 + 1);
                l = a0 + (a1 - a0) * frac;
                r = b0 + (b1 - b0) * frac;
            }
            else
            {
                float a0 = Unsafe.Add(ref d, i0), a1 = Unsafe.Add(ref d, i1);
                l = r = a0 + (a1 - a0) * frac;
            }
            float m = (l + r) * 0.5f;
            Unsafe.Add(ref o, n * 2) += l * fl + m * pl;
            Unsafe.Add(ref o, n * 2 + 1) += r * fr + m * pr;
            fl += dfl; fr += dfr; pl += dpl; pr += dpr;
            pos += step;
        }
        if (!st.finished && pos >= len && !loop) st.finished = true;
        else if (pos >= len && loop) pos %= len;
        st.position = pos;
        st.flatL = p.flatL * listenerVolume; st.flatR = p.flatR * listenerVolume;
        st.posL = p.posL * listenerVolume; st.posR = p.posR * listenerVolume;
    }

    /// <summary>Leaves the mix untouched up to 0.8 and bends everything above smoothly under 0.98.</summary>
    static void SoftClip(Span<float> buffer)
    {
        const float knee = 0.8f, room = 0.18f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            float a = MathF.Abs(x);
            if (a <= knee) continue;
            float y = knee + room * MathF.Tanh((a - knee) / room);
            buffer[i] = x < 0f ? -y : y;
        }
    }
}
