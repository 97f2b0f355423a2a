namespace Quillmoor.RemoteConfig.Models.AnalyticsConfig;

/// <summary>Keeps the AnalyticsConfig model.</summary>
public static class AnalyticsConfigPlayerPrefs
{
    static readonly RemoteModelStore<AnalyticsConfig> Store = new("analytics_config", static () => new AnalyticsConfig());

    public static string AnalyticsConfigRemoteConfigKey => Store.RemoteKey;

    /// <summary>The current model: read once from the preferences, then only replaced by <see cref="Save"/>.</summary>
    public static AnalyticsConfig CurrentInstance => Store.CurrentInstance;

    public static void Save(AnalyticsConfig? model) => AnalyticsConfig = model;

    static AnalyticsConfig? AnalyticsConfig
    {
        get => Store.Read();
        set => Store.Save(value);
    }
}
