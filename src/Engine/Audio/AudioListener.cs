using System.Numerics;

namespace Splinerush.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the camera. The most recently enabled listener hears;
/// <see cref="volume"/> and <see cref="pause"/> are global (the ads silence everything through them).
/// </summary>
public sealed class AudioListener : Component
{
    static readonly List<AudioListener> enabledListeners = new();
    static volatile float globalVolume = 1f;
    static volatile bool globalPause;

    /// <summary>Master volume of everything heard, 0 to 1.</summary>
    public static float volume
    {
        get => globalVolume;
        set => globalVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pauses every source that does not ignore listener pause.</summary>
    public static bool pause { get => globalPause; set => globalPause = value; }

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

    internal Vector3 lastPosition;
    internal bool hasLastPosition;
    internal Vector3 velocity;

    protected internal override void OnEnable()
    {
        AudioEngine.EnsureCurrent();
        enabledListeners.Remove(this);
        enabledListeners.Add(this);
        hasLastPosition = false;
    }

    protected internal override void OnDisable() => enabledListeners.Remove(this);

    internal static void ResetStatics()
    {
        enabledListeners.Clear();
        globalVolume = 1f;
        globalPause = false;
    }
}
