/*
 * Decides when each time-limited offer may be shown, opens its window, announces it through static
 * events and hides it when its time runs out. UpdateSpecialPacksState runs one show handler per
 * offer; each checks the game state and eligibility, raises the trigger event if a pop-up is due,
 * then the show event, and starts a countdown. The countdown ends in the matching hide handler,
 * which announces the hide. Three offers take their window from a start time stamped in the player
 * record, while the campaign takes its window from the configuration.
 */
using System.Globalization;
using Ads;
using Engine;
using Engine.Scheduling;
using Glintrow.UI;
using Quillmoor.Analytics;
using Quillmoor.IAP.Models;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.SpecialOffersConfig;

namespace Components;

public enum PopupType { None = 0, StarterKit = 1, SpecialOffer = 2, SpecialGems = 3 }

/// <summary>
/// The time-limited offers: the starter kit, the special no-ads pack, the special gem pack and the occasional
/// campaign. Their windows and counters live in the player record; a window's pop-up opens once, its show event on
/// every evaluation that finds it live.
/// </summary>
public sealed partial class ShopHandler
{
    /// <summary>
    /// The time is what was left when the value was made; it does not tick down by itself.
    /// </summary>
    public readonly record struct ProductWithTimeSpan(ProductModel? Product, TimeSpan TimeSpan);

    /// <summary>
    /// Can be raised many times for one window, so a listener must accept repeats for a product it
    /// already shows.
    /// </summary>
    public static event Action<ProductWithTimeSpan>? OnTimeLimitedProductShow;
    public static event Action<ProductModel?>? OnTimeLimitedProductHide;
    /// <summary>
    /// Raised for a pop-up, before the show event of the same evaluation. The no-ads pack, the gem
    /// pack and the campaign all pass SpecialOffer here, so the product is what tells them apart.
    /// </summary>
    public static event Action<ProductWithTimeSpan, PopupType>? OnTimeLimitedProductTriggered;

    /// <summary>
    /// The products on offer. While one is null its eligibility check fails, so its offer is not
    /// evaluated further. The public properties below hold what was last announced, together with
    /// the time left.
    /// </summary>
    static ProductModel? _noAdsSpecialProduct, _starterKitProduct, _specialGemsProduct, _occasionalSpecialOffersProduct;
    /// <summary>
    /// One running countdown per offer, kept so that a new evaluation replaces it instead of adding
    /// a second hide.
    /// </summary>
    static Routine? noAdsCountdown, starterCountdown, gemsCountdown, occasionalCountdown;

    public static ProductWithTimeSpan StarterKitProduct { get; private set; }
    public static ProductWithTimeSpan NoAdsSpecialProduct { get; private set; }
    public static ProductWithTimeSpan SpecialGemsProduct { get; private set; }
    public static ProductWithTimeSpan OccasionalSpecialOffersProduct { get; private set; }

    static OccasionalSpecialOfferData? OccasionalOffer => SpecialOffersPlayerPrefs.CurrentInstance?.occasionalSpecialOffersData;

    // ----- eligibility -----

    public static bool CanShowNoAdsSpecial()
    {
        if (_noAdsSpecialProduct == null || PlayerInfoHandler.GetIsNoAdsPurchased()) return false;
        // An open window keeps the offer visible whatever the counter says. With no window, a new
        // one may open only when the counter stands at exactly 0; opening it sets the counter anew
        // in HandleNoAdsSpecialShow.
        if (PlayerInfoHandler.GetRemainingNoAdsSpecialTime() > TimeSpan.Zero) return true;
        return PlayerInfoHandler.GetNoAdsSpecialCountDown() == 0;
    }

    public static bool CanShowStarterPack()
    {
        if (_starterKitProduct == null) return false;
        // This check can write: a starter window that has run out is marked expired in the record,
        // and the next line then already refuses it. Expiry wins over the move count.
        if (PlayerInfoHandler.IsStarterTimePassed()) PlayerInfoHandler.SetStarterKitExpire(true);
        if (PlayerInfoHandler.GetStarterKitExpire()) return false;
        return PlayerInfoHandler.GetPlayerMoveCount() >= RulesConstants.MoveThresholdToShowStarterPack;
    }

    public static bool CanShowSpecialGemsProduct()
    {
        if (_specialGemsProduct == null || PlayerInfoHandler.GetIsSpecialGemsPurchased()) return false;
        // An open window is enough by itself. Otherwise any one of three conditions opens a new
        // one: no sessions left to wait and enough moves in this session, a balance below the
        // threshold, or enough total play time.
        if (PlayerInfoHandler.GetRemainingSpecialGemsProductTime() > TimeSpan.Zero) return true;
        if (PlayerInfoHandler.GetRemainingSessionsToShowSpecialGemsProduct() == 0 &&
            PlayerInfoHandler.ThisSessionMovementCount >= RulesConstants.MovementThresholdToShowGemsSpecial) return true;
        if (PlayerInfoHandler.GetBalance() < RulesConstants.GemsThresholdToOfferSpecialGemsPack) return true;
        var threshold = PlayerInfoHandler.GetTotalGameplayTimeToShowSpecial();
        // A threshold of -1 turns the play-time condition off. Opening a window stores -1, so play
        // time does not open the next one unless a new threshold is set.
        return threshold != -1 && PlayerInfoHandler.CurrentPlayerInfo.TotalGamePlayTime > threshold;
    }

    public static bool CanShowOccasionalSpecialOffers(OccasionalSpecialOfferData? offer)
    {
        if (_occasionalSpecialOffersProduct == null || offer == null || !offer.enabled) return false;
        if (offer.canBuyOnce && PlayerInfoHandler.GetOccasionalOfferHistory(offer.campaignId)?.isPurchased == true) return false;
        // Times that cannot be read make the campaign ineligible; the warning shows why it stays
        // hidden.
        if (!TryReadTimes(offer, out var start, out var end))
        {
            MyDebug.LogWarning("CanShowOccasionalSpecialOffers: Failed to parse startTime or endTime.");
            return false;
        }

        var now = Clock.UtcNow;
        // Both ends are inclusive: a campaign from 10:00 to 12:00 is still live at exactly
        // 12:00:00.
        return now >= start && now <= end;
    }

    /// <summary>
    /// The bare window test, used while the catalogue is built. Unlike
    /// CanShowOccasionalSpecialOffers it needs no product and logs nothing when a time is
    /// unreadable.
    /// </summary>
    static bool IsLive(OccasionalSpecialOfferData offer) =>
        TryReadTimes(offer, out var start, out var end) && Clock.UtcNow >= start && Clock.UtcNow <= end;

    /// <summary>Reads the campaign's times; a time with a zone is converted to UTC, one without is taken as UTC.</summary>
    static bool TryReadTimes(OccasionalSpecialOfferData offer, out DateTime start, out DateTime end)
    {
        end = default;
        // The single & reads the end time even when the start fails, so both results are filled
        // and the answer is true only if both parsed.
        return TryReadUtc(offer.startTime, out start) & TryReadUtc(offer.endTime, out end);
    }

    static bool TryReadUtc(string? text, out DateTime utc)
    {
        // For example, 12:00+02:00 gives 10:00 UTC, while 12:00 without a zone stays 12:00 UTC.
        // Null or unreadable text returns false and leaves the minimum date.
        var ok = DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc);
        utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        return ok;
    }

    /// <summary>
    /// Offers are evaluated only in these two states, so no window opens and no pop-up is raised in
    /// any other.
    /// </summary>
    public static bool IsInProperGameState() => GameStateObserver.CurrentState is GameState.None or GameState.Idle;

    // ----- evaluation -----

    public static void UpdateSpecialPacksState()
    {
        // Each handler repeats this check because it is public and can be called alone; here it
        // spares the whole pass.
        if (!IsInProperGameState()) return;
        MyDebug.Verbose(" UpdateSpecialPacksState");
        HandleNoAdsSpecialShow();
        HandleStarterKitProductShow();
        HandleSpecialGemsProductShow();
        HandleOccasionalSpecialOffersProductShow();
    }

    public static void HandleNoAdsSpecialShow()
    {
        // This handler asks IsInitialized(), where the other three ask only for a living
        // controller.
        if (!IsInProperGameState() || !IsInitialized() || !CanShowNoAdsSpecial()) return;
        MyDebug.Verbose(" ShowNoAdsProduct");
        var left = PlayerInfoHandler.GetRemainingNoAdsSpecialTime();
        // No time left although the offer is eligible means that a new window starts now. Later
        // evaluations find time left, so they skip the trigger and the counter and only show the
        // offer again.
        var opened = left <= TimeSpan.Zero;
        if (opened)
        {
            PlayerInfoHandler.SetLastNoAdsProductShowed(Clock.Now.Ticks);
            // Read again after the stamp, because the first value was zero or less and would end
            // the countdown at once.
            left = PlayerInfoHandler.GetRemainingNoAdsSpecialTime();
        }

        NoAdsSpecialProduct = new ProductWithTimeSpan(_noAdsSpecialProduct, left);
        if (opened)
        {
            OnTimeLimitedProductTriggered?.Invoke(NoAdsSpecialProduct, PopupType.SpecialOffer);
            // Sets the wait for the next window, which CanShowNoAdsSpecial checks once this one
            // has closed.
            PlayerInfoHandler.SetNoAdsSpecialCountDown(RulesConstants.InterstitialsToShowNoAdsSpecialSecondValue);
        }

        OnTimeLimitedProductShow?.Invoke(NoAdsSpecialProduct);
        // Restarted at each evaluation with the time still left, so the end of the window does not
        // move.
        noAdsCountdown = Countdown(noAdsCountdown, left, HandleNoAdsSpecialHide);
    }

    public static void HandleStarterKitProductShow()
    {
        // CanShowStarterPack comes last, so its possible write to the record happens only in a
        // proper state with a living controller.
        if (!IsInProperGameState() || _instance.Alive() == null || !CanShowStarterPack()) return;
        MyDebug.Verbose(" ShowStarterProduct");
        var left = PlayerInfoHandler.GetStarterKitTimeSpan();
        var opened = left <= TimeSpan.Zero;
        // The stamp opens the window, and the time is then read again so that the product carries
        // its full length.
        if (opened)
        {
            PlayerInfoHandler.SetLastStarterProductShowed(Clock.Now.Ticks);
            left = PlayerInfoHandler.GetStarterKitTimeSpan();
        }

        StarterKitProduct = new ProductWithTimeSpan(_starterKitProduct, left);
        if (opened) OnTimeLimitedProductTriggered?.Invoke(StarterKitProduct, PopupType.StarterKit);
        OnTimeLimitedProductShow?.Invoke(StarterKitProduct);
        starterCountdown = Countdown(starterCountdown, left, HandleStarterProductHide);
    }

    public static void HandleSpecialGemsProductShow()
    {
        if (!IsInProperGameState() || _instance.Alive() == null || !CanShowSpecialGemsProduct()) return;
        MyDebug.Verbose(" ShowSpecialProduct");
        var left = PlayerInfoHandler.GetRemainingSpecialGemsProductTime();
        var opened = left <= TimeSpan.Zero;
        if (opened)
        {
            PlayerInfoHandler.SetLastSpecialGemsProductShowed(Clock.Now.Ticks);
            left = PlayerInfoHandler.GetRemainingSpecialGemsProductTime();
        }

        SpecialGemsProduct = new ProductWithTimeSpan(_specialGemsProduct, left);
        if (opened)
        {
            // Both waiting conditions are reset before the pop-up event, so a listener that asks
            // about eligibility sees the new values.
            PlayerInfoHandler.SetTotalGamePlayToShowSpecialGemsProduct(-1);
            PlayerInfoHandler.SetSessionsToShowSpecialGemsProduct(RulesConstants.SessionsToShowSpecialGemsSecondValue);
            OnTimeLimitedProductTriggered?.Invoke(SpecialGemsProduct, PopupType.SpecialOffer);
        }

        OnTimeLimitedProductShow?.Invoke(SpecialGemsProduct);
        gemsCountdown = Countdown(gemsCountdown, left, HandleSpecialGemsProductHide);
    }

    public static void HandleOccasionalSpecialOffersProductShow()
    {
        var offer = OccasionalOffer;
        if (!IsInProperGameState() || _instance.Alive() == null || !CanShowOccasionalSpecialOffers(offer)) return;
        MyDebug.Verbose(" ShowOccasionalSpecialOffersProduct");
        // The result can be ignored: the eligibility check above has already read the same times
        // successfully.
        TryReadTimes(offer!, out _, out var end);
        var left = end - Clock.UtcNow;
        var due = false;
        // A missing history also counts as unseen. The clock is read again after the eligibility
        // check, so a campaign that ends in between raises no pop-up.
        if (left > TimeSpan.Zero && PlayerInfoHandler.GetOccasionalOfferHistory(offer!.campaignId) is not { popUpSeen: true })
        {
            // Stored by campaign id, so the pop-up comes once per campaign and not once per
            // evaluation. It is written before the event, so an evaluation started by a listener
            // already finds it seen.
            PlayerInfoHandler.SetOccasionalOfferHistory(new OccasionalOfferHistory { campaignId = offer.campaignId, popUpSeen = true });
            due = true;
        }

        OccasionalSpecialOffersProduct = new ProductWithTimeSpan(_occasionalSpecialOffersProduct, left);
        if (due) OnTimeLimitedProductTriggered?.Invoke(OccasionalSpecialOffersProduct, PopupType.SpecialOffer);
        OnTimeLimitedProductShow?.Invoke(OccasionalSpecialOffersProduct);
        occasionalCountdown = Countdown(occasionalCountdown, left, HandleOccasionalSpecialOffersProductHide);
    }

    // A countdown in real time, replacing the offer's running one; disabling the controller stops it.
    static Routine? Countdown(Routine? running, TimeSpan left, Action hide)
    {
        // The old countdown stops even when there is no living controller to run a new one; the
        // result is then null.
        running?.Stop();
        var owner = _instance.Alive();
        if (owner == null) return null;
        // Whole seconds, rounded down and not below zero: 90.7 seconds left gives 90, and -3 gives
        // 0. The offer may thus hide up to a second before its window ends.
        return owner.Invoke(hide, (float)Math.Floor(Math.Max(0, left.TotalSeconds)), unscaled: true);
    }

    static void StopCountdowns()
    {
        // Only the timers go. No hide is announced and the record is untouched, so a later
        // evaluation can pick up a window that is still open.
        noAdsCountdown?.Stop();
        starterCountdown?.Stop();
        gemsCountdown?.Stop();
        occasionalCountdown?.Stop();
        noAdsCountdown = starterCountdown = gemsCountdown = occasionalCountdown = null;
    }

    // ----- hiding -----

    public static void HandleNoAdsSpecialHide()
    {
        // The countdown's callback. Like the three hide handlers after it, it logs and passes on
        // to the forced timeout, so running out and being cut short end the same way.
        MyDebug.Verbose(" HideNoAdsProduct");
        ForceTimeoutNoAdsSpecialProduct();
    }

    public static void HandleStarterProductHide()
    {
        MyDebug.Verbose(" HideStarterProduct");
        ForceTimeoutStarterProduct();
    }

    public static void HandleSpecialGemsProductHide()
    {
        MyDebug.Verbose(" HideSpecialGemsProduct");
        ForceTimeoutSpecialGemsProduct();
    }

    public static void HandleOccasionalSpecialOffersProductHide()
    {
        MyDebug.Verbose(" HideOccasionalSpecialOffersProduct");
        ForceTimeoutOccasionalSpecialOffersProduct();
    }

    // Hide is announced before the show time is cleared: clearing saves the record, which re-runs the evaluation,
    // and a listener must not see the old window shown again after its hide.
    public static void ForceTimeoutNoAdsSpecialProduct()
    {
        // Stopped first, so that the countdown cannot announce a second hide for this window.
        noAdsCountdown?.Stop();
        OnTimeLimitedProductHide?.Invoke(_noAdsSpecialProduct);
        PlayerInfoHandler.SetLastNoAdsProductShowed(0);
    }

    public static void ForceTimeoutStarterProduct()
    {
        starterCountdown?.Stop();
        OnTimeLimitedProductHide?.Invoke(_starterKitProduct);
        PlayerInfoHandler.SetLastStarterProductShowed(0);
    }

    public static void ForceTimeoutSpecialGemsProduct()
    {
        gemsCountdown?.Stop();
        OnTimeLimitedProductHide?.Invoke(_specialGemsProduct);
        PlayerInfoHandler.SetLastSpecialGemsProductShowed(0);
    }

    public static void ForceTimeoutOccasionalSpecialOffersProduct()
    {
        // There is no show time to clear, because the window comes from the campaign's own times.
        // The hide carries the product last announced, which is null if none was.
        occasionalCountdown?.Stop();
        OnTimeLimitedProductHide?.Invoke(OccasionalSpecialOffersProduct.Product);
    }

    // ----- language -----

    void OnLanguageChanged()
    {
        // Before any products have arrived there is nothing to translate or announce.
        if (_unverifiedProducts is not { Count: > 0 }) return;
        var specials = new[] { _starterKitProduct, _specialGemsProduct, _occasionalSpecialOffersProduct }.OfType<ProductModel>().ToList();
        // The models are changed in place, so products already announced carry the restored texts
        // when they are shown again below. Prices follow, and listeners are told only after both
        // steps.
        RestoreRemoteConfigLocalizations(_validatedNormalProducts);
        RestoreRemoteConfigLocalizations(specials);
        ReplacePriceAndCurrencyFromRemoteConfig(_validatedNormalProducts);
        ReplacePriceAndCurrencyFromRemoteConfig(specials);
        // Listeners get a new list, so adding or removing entries does not disturb the handler's
        // own; the products in it are the same objects.
        if (_validatedNormalProducts is { Count: > 0 }) productCatalogs?.Invoke([.. _validatedNormalProducts]);
        // Only offers announced before and still eligible are shown again. This refreshes their
        // texts without a pop-up or a new countdown.
        if (StarterKitProduct.Product != null && CanShowStarterPack()) OnTimeLimitedProductShow?.Invoke(StarterKitProduct);
        if (NoAdsSpecialProduct.Product != null && CanShowNoAdsSpecial()) OnTimeLimitedProductShow?.Invoke(NoAdsSpecialProduct);
        if (SpecialGemsProduct.Product != null && CanShowSpecialGemsProduct()) OnTimeLimitedProductShow?.Invoke(SpecialGemsProduct);
        if (OccasionalSpecialOffersProduct.Product != null && CanShowOccasionalSpecialOffers(OccasionalOffer)) OnTimeLimitedProductShow?.Invoke(OccasionalSpecialOffersProduct);
    }

    // ----- forcing (developer tools) -----

    public static void ForceShowStarterKitProduct()
    {
        // Skips the eligibility and state checks. The hour exists only in the announced value:
        // nothing is stamped in the record and no countdown starts.
        StarterKitProduct = new ProductWithTimeSpan(_starterKitProduct, TimeSpan.FromHours(1));
        OnTimeLimitedProductTriggered?.Invoke(StarterKitProduct, PopupType.StarterKit);
        OnTimeLimitedProductShow?.Invoke(StarterKitProduct);
    }

    public static void ForceShowSpecialNoAdsProduct()
    {
        NoAdsSpecialProduct = new ProductWithTimeSpan(_noAdsSpecialProduct, TimeSpan.FromHours(1));
        // Stamps the record as a real opening does, so the window then counts as open in later
        // evaluations, with its normal length instead of the announced hour.
        PlayerInfoHandler.SetLastNoAdsProductShowed(Clock.Now.Ticks);
        PlayerInfoHandler.SetNoAdsSpecialCountDown(RulesConstants.InterstitialsToShowNoAdsSpecialSecondValue);
        OnTimeLimitedProductTriggered?.Invoke(NoAdsSpecialProduct, PopupType.SpecialOffer);
        OnTimeLimitedProductShow?.Invoke(NoAdsSpecialProduct);
    }

    public static void ForceShowSpecialGemsProduct()
    {
        SpecialGemsProduct = new ProductWithTimeSpan(_specialGemsProduct, TimeSpan.FromHours(1));
        // Resets the same two conditions as a real opening, before the events are raised.
        PlayerInfoHandler.SetTotalGamePlayToShowSpecialGemsProduct(-1);
        PlayerInfoHandler.SetSessionsToShowSpecialGemsProduct(RulesConstants.SessionsToShowSpecialGemsSecondValue);
        OnTimeLimitedProductTriggered?.Invoke(SpecialGemsProduct, PopupType.SpecialOffer);
        OnTimeLimitedProductShow?.Invoke(SpecialGemsProduct);
    }

    public static void BuyForceOccasional()
    {
        var product = OccasionalSpecialOffersProduct.Product;
        // Hands the last announced campaign product straight to purchase processing, with a
        // purchase built here and not received from the store. Without a controller nothing
        // happens.
        _instance?.ProcessPurchase(new PurchaseModel { product = product, itemId = product?.id });
    }
}
