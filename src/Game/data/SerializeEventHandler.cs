using Splinerush.Engine;
using Splinerush.Engine.Storage;

namespace Splinerush.Game;

/// <summary>Loads the progress record at start and writes it when the app is paused or quits.</summary>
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
        SceneObject.DontDestroyOnLoad(gameObject);
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused) SaveData();
    }

    protected internal override void OnApplicationQuit() => SaveData();

    public void SaveData()
    {
        saveData = true;
        UserData.Save();
        PlayerPrefs.Save();
    }
}
