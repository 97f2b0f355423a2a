namespace Quillmoor.RemoteConfig.Models.EconomyConfig;

/// <summary>Keeps the Economy model. A failed write leaves the key's earlier value in place.</summary>
public static class EconomyPlayerPrefs
{
    static readonly RemoteModelStore<Economy> Store = new("economy", static () => new Economy()) { KeepStoredOnWriteFailure = true };

    public static string EconomyRemoteConfigKey => Store.RemoteKey;

    /// <summary>The current model: read once from the preferences, then only replaced by <see cref="Save"/>.</summary>
    public static Economy CurrentInstance => Store.CurrentInstance;

    public static void Save(Economy? model) => Economy = model;

    static Economy? Economy
    {
        get => Store.Read();
        set => Store.Save(value);
    }
}
