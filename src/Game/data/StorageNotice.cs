using Splinerush.Engine;
using Splinerush.Engine.Storage;
using Splinerush.Game.Localization;
using Splinerush.Game.Menus.Widgets;

namespace Splinerush.Game.Data;

/// <summary>Tells the player, once each, when progress cannot be saved: a save file it may not read, a failed save.</summary>
public static class StorageNotice
{
    static bool attached;

    /// <summary>Seconds a storage message stays: longer than a toast, it is worth reading.</summary>
    public const float Seconds = 6f;

    /// <summary>Listen for storage trouble (a failed save is told when it happens).</summary>
    public static void Attach()
    {
        if (attached) return;
        attached = true;
        PlayerPrefs.Trouble += Show;
    }

    /// <summary>What the store found at start, told once the loading screen is gone and the message can be seen.</summary>
    public static void TellStartProblems()
    {
        Attach();
        if (PlayerPrefs.Store.SavingDisabledReason != null) PlayerPrefs.Tell(StorageTrouble.SavingDisabled);
        if (Settings.File?.SavingDisabledReason != null) PlayerPrefs.Tell(StorageTrouble.SettingsUnreadable);
    }

    /// <summary>What the player reads for each kind of trouble.</summary>
    public static string MessageKey(StorageTrouble kind) => kind switch
    {
        StorageTrouble.SavingDisabled => StringKey.SaveUnreadable,
        StorageTrouble.SettingsUnreadable => StringKey.SettingsUnreadable,
        _ => StringKey.SaveFailed,
    };

    static void Show(StorageTrouble kind) => ToastMessage.Show(Strings.Get(MessageKey(kind)), Seconds);
}
