/*
 * Holds the clips behind static properties and methods, joining the sample generators to
 * AudioClip. Mono wraps a generator in a Lazy, so the first read of a clip runs the synthesis on
 * the calling thread and later reads return the same object. PerPlace builds a row of eight such
 * entries for cues that depend on the race place. Music takes another route, through deferred
 * clips that are created with the class.
 */
using Splinerush.Engine.Audio;

namespace Splinerush.Game.Audio.Clips;

/// <summary>
/// Every clip the game plays, synthesized on first use and kept for the life of the process.
/// Generation is deterministic: the same build always makes the same samples.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// The first argument is the fundamental in hertz and has to divide the sample rate evenly,
    /// since Build tiles one whole period: 44100 / 36 is 1225 samples. From idle to high the
    /// fundamental and noise rise, while roughness falls and the smaller brightness exponent keeps
    /// upper harmonics stronger.
    /// </summary>
    static readonly Lazy<AudioClip> engineIdle = Mono("engine_idle", () => EngineLoops.Build(36, 24, 1.1f, 0.35f, 0.10f, 700f, 1));
    static readonly Lazy<AudioClip> engineLow = Mono("engine_low_on", () => EngineLoops.Build(50, 28, 0.95f, 0.25f, 0.14f, 1200f, 2));
    static readonly Lazy<AudioClip> engineMedium = Mono("engine_med_on", () => EngineLoops.Build(70, 30, 0.85f, 0.18f, 0.18f, 2000f, 3));
    static readonly Lazy<AudioClip> engineHigh = Mono("engine_high_on", () => EngineLoops.Build(98, 30, 0.75f, 0.12f, 0.22f, 3200f, 4));
    static readonly Lazy<AudioClip> buttonClick = Mono("button_click", Effects.ButtonClick);
    static readonly Lazy<AudioClip> countdown = Mono("start_countdown", Effects.Countdown);
    static readonly Lazy<AudioClip> levelCompleted = Mono("level_completed", Effects.LevelCompleted);
    static readonly Lazy<AudioClip> coinArrival = Mono("coin_arrival", Effects.CoinArrival);
    static readonly Lazy<AudioClip> chestOpening = Mono("chest_opening", Effects.ChestOpening);
    static readonly Lazy<AudioClip> callout = Mono("callout", Effects.Callout);
    static readonly Lazy<AudioClip>[] crashes =
    {
        Mono("crash_0", () => Effects.Crash(0)), Mono("crash_1", () => Effects.Crash(1)), Mono("crash_2", () => Effects.Crash(2)),
    };
    static readonly Lazy<AudioClip> laneTone = Mono("cue_lane_tone", CueClips.LaneTone);
    static readonly Lazy<AudioClip> obstaclePing = Mono("cue_obstacle", CueClips.ObstaclePing);
    static readonly Lazy<AudioClip> rivalPing = Mono("cue_rival", CueClips.RivalPing);
    static readonly Lazy<AudioClip> startCue = Mono("cue_start", CueClips.Start);
    static readonly Lazy<AudioClip>[] checkpointCues = PerPlace("cue_checkpoint_", CueClips.Checkpoint);
    static readonly Lazy<AudioClip>[] finishCues = PerPlace("cue_finish_", CueClips.Finish);
    // Music is long: the clips exist at once, their samples are made when first heard (or warmed up).
    static readonly AudioClip menuMusic = AudioClip.CreateDeferred("music_menu", MusicLoops.Frames(MusicLoops.MenuBpm, MusicLoops.Bars), 2, MusicLoops.Menu);
    /// <summary>
    /// The frame count is supplied here, before MusicLoops.Race has made any samples.
    /// </summary>
    static readonly AudioClip raceMusic = AudioClip.CreateDeferred("music_race", MusicLoops.Frames(MusicLoops.RaceBpm, MusicLoops.Bars), 2, MusicLoops.Race);

    /// <summary>
    /// With this mode one thread runs the generator while others asking for the same clip wait. An
    /// exception from the generator is kept and thrown again on each later read.
    /// </summary>
    static Lazy<AudioClip> Mono(string name, Func<float[]> make) => new(() => AudioClip.Create(name, make(), 1), LazyThreadSafetyMode.ExecutionAndPublication);

    static Lazy<AudioClip>[] PerPlace(string name, Func<int, float[]> make)
    {
        var all = new Lazy<AudioClip>[8];
        for (int i = 0; i < all.Length; i++)
        {
            // The lambda runs long after the loop, so it needs its own copy. Capturing i would
            // leave all eight entries seeing 8, and each would make the pattern for last place.
            int place = i + 1;
            all[i] = Mono(name + place, () => make(place));
        }
        return all;
    }

    public static AudioClip LaneTone => laneTone.Value;
    public static AudioClip ObstacleCue => obstaclePing.Value;
    public static AudioClip RivalCue => rivalPing.Value;
    public static AudioClip StartCue => startCue.Value;
    /// <summary>The checkpoint chime with the place (1 … 8) after it.</summary>
    public static AudioClip CheckpointCue(int place) => checkpointCues[Math.Clamp(place, 1, 8) - 1].Value;
    /// <summary>
    /// Out-of-range places are clamped before indexing: 0 gives the first-place cue and 12 the
    /// eighth.
    /// </summary>
    public static AudioClip FinishCue(int place) => finishCues[Math.Clamp(place, 1, 8) - 1].Value;
    public static AudioClip EngineIdle => engineIdle.Value;
    public static AudioClip EngineLow => engineLow.Value;
    public static AudioClip EngineMedium => engineMedium.Value;
    public static AudioClip EngineHigh => engineHigh.Value;
    public static AudioClip ButtonClick => buttonClick.Value;
    public static AudioClip StartCountdown => countdown.Value;
    public static AudioClip LevelCompleted => levelCompleted.Value;
    public static AudioClip CoinArrival => coinArrival.Value;
    public static AudioClip ChestOpening => chestOpening.Value;
    public static AudioClip Callout => callout.Value;
    public static AudioClip MenuMusic => menuMusic;
    public static AudioClip RaceMusic => raceMusic;
    /// <summary>
    /// Reading the count builds no clip.
    /// </summary>
    public static int CrashCount => crashes.Length;
    /// <summary>
    /// The variant is clamped too, so -1 plays the first crash and 5 the third.
    /// </summary>
    public static AudioClip Crash(int variant) => crashes[Math.Clamp(variant, 0, crashes.Length - 1)].Value;

    /// <summary>
    /// Builds every crash clip not yet made, so the first call bears that cost up front. The array
    /// is new on each call and the caller may change it, but the clips in it are shared.
    /// </summary>
    public static AudioClip[] Crashes()
    {
        var all = new AudioClip[crashes.Length];
        for (int i = 0; i < all.Length; i++) all[i] = crashes[i].Value;
        return all;
    }
}
