using System.Globalization;
using Engine;
using Quillmoor.Analytics;
using AnalyticsFacade = Scripts.Analytics.Analytics;

namespace Quillmoor.PlayerInfo;

/// <summary>The removal of ads, the shop's special offers and their countdowns, campaigns and the purchase history.</summary>
public static partial class PlayerInfoHandler
{
    static readonly TimeSpan SpecialOfferWindow = TimeSpan.FromHours(1);
    static readonly TimeSpan StarterKitWindow = TimeSpan.FromHours(168);

    public static void SetNoAdsPurchased()
    {
        var info = CurrentPlayerInfo;
        info.noAdsPurchased = true;
        AnalyticsFacade.SendNoAdsSourceEvent(1, "purchase", "noAds");
        PlayerInfoLinks.AdsPurchased?.Invoke();
        Save();
    }

    public static bool GetIsNoAdsPurchased() => CurrentPlayerInfo.noAdsPurchased;

    /// <summary>Marks the special no-ads offer as shown at <paramref name="ticks"/>; 0 ends its window at once.</summary>
    public static void SetLastNoAdsProductShowed(long ticks)
    {
        CurrentPlayerInfo.lastNoAdsProductShowedDate = ticks;
        Save();
    }

    public static void SetLastSpecialGemsProductShowed(long ticks)
    {
        CurrentPlayerInfo.lastSpecialGemsProductShowedDate = ticks;
        Save();
    }

    public static void SetLastStarterProductShowed(long ticks)
    {
        CurrentPlayerInfo.lastStarterProductShowedDate = ticks;
        Save();
    }

    /// <summary>Time left of the special no-ads offer's window, never more than the window; negative once it has passed, zero when never shown.</summary>
    public static TimeSpan GetRemainingNoAdsSpecialTime() => TimeLeft(CurrentPlayerInfo.lastNoAdsProductShowedDate, SpecialOfferWindow);

    public static TimeSpan GetRemainingSpecialGemsProductTime() => TimeLeft(CurrentPlayerInfo.lastSpecialGemsProductShowedDate, SpecialOfferWindow);

    public static TimeSpan GetStarterKitTimeSpan() => TimeLeft(CurrentPlayerInfo.lastStarterProductShowedDate, StarterKitWindow);

    public static bool IsStarterTimePassed()
    {
        var shown = CurrentPlayerInfo.lastStarterProductShowedDate;
        return shown > 0 && TimeLeft(shown, StarterKitWindow) < TimeSpan.Zero;
    }

    // In ticks, so that a stored time at the far end of the calendar cannot overflow the date type. A shown time
    // ahead of the clock (a clock set back since) leaves at most the whole window; the stored time stays as it is.
    static TimeSpan TimeLeft(long shownTicks, TimeSpan window) =>
        shownTicks <= 0 ? TimeSpan.Zero : TimeSpan.FromTicks(Math.Min(window.Ticks, FromTicks(shownTicks).Ticks + window.Ticks - Clock.Now.Ticks));

    public static int GetNoAdsSpecialCountDown() => CurrentPlayerInfo.RemainingInterstitialToShowNoAdsSpecial;

    public static void SetNoAdsSpecialCountDown(int interstitials)
    {
        CurrentPlayerInfo.RemainingInterstitialToShowNoAdsSpecial = interstitials;
        Save();
    }

    /// <summary>Counts a closed interstitial towards the special no-ads offer, unless its window is running.</summary>
    internal static void DecrementNoAdsSpecialCountDown()
    {
        var info = CurrentPlayerInfo;
        if (info.RemainingInterstitialToShowNoAdsSpecial <= 0 || GetRemainingNoAdsSpecialTime() > TimeSpan.Zero) return;
        info.RemainingInterstitialToShowNoAdsSpecial--;
        Save();
    }

    public static int GetRemainingSessionsToShowSpecialGemsProduct() => CurrentPlayerInfo.RemainingSessionsToShowSpecialGems;

    public static void SetSessionsToShowSpecialGemsProduct(int sessions)
    {
        CurrentPlayerInfo.RemainingSessionsToShowSpecialGems = sessions;
        Save();
    }

    // Runs once per process, when the record is loaded.
    static void DecrementSessionToShowSpecialGemsProduct()
    {
        var info = CurrentPlayerInfo;
        if (info.RemainingSessionsToShowSpecialGems <= 0 || GetRemainingSpecialGemsProductTime() > TimeSpan.Zero) return;
        info.RemainingSessionsToShowSpecialGems--;
        Save();
    }

    public static long GetTotalGameplayTimeToShowSpecial() => CurrentPlayerInfo.GamePlayTimeToShowSpecialGemsProduct;

    public static void SetTotalGamePlayToShowSpecialGemsProduct(int seconds)
    {
        CurrentPlayerInfo.GamePlayTimeToShowSpecialGemsProduct = seconds;
        Save();
    }

    public static void SetStarterKitExpire(bool expired)
    {
        var info = CurrentPlayerInfo;
        if (info.isStarterProductExpired == expired) return;
        info.isStarterProductExpired = expired;
        Save();
    }

    public static bool GetStarterKitExpire() => CurrentPlayerInfo.isStarterProductExpired;

    public static void PurchaseSpecialGemsProduct()
    {
        CurrentPlayerInfo.SpecialGemsPurchased = true;
        Save();
    }

    public static bool GetIsSpecialGemsPurchased() => CurrentPlayerInfo.SpecialGemsPurchased;

    /// <summary>Records a campaign met, or sets the flags it brings on the stored entry; flags are never cleared.</summary>
    public static void SetOccasionalOfferHistory(OccasionalOfferHistory? entry)
    {
        if (entry == null) return;
        var history = CurrentPlayerInfo.occasionalOfferHistory;
        var stored = history.Find(h => h.campaignId == entry.campaignId);
        if (stored == null)
        {
            history.Add(entry);
            Save();
            return;
        }

        var changed = false;
        if (entry.isPurchased && !stored.isPurchased) stored.isPurchased = changed = true;
        if (entry.popUpSeen && !stored.popUpSeen) stored.popUpSeen = changed = true;
        if (changed) Save();
    }

    public static OccasionalOfferHistory? GetOccasionalOfferHistory(int campaignId) =>
        CurrentPlayerInfo.occasionalOfferHistory.Find(h => h.campaignId == campaignId);

    /// <summary>How many credited purchases are remembered: far more than a store ever leaves unsettled.</summary>
    public const int CreditedPurchasesKept = 100;

    /// <summary>Whether the purchase with that store key was credited already.</summary>
    public static bool IsPurchaseCredited(string key) => CurrentPlayerInfo.creditedPurchases?.Contains(key) == true;

    /// <summary>
    /// Remembers that the purchase with that store key is credited. Call it in the scope of the save that credits
    /// it (<see cref="BatchSaves"/>), so that the payout and this note are stored together.
    /// </summary>
    public static void NoteCreditedPurchase(string key)
    {
        var keys = CurrentPlayerInfo.creditedPurchases ??= [];
        if (keys.Contains(key)) return;
        keys.Add(key);
        if (keys.Count > CreditedPurchasesKept) keys.RemoveRange(0, keys.Count - CreditedPurchasesKept);
        Save();
    }

    public static void RecordPurchase(IRecordedProduct? product)
    {
        var info = CurrentPlayerInfo;
        if (product == null)
        {
            MyDebug.LogWarning("RecordPurchase called with null product");
            return;
        }

        if (string.IsNullOrEmpty(product.Price))
        {
            MyDebug.LogException(new ArgumentException("Product price is null or empty for product: " + product.Id));
            return;
        }

        if (PriceText.Amount(product.Price, NumberStyles.Any) is not { } price)
        {
            MyDebug.LogException(new ArgumentException("Failed to parse product price: '" + product.Price + "' for product: " + product.Id));
            price = 0;
        }

        info.PurchaseHistory ??= [];
        info.PurchaseHistory.Add(new PurchaseHistory
        {
            productId = product.Id,
            purchaseDateTicks = Clock.Now.Ticks,
            price = price,
            currency = product.CurrencyCode,
        });
        Save();
    }

    public static int GetTotalPurchaseTimes() => CurrentPlayerInfo.PurchaseHistory?.Count ?? 0;

    /// <summary>The sum of the prices paid in <paramref name="currencyCode"/> (compared exactly).</summary>
    public static double GetTotalPurchaseAmount(string currencyCode) =>
        CurrentPlayerInfo.PurchaseHistory?.Where(p => p.currency == currencyCode).Sum(p => p.price) ?? 0;
}
