namespace Quillmoor.RemoteConfig.Models.LeaderboardCondig;

public sealed class LeaderboardConfig : IRemoteModel
{
    public LeaderboardSettings weeklySettings = new()
    {
        isEnabled = true,
        showGlobal = true,
        rewardTiers =
        [
            new() { rankFrom = 1, rankTo = 1, gemAmount = 1000 },
            new() { rankFrom = 2, rankTo = 2, gemAmount = 500 },
            new() { rankFrom = 3, rankTo = 5, gemAmount = 300 },
        ],
    };

    /// <summary>The weekly gem prize of a rank: the sum over the tiers that hold it, negative amounts counting as none.</summary>
    public int GetGemRewardAmountForRank(int rank)
    {
        if (rank <= 0) return 0;
        var settings = weeklySettings;
        if (settings?.rewardTiers is not { Count: > 0 } tiers || rank > settings.maxRankToReward) return 0;
        return tiers.Where(t => t != null && t.rankFrom <= rank && rank <= t.rankTo).Sum(t => Math.Max(0, t.gemAmount));
    }
}

public sealed class LeaderboardSettings
{
    public bool isEnabled;

    /// <summary>Shows the global weekly board; otherwise the board around the player.</summary>
    public bool showGlobal;

    public int maxRankingsToShow = 100;
    public List<RewardTier>? rewardTiers;

    /// <summary>Ranks above this get no prize.</summary>
    public int maxRankToReward = 5;

    public bool IsRelative() => !showGlobal;
}

public sealed class RewardTier
{
    public int rankFrom;
    public int rankTo;
    public int gemAmount;
}
