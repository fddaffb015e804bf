namespace Splinerush.Game.Controls;

/// <summary>
/// What the player asks of the car in one physics step, whatever device it came from. Plain data, so a
/// step's actions can be recorded and fed back later.
/// </summary>
public struct DriveActions
{
    /// <summary>A key, trigger or button holds the throttle (the pointer's drag adds its own).</summary>
    public bool Throttle;
    /// <summary>Keys or stick, eased: −1 full left … 1 full right.</summary>
    public float Steer;
    /// <summary>The keys or stick moved after the pointer did: their <see cref="Steer"/> steers.</summary>
    public bool SteerByKeys;
    public bool PointerHeld;
    /// <summary>The pointer went up since the last step (even if it is down again).</summary>
    public bool PointerReleased;
    /// <summary>The pointer's press began over a button or panel.</summary>
    public bool PointerOverUI;
    /// <summary>Pointer x in screen pixels.</summary>
    public float PointerX;
    /// <summary>Pressed since the last step.</summary>
    public bool Nitro, Shield;
    /// <summary>A key or button holds the brake.</summary>
    public bool Brake;
    /// <summary>The HUD's back-to-checkpoint button was tapped since the last step.</summary>
    public bool BackToCheckpoint;
}

/// <summary>Where the player's car takes each step's actions from: the devices, or a recording.</summary>
public interface IDriveActionSource
{
    DriveActions ReadStep(float stepLength);
}
