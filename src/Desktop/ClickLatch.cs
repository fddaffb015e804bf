namespace Splinerush.Desktop;

/// <summary>
/// The left button as the window reports it event by event. A press seen since the last poll keeps the button
/// held for that poll, so a click whose press and release both fall between two frames is still one frame held
/// and, on the next frame, released.
/// </summary>
public sealed class ClickLatch
{
    bool pressedSincePoll;

    public void Press() => pressedSincePoll = true;

    /// <summary>Whether the button counts as held this frame, given what the window says it is now.</summary>
    public bool Poll(bool downNow)
    {
        bool held = downNow || pressedSincePoll;
        pressedSincePoll = false;
        return held;
    }
}
