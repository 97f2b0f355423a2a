namespace Quillmoor.RemoteConfig.Models.NewVersionConfig;

/// <summary>Keeps the NewVersionConfig model. A failed write leaves the key's earlier value in place.</summary>
public static class NewVersionPlayerPrefs
{
    static readonly RemoteModelStore<NewVersionConfig> Store = new("new_version", static () => new NewVersionConfig()) { KeepStoredOnWriteFailure = true };

    public static string NewVersionConfigRemoteConfigKey => Store.RemoteKey;

    /// <summary>The current model: read once from the preferences, then only replaced by <see cref="Save"/>.</summary>
    public static NewVersionConfig CurrentInstance => Store.CurrentInstance;

    public static void Save(NewVersionConfig? model) => NewVersionConfig = model;

    static NewVersionConfig? NewVersionConfig
    {
        get => Store.Read();
        set => Store.Save(value);
    }
}
