using Quillmoor.Analytics;
using Quillmoor.PlayerInfo;
using AnalyticsEvents = Scripts.Analytics.Analytics;

/// <summary>
/// A rewarded ad's reward from the moment its network reports it earned until it is paid. The report is saved in the
/// player record at once (<see cref="Record"/>). The screen that asked for the ad pays it when the ad closes, in the
/// same save that forgets it (<see cref="Take"/>); what a quit or a kill left unpaid, with the ad still up or closing,
/// is paid at the next start (<see cref="PayLeftover"/>). Either way it is paid once.
/// </summary>
public static class EarnedAdRewards
{
    public const string FreeGem = "freeGem";
    public const string UnlockBlock = "unlockBlock";
    public const string DailyReward = "dailyReward";
    public const string BonusLevel = "bonusLevel";

    /// <summary>Saves the reward that <paramref name="placement"/>'s ad has earned, worth <paramref name="gems"/> gems.</summary>
    public static void Record(string placement, int gems)
    {
        MyDebug.Info($"The rewarded ad of {placement} has earned its reward ({gems} gems); it is kept until it is paid.");
        PlayerInfoHandler.SetEarnedAdReward(new EarnedAdReward { placement = placement, gems = Math.Max(0, gems) });
    }

    /// <summary>Whether a reward earned by <paramref name="placement"/>'s ad waits to be paid.</summary>
    public static bool Waits(string placement) => PlayerInfoHandler.GetEarnedAdReward()?.placement == placement;

    /// <summary>
    /// Forgets <paramref name="placement"/>'s earned reward and gives its gems; null when none waits (it was paid
    /// already). Call it inside the save that pays it (<see cref="PlayerInfoHandler.BatchSaves"/>).
    /// </summary>
    public static int? Take(string placement)
    {
        if (PlayerInfoHandler.GetEarnedAdReward() is not { } reward || reward.placement != placement) return null;
        PlayerInfoHandler.SetEarnedAdReward(null);
        return Math.Max(0, reward.gems);
    }

    /// <summary>
    /// At a start: pays the gems of a reward that the last run saved and did not pay. The bonus level's is not
    /// gems: the offer enters the bonus level when the board opens (<see cref="StartBonusLevelView"/>). While a linked
    /// account's cloud copy waits for its answer, the payment waits for it too.
    /// </summary>
    public static void PayLeftover()
    {
        if (PlayerInfoHandler.GetEarnedAdReward() is not { placement: { } placement } left || placement == BonusLevel) return;
        PayLeftover(left);
    }

    static void PayLeftover(EarnedAdReward left)
    {
        // A held payment runs later; by then this reward may have been paid, or replaced by a reward of this run.
        if (!ReferenceEquals(PlayerInfoHandler.GetEarnedAdReward(), left)) return;
        if (!CloudSaveMiddleware.MayPayPrizes(() => PayLeftover(left))) return;

        var placement = left.placement!;
        MyDebug.Info($"The reward of a rewarded ad of {placement} earned before the game closed is paid now.");
        var gems = 0;
        using (PlayerInfoHandler.BatchSaves())
        {
            gems = Take(placement) ?? 0;
            switch (placement)
            {
                case DailyReward:
                    DailyRewardManager.BookLeftoverClaim(gems);
                    break;
                case FreeGem:
                case UnlockBlock:
                    CurrencyManager.EarnAtOnce(gems, "watchAds", placement == FreeGem ? "freeGem" : "doubleReward", null);
                    break;
                default:
                    MyDebug.LogWarning($"An earned ad reward of an unknown placement ({placement}) is dropped.");
                    return;
            }
        }

        AnalyticsEvents.SendRewardAdDesignEvent(gems, "success", placement);
    }
}
