namespace Quillmoor.RemoteConfig.Models.MediationConfig;

/// <summary>Keeps the MediationConfig model.</summary>
public static class MediationConfigPlayerPrefs
{
    static readonly RemoteModelStore<MediationConfig> Store = new("mediation_config", static () => new MediationConfig());

    public static string MediationConfigRemoteConfigKey => Store.RemoteKey;

    /// <summary>The current model: read once from the preferences, then only replaced by <see cref="Save"/>.</summary>
    public static MediationConfig CurrentInstance => Store.CurrentInstance;

    public static void Save(MediationConfig? model) => MediationConfig = model;

    static MediationConfig? MediationConfig
    {
        get => Store.Read();
        set => Store.Save(value);
    }
}
