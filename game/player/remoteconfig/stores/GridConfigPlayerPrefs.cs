namespace Quillmoor.RemoteConfig.Models.GridConfig;

/// <summary>Keeps the GridConfig model.</summary>
public static class GridConfigPlayerPrefs
{
    static readonly RemoteModelStore<GridConfig> Store = new("grid_config", static () => new GridConfig());

    public static string GridConfigRemoteConfigKey => Store.RemoteKey;

    /// <summary>The current model: read once from the preferences, then only replaced by <see cref="Save"/>.</summary>
    public static GridConfig CurrentInstance => Store.CurrentInstance;

    public static void Save(GridConfig? model) => GridConfig = model;

    static GridConfig? GridConfig
    {
        get => Store.Read();
        set => Store.Save(value);
    }
}
