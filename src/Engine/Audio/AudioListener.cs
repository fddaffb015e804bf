using System.Numerics;

namespace Splinerush.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the camera. The most recently enabled listener hears;
/// <see cref="volume"/> and <see cref="pause"/> are global (the ads silence everything through them).
/// </summary>
public sealed class AudioListener : Component
{
    static readonly List<AudioListener> enabledListeners = new();
    // Global settings belong to the runtime they were set in; a new runtime (a new test host) starts at the defaults.
    static volatile float globalVolume = 1f;
    static volatile bool globalPause;
    static volatile Runtime settingsOwner;

    static bool SettingsCurrent => settingsOwner == Runtime.Current;

    /// <summary>Master volume of everything heard, 0 to 1.</summary>
    public static float volume
    {
        get => SettingsCurrent ? globalVolume : 1f;
        set
        {
            if (!SettingsCurrent) { globalPause = false; settingsOwner = Runtime.Current; }
            globalVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Pauses every source that does not ignore listener pause.</summary>
    public static bool pause
    {
        get => SettingsCurrent && globalPause;
        set
        {
            if (!SettingsCurrent) { globalVolume = 1f; settingsOwner = Runtime.Current; }
            globalPause = value;
        }
    }

    /// <summary>The listener that hears, or null.</summary>
    public static AudioListener active
    {
        get
        {
            for (int i = enabledListeners.Count - 1; i >= 0; i--)
                if (enabledListeners[i].Alive()) return enabledListeners[i];
            return null;
        }
    }

    internal VelocityTracker motion = new();

    /// <summary>The listener's velocity as the Doppler shift sees it.</summary>
    public Vector3 velocity => motion.Velocity;

    protected internal override void OnEnable()
    {
        AudioEngine.EnsureCurrent();
        enabledListeners.Remove(this);
        enabledListeners.Add(this);
        motion.Reset();
    }

    protected internal override void OnDisable() => enabledListeners.Remove(this);

    protected internal override void OnCloned(Component source) => motion = new VelocityTracker();

    internal static void ResetStatics() => enabledListeners.Clear();
}
