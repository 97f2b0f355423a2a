using Quillmoor.Utilities;

namespace Quillmoor.PlayerInfo;

/// <summary>
/// The one local player record, stored whole as plain-record JSON. The members keep this declaration order, which is
/// also the member order of the stored text. Times named "date" or "ticks" are ticks of the device's local clock
/// (100 ns units since 0001-01-01), 0 meaning never. Only <see cref="PlayerInfoHandler"/> changes a record.
/// </summary>
public sealed class PlayerInfo
{
    public long CurrentLevel = 1;
    public long TopLevel = 1;
    public HugeNumber CurrentScore;
    public HugeNumber TopScore;
    public int Currency = 300;
    public List<GameSnapshot> Snapshots = [];
    public long LastDailyRewardClaimDate;
    public int DailyRewardStrike;
    public int LongestStreak;
    public bool noAdsPurchased;
    public long lastNoAdsProductShowedDate;
    public long lastStarterProductShowedDate;
    public long lastSpecialGemsProductShowedDate;
    public bool IsTutorialPassed;
    public bool isStarterProductExpired;
    public long unlimitGemExpireDate;
    public int playerMoveCount;
    public int blocksMergeCount;
    public int BonusTempCurrency;
    public int nextBonusLevel = 10;

    // A new record takes the ad and offer thresholds of the stored ads configuration; these are its coded defaults.
    public int RemainingInterstitialToShowNoAdsSpecial = 15;
    public int RemainingSessionsToShowSpecialGems = -1;
    public long GamePlayTimeToShowSpecialGemsProduct = 180;

    public List<OccasionalOfferHistory> occasionalOfferHistory = [];
    public long TotalGamePlayTime;
    public bool SpecialGemsPurchased;
    public string? Name;

    /// <summary>Mirrors the public profile's e-mail member; nothing fills it.</summary>
    public string? Email;

    public int Rank;
    public string? PhotoUrl;
    public int TotalGemSpendTimes;
    public int TotalGemEarnTimes;

    /// <summary>
    /// A rewarded ad's reward that its network reported earned and that is not paid yet (its ad still up, or a quit
    /// before it closed); absent when none.
    /// </summary>
    public EarnedAdReward? earnedAdReward;

    /// <summary>Store purchases, oldest first; absent until the first purchase.</summary>
    public List<PurchaseHistory>? PurchaseHistory;

    /// <summary>Merges of the current leaderboard week; absent until the first merge.</summary>
    public MergeCountWeeklyData? MergeCountWeeklyData;

    /// <summary>
    /// The stores' keys of the latest purchases credited, newest last; absent until the first. A purchase is
    /// credited before its store is told that it is settled, so a store that hands it over again after a kill finds
    /// it here and is only settled.
    /// </summary>
    public List<string>? creditedPurchases;
}

/// <summary>A rewarded ad's earned reward: the placement that asked for the ad, and the gems it pays (0 for none).</summary>
public sealed class EarnedAdReward
{
    public string? placement;
    public int gems;
}

public sealed class PurchaseHistory
{
    public string? productId;
    public long purchaseDateTicks;
    public double price;
    public string? currency;
}

public sealed class OccasionalOfferHistory
{
    public int campaignId;
    public bool isPurchased;
    public bool popUpSeen;
}

/// <summary>The merges of one leaderboard week and the Unix second at which that week ends.</summary>
public sealed class MergeCountWeeklyData : IEquatable<MergeCountWeeklyData>
{
    public long nextReset;
    public int mergeCount;

    public bool Equals(MergeCountWeeklyData? other) => other is not null && nextReset == other.nextReset && mergeCount == other.mergeCount;

    public override bool Equals(object? obj) => Equals(obj as MergeCountWeeklyData);

    public override int GetHashCode() => HashCode.Combine(nextReset, mergeCount);
}
