namespace Quillmoor.RemoteConfig.Models.LeaderboardCondig;

/// <summary>Keeps the LeaderboardConfig model.</summary>
public static class LeaderboardConfigPlayerPrefs
{
    static readonly RemoteModelStore<LeaderboardConfig> Store = new("leaderboard_config", static () => new LeaderboardConfig());

    public static string LeaderboardConfigRemoteConfigKey => Store.RemoteKey;

    /// <summary>The current model: read once from the preferences, then only replaced by <see cref="Save"/>.</summary>
    public static LeaderboardConfig CurrentInstance => Store.CurrentInstance;

    public static void Save(LeaderboardConfig? model) => LeaderboardConfig = model;

    static LeaderboardConfig? LeaderboardConfig
    {
        get => Store.Read();
        set => Store.Save(value);
    }
}
