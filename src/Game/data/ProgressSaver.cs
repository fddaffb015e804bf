using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Menus;
using Splinerush.Game.Support;

namespace Splinerush.Game.Data;

/// <summary>
/// When the two records reach the disk besides focus loss and quit: at the game's safe points (a race finished, a reward
/// granted, a purchase, a setting changed) a save is requested; requests are gathered until things have been quiet
/// for <see cref="QuietSeconds"/> (or <see cref="MaxWaitSeconds"/> have passed), then the records are put into the
/// store on the main thread and the file is written on a worker, since a flushed write can cost a frame.
/// <see cref="SaveNow"/> (focus loss, quit) first credits cash still flying as coins and writes at once.
/// </summary>
public static class ProgressSaver
{
    public const float QuietSeconds = 1f;
    public const float MaxWaitSeconds = 5f;

    static float firstRequest = -1f, lastRequest;
    static Task writing;
    static bool writeAgain;
    static Runtime owner;

    /// <summary>Raised by <see cref="SaveNow"/> before it writes: whatever is still counting cash in credits the rest now.</summary>
    public static event Action BeforeSave;

    /// <summary>A requested save has not been written yet.</summary>
    public static bool Pending => firstRequest >= 0f || writeAgain;
    /// <summary>Saves written since start (tests and diagnostics).</summary>
    public static int Written { get; private set; }

    /// <summary>Ask for a save soon; cheap, may be called often.</summary>
    public static void Request()
    {
        FollowRuntime();
        float now = Time.unscaledTime;
        if (firstRequest < 0f) firstRequest = now;
        lastRequest = now;
    }

    /// <summary>Once per frame: write when the requests have settled.</summary>
    public static void Tick()
    {
        FollowRuntime();
        ReportFinishedWrite();
        if (writeAgain && writing == null) { writeAgain = false; StartWrite(); return; }
        if (firstRequest < 0f) return;
        float now = Time.unscaledTime;
        if (now - lastRequest < (TestHooks.SaveQuietSeconds ?? QuietSeconds) && now - firstRequest < MaxWaitSeconds) return;
        firstRequest = -1f;
        if (writing != null) { writeAgain = true; return; } // one file write at a time; the next one carries the newer state
        StartWrite();
    }

    /// <summary>Why a save is made at once.</summary>
    public enum Occasion { FocusLoss, Quit }

    static (int frame, Occasion occasion, Runtime runtime) lastOccasion = (-1, default, null);

    /// <summary>
    /// The save of a focus loss or a quit: every object that hears of it may ask, the store is written once
    /// (the first asker writes the records of all of them).
    /// </summary>
    public static void SaveFor(Occasion occasion)
    {
        var key = (Time.frameCount, occasion, Runtime.Current);
        if (key == lastOccasion) return;
        lastOccasion = key;
        SaveNow();
    }

    /// <summary>The game has the focus again: the next focus loss is a new occasion, even within this frame.</summary>
    public static void Resumed() => lastOccasion = (-1, default, null);

    /// <summary>Credit flying cash and write both records now, on this thread (focus loss, quit, signals).</summary>
    public static void SaveNow()
    {
        var settle = BeforeSave;
        settle?.Invoke();
        DiamondEffect.SettleInFlight();
        firstRequest = -1f;
        writeAgain = false;
        WriteRecords();
        WaitForWrite();
        PlayerPrefs.Save(); // never throws: a failed write is logged, told once, and the previous file kept
        Written++;
    }

    /// <summary>Let a write on the worker finish (tests, and before the process ends).</summary>
    public static void WaitForWrite()
    {
        var task = writing;
        if (task == null) return;
        try { task.Wait(); } catch (AggregateException) { /* the task keeps its fault; it is read below */ }
        ReportFinishedWrite();
    }

    static void StartWrite()
    {
        WriteRecords();
        var store = PlayerPrefs.Store;
        // A store that cannot be written reports that itself, on this thread.
        if (store.SavingDisabledReason != null) { PlayerPrefs.Save(); return; }
        var during = DuringWrite;
        writing = Task.Run(() => { during?.Invoke(); store.Save(); });
    }

    /// <summary>Tests hold a background write here, to change things while it runs.</summary>
    internal static Action DuringWrite { get; set; }

    static void WriteRecords()
    {
        UserData.Write();
        var gm = GameManager.Instance;
        if (gm != null && gm.Alive() && gm.data != null) gm.SaveData();
    }

    static void ReportFinishedWrite()
    {
        var task = writing;
        if (task == null || !task.IsCompleted) return;
        writing = null;
        if (task.Exception?.InnerException is { } e)
        {
            Log.Error("Progress could not be saved: " + e.Message);
            PlayerPrefs.Tell(StorageTrouble.SaveFailed);
        }
        else Written++;
    }

    // Request times are on the runtime's clock; a new runtime (a test) starts with none pending.
    static void FollowRuntime()
    {
        if (owner == Runtime.Current) return;
        Reset();
        owner = Runtime.Current;
    }

    /// <summary>Forget pending requests (tests).</summary>
    internal static void Reset()
    {
        WaitForWrite();
        firstRequest = -1f;
        writeAgain = false;
        writing = null;
        Written = 0;
    }
}
