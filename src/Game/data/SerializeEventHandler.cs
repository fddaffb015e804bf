using Splinerush.Engine;
using Splinerush.Engine.UI;

namespace Splinerush.Game.Data;

/// <summary>Loads the progress record at start, writes it when the window loses focus or the game quits, and runs the safe-point saves.</summary>
public sealed class SerializeEventHandler : Component
{
    /// <summary>Set by every save.</summary>
    public bool saveData;
    public UserData userData;

    protected internal override void Awake()
    {
        // The one that came first stays; it may already sit among the objects kept across loads.
        foreach (var other in FindObjectsOfType<SerializeEventHandler>())
        {
            if (other == this) continue;
            Destroy(gameObject);
            return;
        }
        UserData.Load(false);
        StorageNotice.Attach();
        userData = UserData.current;
        // Purchases, claims and settings all follow a tap: each asks for a save.
        Selectable.AfterAnyClick = static _ => ProgressSaver.Request();
        SceneObject.DontDestroyOnLoad(gameObject);
    }

    protected internal override void Update() => ProgressSaver.Tick();

    protected internal override void OnDestroy()
    {
        if (userData != null && userData == UserData.current) Selectable.AfterAnyClick = null;
    }

    protected internal override void OnFocusLoss(bool lost)
    {
        if (!lost) { ProgressSaver.Resumed(); return; }
        saveData = true;
        ProgressSaver.SaveFor(ProgressSaver.Occasion.FocusLoss);
    }

    protected internal override void OnApplicationQuit()
    {
        saveData = true;
        ProgressSaver.SaveFor(ProgressSaver.Occasion.Quit);
    }

    public void SaveData()
    {
        saveData = true;
        ProgressSaver.SaveNow();
    }
}
