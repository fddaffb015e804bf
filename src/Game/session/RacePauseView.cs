using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Controls;
using Splinerush.Game.Menus;
using Splinerush.Game.Platform;

namespace Splinerush.Game.Session;

/// <summary>
/// The pause overlay of a race: Esc, the pause key, the pad's Start or losing the window's focus open it;
/// game time, physics and sound stop until Resume. Also offers a restart, the settings and the way back to
/// the start screen.
/// </summary>
public sealed class RacePauseView : Component
{
    public GamePlayController controller;
    public SceneObject panel;
    public Button buttonResume;
    /// <summary>The settings panel, borrowed from the start screen while the race is paused.</summary>
    public SettingView settingView;
    /// <summary>Losing the window's focus pauses the race (not for a computer driver's unattended run).</summary>
    public bool openOnFocusLoss = true;

    public bool IsOpen { get; private set; }
    bool settingsOpen;
    int openedFrame = -1, settingsClosedFrame = -1;
    Transform settingsHome;
    Action settingsOnClose;

    /// <summary>The race is on and the player still drives.</summary>
    bool InRace => controller != null && controller.isRacing && !controller.isPlayerCompleted;

    /// <summary>The pause menu answers the back key itself (not while its settings are open over it).</summary>
    public bool TakesBack => IsOpen && !settingsOpen;

    protected internal override void Update()
    {
        if (videoHeld) { UpdateVideoHold(); return; }
        if (!IsOpen)
        {
            // In a Time Trial the pad's Back is RETRY, not the way to the pause menu.
            bool retry = controller != null && controller.mode.IsTrial && MenuActions.Retry;
            if (InRace && (MenuActions.Pause || (MenuActions.Back && !retry && BackKey.FindWayOut() == null))) Open();
            return;
        }
        if (settingsOpen || openedFrame == Time.frameCount || settingsClosedFrame == Time.frameCount) return;
        if (MenuActions.Pause || MenuActions.Back) Resume();
    }

    protected internal override void OnFocusLoss(bool lost)
    {
        if (lost && openOnFocusLoss && !IsOpen && !videoHeld && InRace) Open();
    }

    // ---- a rewarded video asked for mid-race ----

    /// <summary>Real seconds a requested video may take to come up before the race goes on without it.</summary>
    public const float VideoWaitSeconds = 2f;
    bool videoHeld, videoSeen;
    float videoAskedAt;

    /// <summary>Time stands still for a video asked for in the race.</summary>
    public bool HoldsForVideo => videoHeld;

    /// <summary>
    /// A rewarded video was asked for mid-race: the race stops as the pause menu stops it, until the video has
    /// come and gone (or did not come within <see cref="VideoWaitSeconds"/>), so nothing is driven blind under it.
    /// </summary>
    public void HoldForVideo()
    {
        if (videoHeld || IsOpen || !InRace) return;
        videoHeld = true;
        videoSeen = false;
        videoAskedAt = Time.unscaledTime;
        TimePause.Pause();
    }

    /// <summary>The video's reward came (a stand-in network gives it without showing anything).</summary>
    public void VideoAnswered() => videoSeen = true;

    void UpdateVideoHold()
    {
        if (AdPresenter.IsShowing) { videoSeen = true; return; }
        if (!videoSeen && Time.unscaledTime - videoAskedAt < VideoWaitSeconds) return;
        videoHeld = false;
        TimePause.Resume();
    }

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        openedFrame = Time.frameCount;
        TimePause.Pause();
        gameObject.SetActive(true);
        panel?.SetActive(true);
        // With keys or a pad in hand the player can go on at once.
        if (buttonResume != null) MenuFocus.Current?.Set(buttonResume);
    }

    public void Resume()
    {
        if (!IsOpen) return;
        if (settingsOpen) settingView?.Close();
        IsOpen = false;
        MenuFocus.Current?.Clear();
        panel?.SetActive(false);
        TimePause.Resume();
    }

    public void RestartLevel()
    {
        Resume();
        // A Time Trial restarts on its grid at once; the level loop goes back to its start screen.
        if (controller != null && controller.mode.IsTrial) controller.Retry();
        else controller?.LeaveRace();
    }

    public void QuitToMenu()
    {
        Resume();
        controller?.LeaveRace();
    }

    public void OpenSettings()
    {
        if (settingView == null || settingsOpen) return;
        settingsOpen = true;
        panel?.SetActive(false);
        // The start screen is hidden in a race: the panel comes over here while it is open.
        settingsHome = settingView.transform.Parent;
        settingView.transform.SetParent(transform, false);
        settingsOnClose = settingView.OnClose;
        settingView.OnClose = SettingsClosed;
        settingView.Open();
    }

    void SettingsClosed()
    {
        settingsOpen = false;
        settingsClosedFrame = Time.frameCount;
        settingView.OnClose = settingsOnClose;
        settingView.transform.SetParent(settingsHome, false);
        settingsOnClose?.Invoke();
        if (!IsOpen) return;
        panel?.SetActive(true);
        if (buttonResume != null) MenuFocus.Current?.Set(buttonResume);
    }
}
