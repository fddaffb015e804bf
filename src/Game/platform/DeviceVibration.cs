namespace Splinerush.Game.Platform;

/// <summary>
/// The device's vibrator. This machine has none: the request is counted and handed to an optional backend
/// (a phone build installs one), so the race can ask for it everywhere.
/// </summary>
public static class DeviceVibration
{
    public static Action<int> Backend { get; set; }
    public static int Requests { get; private set; }
    public static int LastMilliseconds { get; private set; }

    public static void Vibrate(int milliseconds)
    {
        if (milliseconds <= 0) return;
        Requests++;
        LastMilliseconds = milliseconds;
        Backend?.Invoke(milliseconds);
    }

    public static void Reset() { Backend = null; Requests = 0; LastMilliseconds = 0; }
}
