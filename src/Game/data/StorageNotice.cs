using Splinerush.Engine.Storage;

namespace Splinerush.Game;

/// <summary>Tells the player, once each, when progress cannot be saved: a save file it may not read, a failed save.</summary>
public static class StorageNotice
{
    public const string SavingDisabledText = "Your saved progress cannot be read, so it is left as it is. This session is not saved.";
    public const string SaveFailedText = "Saving failed (is the disk full or read-only?). Your previous save is kept.";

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
        => ToastMessage.Show(kind == StorageTrouble.SavingDisabled ? SavingDisabledText : SaveFailedText);
}
