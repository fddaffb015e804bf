using Splinerush.Engine;

namespace Splinerush.Game.Race;

/// <summary>
/// Where the race reaches things built elsewhere (engine sound, motion blur, the device, the player's
/// stock of consumables). Each has a harmless default so a race runs headless on its own.
/// </summary>
public static class RaceHooks
{
    /// <summary>Turns a car's engine sound on or off.</summary>
    public static Action<CarActor, bool> SetEngineSound { get; set; } = static (_, _) => { };

    /// <summary>Turns the main camera's motion blur off for the finish camera move.</summary>
    public static Action DisableMotionBlur { get; set; } = static () => { };

    /// <summary>Looks up the main camera's transform for the finish camera move.</summary>
    public static Func<Transform> FindMainCamera { get; set; } = static () => SceneObject.Find("Main Camera")?.transform;

    /// <summary>Vibrates the device for so many milliseconds.</summary>
    public static Action<int> Vibrate { get; set; } = static _ => { };

    /// <summary>The player's nitro and shield stock.</summary>
    public static IRaceConsumables Consumables { get; set; } = new LocalConsumables();

    /// <summary>Raised after the shield is armed or disarmed, for the HUD's shield button.</summary>
    public static Action ShieldChanged { get; set; } = static () => { };

    /// <summary>Raised when nitro is spent, and when its burst and its bar end, for the HUD's nitro button.</summary>
    public static Action NitroChanged { get; set; } = static () => { };

    /// <summary>The nitro or shield key was pressed in a step: the HUD presses its button when it offers one.</summary>
    public static Action<bool, bool> HudButtonKey { get; set; } = static (_, _) => { };

    /// <summary>Puts every hook back to its default (tests, a new race host).</summary>
    public static void Reset()
    {
        SetEngineSound = static (_, _) => { };
        DisableMotionBlur = static () => { };
        FindMainCamera = static () => SceneObject.Find("Main Camera")?.transform;
        Vibrate = static _ => { };
        Consumables = new LocalConsumables();
        ShieldChanged = static () => { };
        NitroChanged = static () => { };
        HudButtonKey = static (_, _) => { };
    }
}

/// <summary>The player's nitro and shield counts as the race spends them.</summary>
public interface IRaceConsumables
{
    int Nitro { get; set; }
    int Shield { get; set; }
}

/// <summary>Counts held in memory, until the profile is wired in.</summary>
public sealed class LocalConsumables : IRaceConsumables
{
    public int Nitro { get; set; }
    public int Shield { get; set; }
}
