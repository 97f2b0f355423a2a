namespace Quillmoor.RemoteConfig.Models.SupportButtonConfig;

/// <summary>Keeps the SupportButtonConfig model.</summary>
public static class SupportButtonConfigPlayerPrefs
{
    static readonly RemoteModelStore<SupportButtonConfig> Store = new("support_config", static () => new SupportButtonConfig());

    public static string SupportButtonConfigRemoteConfigKey => Store.RemoteKey;

    /// <summary>The current model: read once from the preferences, then only replaced by <see cref="Save"/>.</summary>
    public static SupportButtonConfig CurrentInstance => Store.CurrentInstance;

    public static void Save(SupportButtonConfig? model) => SupportButtonConfig = model;

    static SupportButtonConfig? SupportButtonConfig
    {
        get => Store.Read();
        set => Store.Save(value);
    }
}
