namespace Quillmoor.RemoteConfig.Models.SpecialOffersConfig;

/// <summary>Keeps the SpecialOffersConfig model.</summary>
public static class SpecialOffersPlayerPrefs
{
    static readonly RemoteModelStore<SpecialOffersConfig> Store = new("special_offers_config", static () => new SpecialOffersConfig());

    public static string SpecialOffersConfigRemoteConfigKey => Store.RemoteKey;

    /// <summary>The current model: read once from the preferences, then only replaced by <see cref="Save"/>.</summary>
    public static SpecialOffersConfig CurrentInstance => Store.CurrentInstance;

    public static void Save(SpecialOffersConfig? model) => SpecialOffersConfig = model;

    static SpecialOffersConfig? SpecialOffersConfig
    {
        get => Store.Read();
        set => Store.Save(value);
    }
}
