namespace Quillmoor.RemoteConfig.Models.TapsellPlusConfig;

/// <summary>Keeps the TapsellPlusConfig model.</summary>
public static class TapsellPlusConfigPlayerPrefs
{
    static readonly RemoteModelStore<TapsellPlusConfig> Store = new("tapsell_plus_config", static () => new TapsellPlusConfig());

    public static string TapsellPlusConfigRemoteConfigKey => Store.RemoteKey;

    /// <summary>The current model: read once from the preferences, then only replaced by <see cref="Save"/>.</summary>
    public static TapsellPlusConfig CurrentInstance => Store.CurrentInstance;

    public static void Save(TapsellPlusConfig? model) => TapsellPlusConfig = model;

    static TapsellPlusConfig? TapsellPlusConfig
    {
        get => Store.Read();
        set => Store.Save(value);
    }
}
