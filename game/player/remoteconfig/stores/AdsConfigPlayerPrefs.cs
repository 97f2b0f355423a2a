namespace Quillmoor.RemoteConfig.Models.AdsConfig;

/// <summary>Keeps the AdsConfig model.</summary>
public static class AdsConfigPlayerPrefs
{
    static readonly RemoteModelStore<AdsConfig> Store = new("ads_config", static () => new AdsConfig());

    public static string AdsConfigRemoteConfigKey => Store.RemoteKey;

    /// <summary>The current model: read once from the preferences, then only replaced by <see cref="Save"/>.</summary>
    public static AdsConfig CurrentInstance => Store.CurrentInstance;

    public static void Save(AdsConfig? model) => AdsConfig = model;

    static AdsConfig? AdsConfig
    {
        get => Store.Read();
        set => Store.Save(value);
    }
}
