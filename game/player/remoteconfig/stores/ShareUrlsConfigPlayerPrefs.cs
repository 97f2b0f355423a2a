namespace Quillmoor.RemoteConfig.Models.ShareUrlsConfig;

/// <summary>Keeps the ShareUrlsConfig model.</summary>
public static class ShareUrlsConfigPlayerPrefs
{
    static readonly RemoteModelStore<ShareUrlsConfig> Store = new("share_urls_config", static () => new ShareUrlsConfig());

    public static string ShareUrlsConfigRemoteConfigKey => Store.RemoteKey;

    /// <summary>The current model: read once from the preferences, then only replaced by <see cref="Save"/>.</summary>
    public static ShareUrlsConfig CurrentInstance => Store.CurrentInstance;

    public static void Save(ShareUrlsConfig? model) => ShareUrlsConfig = model;

    static ShareUrlsConfig? ShareUrlsConfig
    {
        get => Store.Read();
        set => Store.Save(value);
    }
}
