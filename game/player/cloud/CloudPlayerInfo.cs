using Quillmoor.Utilities;

namespace Quillmoor.PlayerInfo.Scripts;

/// <summary>
/// The progress part of the player record as kept in the cloud for a linked account. The saved board rides along but
/// takes no part in equality: a new board alone neither uploads nor asks the player to restore.
/// </summary>
public sealed class CloudPlayerInfo : IEquatable<CloudPlayerInfo>
{
    public long TopLevel = 1;
    public HugeNumber CurrentScore;
    public HugeNumber TopScore;
    public int Currency = 300;
    public int PlayerMoveCount;
    public bool IsTutorialPassed;
    public int NextBonusLevel = 10;
    public long LastDailyRewardClaimDate;
    public bool IsNoAdsPurchased;
    public bool SpecialGemsPurchased;
    public bool IsStarterKitExpired;
    public int LongestStreak;
    public int BlocksMergeCount;
    public MergeCountWeeklyData? MergeCountWeeklyData;
    public GameSnapshot? LastSnapshot;

    public static CloudPlayerInfo GetCurrentPlayerInfo()
    {
        var info = PlayerInfoHandler.CurrentPlayerInfo;
        return new CloudPlayerInfo
        {
            TopLevel = info.TopLevel,
            CurrentScore = info.CurrentScore,
            TopScore = info.TopScore,
            Currency = info.Currency,
            PlayerMoveCount = info.playerMoveCount,
            IsTutorialPassed = info.IsTutorialPassed,
            NextBonusLevel = info.nextBonusLevel,
            LastDailyRewardClaimDate = info.LastDailyRewardClaimDate,
            IsNoAdsPurchased = info.noAdsPurchased,
            SpecialGemsPurchased = info.SpecialGemsPurchased,
            IsStarterKitExpired = info.isStarterProductExpired,
            LongestStreak = info.LongestStreak,
            BlocksMergeCount = info.blocksMergeCount,
            MergeCountWeeklyData = info.MergeCountWeeklyData,
            LastSnapshot = info.Snapshots.Count > 0 ? info.Snapshots[^1] : null,
        };
    }

    /// <summary>
    /// The account's progress when <paramref name="cloud"/>, written by another device, meets this device's
    /// <paramref name="local"/> record. The device keeps its own board and game, as with "Keep this game"; it takes the
    /// higher best score, level and streak, the later daily claim and every purchase of either side; and its gems and
    /// counts are the larger of the two, or, where <paramref name="seen"/> (the copy this device last took in) is known,
    /// that copy with what each device added since, when that is more.
    /// </summary>
    public static CloudPlayerInfo Merged(CloudPlayerInfo local, CloudPlayerInfo cloud, CloudPlayerInfo? seen) => new()
    {
        TopLevel = Math.Max(local.TopLevel, cloud.TopLevel),
        CurrentScore = local.CurrentScore,
        TopScore = local.TopScore >= cloud.TopScore ? local.TopScore : cloud.TopScore,
        Currency = Added(local.Currency, cloud.Currency, seen?.Currency),
        PlayerMoveCount = Added(local.PlayerMoveCount, cloud.PlayerMoveCount, seen?.PlayerMoveCount),
        IsTutorialPassed = local.IsTutorialPassed || cloud.IsTutorialPassed,
        NextBonusLevel = local.NextBonusLevel,
        LastDailyRewardClaimDate = Math.Max(local.LastDailyRewardClaimDate, cloud.LastDailyRewardClaimDate),
        IsNoAdsPurchased = local.IsNoAdsPurchased || cloud.IsNoAdsPurchased,
        SpecialGemsPurchased = local.SpecialGemsPurchased || cloud.SpecialGemsPurchased,
        IsStarterKitExpired = local.IsStarterKitExpired || cloud.IsStarterKitExpired,
        LongestStreak = Math.Max(local.LongestStreak, cloud.LongestStreak),
        BlocksMergeCount = Added(local.BlocksMergeCount, cloud.BlocksMergeCount, seen?.BlocksMergeCount),
        MergeCountWeeklyData = local.MergeCountWeeklyData,
        LastSnapshot = local.LastSnapshot,
    };

    // Never below either side: a copy seen that is no ancestor of the other device's (both took up the account
    // without a copy) must not take this device's own gems away.
    static int Added(int local, int cloud, int? seen)
    {
        long total = Math.Max(local, cloud);
        if (seen is { } before) total = Math.Max(total, (long)local + cloud - before);
        return (int)Math.Clamp(total, 0, int.MaxValue);
    }

    public bool Equals(CloudPlayerInfo? other) =>
        other is not null
        && TopLevel == other.TopLevel
        && CurrentScore == other.CurrentScore
        && TopScore == other.TopScore
        && Currency == other.Currency
        && PlayerMoveCount == other.PlayerMoveCount
        && BlocksMergeCount == other.BlocksMergeCount
        && Equals(MergeCountWeeklyData, other.MergeCountWeeklyData)
        && IsTutorialPassed == other.IsTutorialPassed
        && NextBonusLevel == other.NextBonusLevel
        && LastDailyRewardClaimDate == other.LastDailyRewardClaimDate
        && IsNoAdsPurchased == other.IsNoAdsPurchased
        && SpecialGemsPurchased == other.SpecialGemsPurchased
        && IsStarterKitExpired == other.IsStarterKitExpired
        && LongestStreak == other.LongestStreak;

    public override bool Equals(object? obj) => Equals(obj as CloudPlayerInfo);

    public override int GetHashCode() => HashCode.Combine(TopLevel, TopScore, Currency, PlayerMoveCount, BlocksMergeCount, NextBonusLevel, LongestStreak);
}

/// <summary>
/// Values forced onto the record from outside the game. Each field at its construction value means "not forced"; a
/// record equal to a new one is empty.
/// </summary>
public sealed class ForceSyncInfo : IEquatable<ForceSyncInfo>
{
    public bool IsAdsPurchased;
    public long TopLevel = -1;
    public long CurrentLevel = -1;
    public string TopScore = "";
    public string CurrentScore = "";
    public int Currency = -1;
    public int CurrencyToSum;

    /// <summary>Not part of the record: the stored form holds the seven values only.</summary>
    [Newtonsoft.Json.JsonIgnore]
    public bool IsEmpty => Equals(new ForceSyncInfo());

    public bool Equals(ForceSyncInfo? other) =>
        other is not null
        && IsAdsPurchased == other.IsAdsPurchased
        && TopLevel == other.TopLevel
        && CurrentLevel == other.CurrentLevel
        && string.Equals(TopScore, other.TopScore, StringComparison.Ordinal)
        && string.Equals(CurrentScore, other.CurrentScore, StringComparison.Ordinal)
        && Currency == other.Currency
        && CurrencyToSum == other.CurrencyToSum;

    public override bool Equals(object? obj) => Equals(obj as ForceSyncInfo);

    public override int GetHashCode() => HashCode.Combine(IsAdsPurchased, TopLevel, CurrentLevel, TopScore, CurrentScore, Currency, CurrencyToSum);
}
