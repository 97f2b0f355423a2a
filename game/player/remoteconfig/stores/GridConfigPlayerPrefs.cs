using Quillmoor.Analytics;

namespace Quillmoor.RemoteConfig.Models.GridConfig;

/// <summary>Keeps the GridConfig model.</summary>
public static class GridConfigPlayerPrefs
{
    static readonly RemoteModelStore<GridConfig> Store = new("grid_config", static () => new GridConfig());

    public static string GridConfigRemoteConfigKey => Store.RemoteKey;

    /// <summary>The current model: read once from the preferences, then only replaced by <see cref="Save"/>.</summary>
    public static GridConfig CurrentInstance => Store.CurrentInstance;

    public static void Save(GridConfig? model) => GridConfig = model;

    /// <summary>
    /// The size a board is built at: the configured one, or the default board, logged, when the configuration asks
    /// for more columns or rows than a finger can play.
    /// </summary>
    public static (int Width, int Height) PlayableSize()
    {
        var grid = CurrentInstance;
        if (Components.BoardShape.IsPlayable(grid.width, grid.height)) return (grid.width, grid.height);
        var defaults = new GridConfig();
        MyDebug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "The configured board of {0} x {1} is larger than {2} x {3}, beyond which a block is too small to aim at; the default {4} x {5} board is used.",
            grid.width, grid.height, Components.BoardShape.MaximumWidth, Components.BoardShape.MaximumHeight, defaults.width, defaults.height));
        return (defaults.width, defaults.height);
    }

    static GridConfig? GridConfig
    {
        get => Store.Read();
        set => Store.Save(value);
    }
}
