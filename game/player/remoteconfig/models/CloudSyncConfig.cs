namespace Quillmoor.RemoteConfig.Models.CloudSyncConfig;

/// <summary>How often the score, the leaderboards and the public profile are synchronised.</summary>
public sealed class CloudSyncConfig : IRemoteModel
{
    public int coeffToSyncScore = 11;
    public int coeffToSyncLeaderboards = 20;
    public int coeffToSyncProfile = 13;

    /// <summary>What is synchronised when the greatest block rises ("score", "leaderboards", "profile").</summary>
    public List<string> syncWithLevelChange = ["score", "leaderboards", "profile"];
}
