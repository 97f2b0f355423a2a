using Engine;
using Quillmoor.Analytics;
using Quillmoor.Utilities;

namespace Quillmoor.PlayerInfo;

/// <summary>Score and levels, moves, merges and play time, the tutorial, the daily reward and the bonus level.</summary>
public static partial class PlayerInfoHandler
{
    /// <summary>Moves made since the process started.</summary>
    public static int ThisSessionMovementCount { get; private set; }

    /// <summary>The frame clock's second at which play time was last added.</summary>
    static double? LastGameplayRecordedTime;

    public static event Action<HugeNumber, HugeNumber>? OnScoreChange;

    /// <summary>Raised with the previous and the new current score when the new one beats the best, before <see cref="OnScoreChange"/>.</summary>
    public static event Action<HugeNumber, HugeNumber>? OnTopScoreIncrease;

    public static event Action<long, long>? OnCurrentLevelChanged;
    public static event Action? OnPlayerMoveCountChange;
    public static event Action? OnProgressReset;

    public static HugeNumber GetScore() => CurrentPlayerInfo.CurrentScore;

    public static HugeNumber GetTopScore() => CurrentPlayerInfo.TopScore;

    public static void SetScore(HugeNumber score)
    {
        var info = CurrentPlayerInfo;
        var old = info.CurrentScore;
        info.CurrentScore = score;
        if (info.CurrentScore > info.TopScore)
        {
            info.TopScore = info.CurrentScore;
            OnTopScoreIncrease?.Invoke(old, score);
        }

        OnScoreChange?.Invoke(old, score);
        Save();
    }

    public static void IncreaseScore(HugeNumber amount)
    {
        SetScore(CurrentPlayerInfo.CurrentScore + amount);
        Save();
    }

    public static long GetCurrentLevel() => CurrentPlayerInfo.CurrentLevel;

    public static long GetTopLevel() => CurrentPlayerInfo.TopLevel;

    public static void SetCurrentLevel(long level)
    {
        var info = CurrentPlayerInfo;
        if (level < 1)
        {
            MyDebug.LogException(new ArgumentException("Level can't be less than 1"));
            level = 1;
        }

        if (level == info.CurrentLevel) return;
        var old = info.CurrentLevel;
        info.CurrentLevel = level;
        MyDebug.Verbose($"SetCurrentLevel: {level}");
        if (level > info.TopLevel) info.TopLevel = level;
        OnCurrentLevelChanged?.Invoke(old, level);
        Save();
    }

    /// <summary>Game over and restart: no snapshots, level 1, and the best score carried into the next game.</summary>
    public static void ResetProgress()
    {
        ResetSnapshots();
        SetCurrentLevel(1);
        SetScore(CurrentPlayerInfo.TopScore);
        OnProgressReset?.Invoke();
        Save();
    }

    public static void IncreasePlayerMoveCount()
    {
        var info = CurrentPlayerInfo;
        ThisSessionMovementCount++;
        info.playerMoveCount++;
        OnPlayerMoveCountChange?.Invoke();
        Save();
    }

    public static int GetPlayerMoveCount() => CurrentPlayerInfo.playerMoveCount;

    /// <summary>Counts the blocks of a merged chain, in total and in the current leaderboard week.</summary>
    public static void RecordMergeCount(int mergedBlocks)
    {
        var info = CurrentPlayerInfo;
        info.blocksMergeCount += mergedBlocks;
        var week = info.MergeCountWeeklyData;
        if (week == null) info.MergeCountWeeklyData = week = new MergeCountWeeklyData { mergeCount = mergedBlocks };
        else week.mergeCount = WeekStillCounts(week) ? week.mergeCount + mergedBlocks : mergedBlocks;
        week.nextReset = PlayerInfoLinks.ComingWeeklyReset?.Invoke() ?? 0;
        Save();
    }

    public static int GetMergeCountWeeklyData()
    {
        var week = CurrentPlayerInfo.MergeCountWeeklyData;
        return week != null && WeekStillCounts(week) ? week.mergeCount : 0;
    }

    // The device's week may end before the server's: a stored week also counts while a cached server reset, less
    // than a day after the stored one, is still ahead. A server reset a day or more after the stored one belongs to a
    // later week, so the stored week is over, however far back the phone's clock is set.
    static bool WeekStillCounts(MergeCountWeeklyData week)
    {
        var server = PlayerInfoLinks.CachedServerWeeklyReset?.Invoke() ?? 0;
        if (server > 0 && server - week.nextReset >= 86_400) return false;
        var now = UnixNow();
        if (now < week.nextReset) return true;
        return server > 0 && now < server;
    }

    static long UnixNow() => Clock.UtcNow.Subtract(DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerSecond;

    /// <summary>
    /// Adds the whole seconds played since the later of the last recording and <paramref name="gameStartTime"/>, both
    /// seconds of the frame clock: the phone's clock may be set back or jump with daylight saving, frames never do. A
    /// total below zero, which only the wall-clock reckoning of earlier versions made, starts again from zero.
    /// </summary>
    public static void RecordGameplayTime(double gameStartTime)
    {
        var info = CurrentPlayerInfo;
        var start = LastGameplayRecordedTime is { } last && last >= gameStartTime ? last : gameStartTime;
        var now = Time.UnscaledNow;
        info.TotalGamePlayTime = Math.Max(0, info.TotalGamePlayTime) + (long)Math.Max(0, now - start);
        LastGameplayRecordedTime = now;
        Save();
    }

    public static long GetTotalGameplayTime() => CurrentPlayerInfo.TotalGamePlayTime;

    public static void SetTutorialPassingState(bool passed)
    {
        CurrentPlayerInfo.IsTutorialPassed = passed;
        Save();
    }

    public static bool GetTutorialPassingState() => CurrentPlayerInfo.IsTutorialPassed;

    public static void SetDailyRewardClaimDate(DateTime date)
    {
        var info = CurrentPlayerInfo;
        MyDebug.Verbose("SetDailyRewardClaimDate: " + date);
        info.LastDailyRewardClaimDate = date.Ticks;
        Save();
    }

    public static DateTime GetDailyRewardClaimDate()
    {
        var ticks = CurrentPlayerInfo.LastDailyRewardClaimDate;
        MyDebug.Verbose("GetDailyRewardClaimDate: " + ticks);
        return FromTicks(ticks);
    }

    public static void SetDailyRewardStrike(int strike)
    {
        var info = CurrentPlayerInfo;
        info.DailyRewardStrike = strike;
        info.LongestStreak = Math.Max(info.LongestStreak, strike);
        Save();
    }

    public static int GetDailyRewardStrike()
    {
        var strike = CurrentPlayerInfo.DailyRewardStrike;
        MyDebug.Verbose("GetDailyRewardStrike: " + strike);
        return strike;
    }

    public static void SetTempBonusCurrency(int amount)
    {
        CurrentPlayerInfo.BonusTempCurrency = amount;
        Save();
    }

    public static int GetTempBonusCurrency() => CurrentPlayerInfo.BonusTempCurrency;

    /// <summary>Moves the next bonus level on by <paramref name="levels"/>.</summary>
    public static void SetNextBonusLevel(int levels)
    {
        CurrentPlayerInfo.nextBonusLevel += levels;
        Save();
    }

    public static int GetNextBonusLevel() => CurrentPlayerInfo.nextBonusLevel;

    public static int GetRank() => CurrentPlayerInfo.Rank;

    // Stored ticks come from outside as well (cloud copies); out-of-range ones read as the nearest valid time.
    static DateTime FromTicks(long ticks) => new(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Local);
}
