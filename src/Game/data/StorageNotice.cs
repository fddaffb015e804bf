using Splinerush.Engine.Storage;

namespace Splinerush.Game;

/// <summary>Tells the player, once each, when progress cannot be saved: a save file it may not read, a failed save.</summary>
public static class StorageNotice
{
    static bool attached;

    /// <summary>Listen for storage trouble, and tell at once what the store found at start.</summary>
    public static void Attach()
    {
        if (!attached)
        {
            attached = true;
            PlayerPrefs.Trouble += Show;
        }
        if (PlayerPrefs.Store.SavingDisabledReason != null) PlayerPrefs.Tell(StorageTrouble.SavingDisabled);
    }

    static void Show(StorageTrouble kind)
        => ToastMessage.Show(Strings.Get(kind == StorageTrouble.SavingDisabled ? StringKey.SaveUnreadable : StringKey.SaveFailed));
}
