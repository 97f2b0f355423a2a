using Engine;
using Quillmoor.Analytics;
using AnalyticsFacade = Scripts.Analytics.Analytics;

namespace Quillmoor.PlayerInfo;

/// <summary>The gem balance and unlimited-gem time.</summary>
public static partial class PlayerInfoHandler
{
    public const string NotEnoughGemsTerm = "Msg/NotEnoughGems";

    /// <summary>Raised with the old and the new balance on every balance change.</summary>
    public static event Action<int, int>? OnCurrencyChange;

    /// <summary>Raised with the time left when unlimited gems start.</summary>
    public static event Action<TimeSpan>? onUnlimitGemStarted;

    /// <summary>The gem balance; a stored balance below zero (an edited or damaged record) counts as none.</summary>
    public static int GetBalance() => Math.Max(0, CurrentPlayerInfo.Currency);

    public static void EarnCurrency(int amount, string reason, string source)
    {
        var info = CurrentPlayerInfo;
        AnalyticsFacade.SendGemSourceEvent(amount, reason, source);
        if (amount > 0) info.TotalGemEarnTimes++;
        SetCurrency((long)GetBalance() + amount);
    }

    /// <summary>
    /// Pays <paramref name="value"/> gems and then runs <paramref name="action"/>. Without enough gems (and no unlimited
    /// gems) the player is warned, nothing changes and false is returned. While unlimited gems run nothing is deducted.
    /// A charge below zero would pay the player: it is logged and charges nothing.
    /// </summary>
    public static bool SpendCurrency(int value, string reason, string source, Action? action = null)
    {
        var info = CurrentPlayerInfo;
        var unlimited = IsUnlimitGem();
        if (value < 0)
        {
            MyDebug.LogWarning($"A charge of {value} gems ({reason}, {source}) pays nothing out; it is charged as 0.");
            value = 0;
        }

        var balance = GetBalance();
        if (balance < value && !unlimited)
        {
            PlayerInfoLinks.ShowWarningTerm?.Invoke(NotEnoughGemsTerm);
            return false;
        }

        if (!unlimited)
        {
            if (value > 0)
            {
                AnalyticsFacade.SendGemSinkEvent(value, reason, source);
                info.TotalGemSpendTimes++;
            }

            SetCurrency((long)balance - value);
        }

        action?.Invoke();
        return true;
    }

    /// <summary>Stores a balance, which stops at 0 and at the largest 32-bit number instead of wrapping.</summary>
    static void SetCurrency(long sum)
    {
        var info = CurrentPlayerInfo;
        var old = GetBalance();
        var amount = (int)Math.Clamp(sum, 0, int.MaxValue);
        info.Currency = amount;
        MyDebug.Verbose($"SetCurrency: {amount}");
        OnCurrencyChange?.Invoke(old, amount);
        Save();
    }

    public static bool IsUnlimitGem() => GetUnlimitGemExpireDate() > Clock.Now;

    /// <summary>Unlimited gems run until <paramref name="end"/>, replacing any end set before.</summary>
    public static void SetUnlimitGemExpireDate(DateTime end)
    {
        var info = CurrentPlayerInfo;
        info.unlimitGemExpireDate = end.Ticks;
        var left = end - Clock.Now;
        var minutes = (int)left.TotalMinutes;
        AnalyticsManager.DesignEvent(new Dictionary<string, object?> { ["duration"] = minutes }, ["unlimited_gems", "start"]);
        onUnlimitGemStarted?.Invoke(left);
        Save();
    }

    public static DateTime GetUnlimitGemExpireDate() => FromTicks(CurrentPlayerInfo.unlimitGemExpireDate);

    /// <summary>The rewarded ad's reward earned and not yet paid, or null.</summary>
    public static EarnedAdReward? GetEarnedAdReward() => CurrentPlayerInfo.earnedAdReward;

    /// <summary>Stores the reward a rewarded ad's network reported earned (null: none waits) and saves it.</summary>
    public static void SetEarnedAdReward(EarnedAdReward? reward)
    {
        CurrentPlayerInfo.earnedAdReward = reward;
        Save();
    }

    public static int TotalGemSpendTimes() => CurrentPlayerInfo.TotalGemSpendTimes;

    public static int TotalGemEarnTimes() => CurrentPlayerInfo.TotalGemEarnTimes;
}
