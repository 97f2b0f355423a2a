using System.Globalization;
using System.Reflection;
using Engine;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Core;
using Quillmoor.PlayerInfo.Scripts;
using Quillmoor.Utilities;

namespace Quillmoor.PlayerInfo;

/// <summary>Changes of many fields at once: a restore from the cloud copy, server-forced values and fields by name.</summary>
public static partial class PlayerInfoHandler
{
    /// <summary>The board of best scores and the board of the week's merges.</summary>
    public const string LeaderboardID = "Global";
    public const string WeeklyLeaderboardID = "GlobalWeekly2";

    /// <summary>
    /// Takes the cloud copy's progress (<paramref name="identityOnly"/> false: the player accepted) or keeps the local
    /// progress and takes only the larger gem balance (true: the player declined). Purchases on either side are kept,
    /// and the profile mirror follows the backend player in both cases.
    /// </summary>
    public static void ReplacePlayerInfo(CloudPlayerInfo cloud, bool identityOnly)
    {
        var info = CurrentPlayerInfo;
        if (identityOnly) SetCurrency(Math.Max(cloud.Currency, info.Currency));
        else
        {
            info.TopLevel = cloud.TopLevel <= 0 ? 1 : cloud.TopLevel;
            info.TopScore = cloud.TopScore;
            SetScore(cloud.CurrentScore);
            SetCurrency(cloud.Currency);
            info.playerMoveCount = cloud.PlayerMoveCount;
            info.blocksMergeCount = cloud.BlocksMergeCount;
            // The copy's week comes in while it still counts; one the service has moved past is over, whatever the
            // phone's clock says, and the local week stays.
            if (cloud.MergeCountWeeklyData is { } week && WeekStillCounts(week)) info.MergeCountWeeklyData = week;
            SetTutorialPassingState(cloud.IsTutorialPassed || info.IsTutorialPassed);
            info.nextBonusLevel = cloud.NextBonusLevel;
            SetDailyRewardClaimDate(new DateTime(Math.Clamp(cloud.LastDailyRewardClaimDate, 0, DateTime.MaxValue.Ticks)));
            info.LongestStreak = cloud.LongestStreak;
            info.Snapshots = cloud.LastSnapshot is { } snapshot ? [snapshot] : [];
            SetCurrentLevel(cloud.LastSnapshot?.currentLevel is > 0 and var level ? level : 1);
        }

        if (cloud.IsNoAdsPurchased || info.noAdsPurchased) SetNoAdsPurchased();
        SetStarterKitExpire(info.isStarterProductExpired || cloud.IsStarterKitExpired);
        if (cloud.SpecialGemsPurchased || info.SpecialGemsPurchased) PurchaseSpecialGemsProduct();
        SetProfile(KelpServices.UserInfo, null);
    }

    /// <summary>
    /// Takes in a merge of the cloud copy (<see cref="CloudPlayerInfo.Merged"/>) while the player plays on: the board
    /// and the game stay, and what the other device added comes in, all in one save.
    /// </summary>
    public static void TakeMergedCopy(CloudPlayerInfo merged)
    {
        var info = CurrentPlayerInfo;
        using var batch = BatchSaves();
        info.TopLevel = Math.Max(info.TopLevel, merged.TopLevel);
        if (merged.TopScore > info.TopScore)
        {
            var old = info.TopScore;
            info.TopScore = merged.TopScore;
            OnTopScoreIncrease?.Invoke(old, merged.TopScore);
        }

        info.playerMoveCount = merged.PlayerMoveCount;
        info.blocksMergeCount = merged.BlocksMergeCount;
        info.LongestStreak = Math.Max(info.LongestStreak, merged.LongestStreak);
        if (merged.IsTutorialPassed && !info.IsTutorialPassed) SetTutorialPassingState(true);
        if (merged.LastDailyRewardClaimDate > info.LastDailyRewardClaimDate)
            SetDailyRewardClaimDate(new DateTime(Math.Clamp(merged.LastDailyRewardClaimDate, 0, DateTime.MaxValue.Ticks)));
        if (merged.IsNoAdsPurchased && !info.noAdsPurchased) SetNoAdsPurchased();
        if (merged.IsStarterKitExpired) SetStarterKitExpire(true);
        if (merged.SpecialGemsPurchased && !info.SpecialGemsPurchased) PurchaseSpecialGemsProduct();
        if (merged.Currency != info.Currency) SetCurrency(merged.Currency);
        Save();
    }

    /// <summary>Applies the values forced from outside; a forced level or score starts a fresh board.</summary>
    public static void ReplaceForcedInfo(ForceSyncInfo forced)
    {
        var info = CurrentPlayerInfo;
        if (forced.IsAdsPurchased) SetNoAdsPurchased();
        var boardChanged = false;
        if (forced.TopLevel > 0)
        {
            info.TopLevel = forced.TopLevel;
            boardChanged = true;
        }

        if (forced.CurrentLevel > 0)
        {
            SetCurrentLevel(forced.CurrentLevel);
            boardChanged = true;
        }

        if (!string.IsNullOrEmpty(forced.TopScore))
        {
            if (HugeNumber.TryParse(forced.TopScore, out var top)) SetScore(top);
            else MyDebug.LogException(new FormatException("The forced best score is no number: " + forced.TopScore));
            boardChanged = true;
        }

        if (!string.IsNullOrEmpty(forced.CurrentScore))
        {
            if (HugeNumber.TryParse(forced.CurrentScore, out var score)) SetScore(score);
            else MyDebug.LogException(new FormatException("The forced score is no number: " + forced.CurrentScore));
            boardChanged = true;
        }

        if (boardChanged) info.Snapshots.Clear();
        if (forced.Currency > 0) SetCurrency(forced.Currency);
        else if (forced.CurrencyToSum != 0) SetCurrency(Math.Max(0, info.Currency + forced.CurrencyToSum));
        Save();
    }

    /// <summary>Sets public fields of the record by name from their texts; unknown names are skipped, failures logged.</summary>
    public static void ReplacePlayerInfo(IReadOnlyDictionary<string, string> values)
    {
        var info = CurrentPlayerInfo;
        foreach (var (name, value) in values)
        {
            var field = typeof(PlayerInfo).GetField(name, BindingFlags.Public | BindingFlags.Instance);
            if (field == null) continue;
            try { field.SetValue(info, ConvertField(value, field.FieldType)); }
            catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException or ArgumentException)
            {
                Log.Warning("Failed to set " + name + " to " + value + " with error: " + e.Message);
            }
        }

        Save();
    }

    static object ConvertField(string text, Type type)
    {
        if (type == typeof(string)) return text;
        if (type == typeof(bool)) return bool.Parse(text);
        if (type.IsPrimitive) return Convert.ChangeType(text, type, CultureInfo.InvariantCulture);
        throw new InvalidCastException("Fields of type " + type.Name + " cannot be set from text.");
    }
}
