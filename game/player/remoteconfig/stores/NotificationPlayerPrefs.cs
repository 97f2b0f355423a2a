/*
 * Stores the notification model through a RemoteModelStore but reads past its cache, so each
 * caller gets its own object, changes last only through Save, and missing or unreadable text gives
 * the defaults.
 */
namespace Quillmoor.RemoteConfig.Models.NotificationConfig;

/// <summary>Keeps the notification model; every read parses the stored text anew.</summary>
public static class NotificationPlayerPrefs
{
    static readonly RemoteModelStore<NotificationConfig> Store = new("notification", static () => new NotificationConfig());

    public static string NotificationConfigRemoteConfigKey => Store.RemoteKey;

    public static NotificationConfig Notifications
    {
        get => Store.ReadUncached(out _);
        private set => Store.Save(value);
    }

    public static void Save(NotificationConfig? model) => Notifications = model!;
}
