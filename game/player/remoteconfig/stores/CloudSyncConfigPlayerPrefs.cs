namespace Quillmoor.RemoteConfig.Models.CloudSyncConfig;

/// <summary>Keeps the CloudSyncConfig model.</summary>
public static class CloudSyncConfigPlayerPrefs
{
    static readonly RemoteModelStore<CloudSyncConfig> Store = new("cloud_sync_config", static () => new CloudSyncConfig());

    public static string CloudSyncConfigRemoteConfigKey => Store.RemoteKey;

    /// <summary>The current model: read once from the preferences, then only replaced by <see cref="Save"/>.</summary>
    public static CloudSyncConfig CurrentInstance => Store.CurrentInstance;

    public static void Save(CloudSyncConfig? model) => CloudSyncConfig = model;

    static CloudSyncConfig? CloudSyncConfig
    {
        get => Store.Read();
        set => Store.Save(value);
    }
}
