namespace Quillmoor.RemoteConfig.Models.HapticConfig;

/// <summary>Keeps the HapticConfig model.</summary>
public static class HapticConfigPlayerPrefs
{
    static readonly RemoteModelStore<HapticConfig> Store = new("haptic_config", static () => new HapticConfig());

    public static string HapticConfigRemoteConfigKey => Store.RemoteKey;

    /// <summary>The current model: read once from the preferences, then only replaced by <see cref="Save"/>.</summary>
    public static HapticConfig CurrentInstance => Store.CurrentInstance;

    public static void Save(HapticConfig? model) => HapticConfig = model;

    static HapticConfig? HapticConfig
    {
        get => Store.Read();
        set => Store.Save(value);
    }
}
