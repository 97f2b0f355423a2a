using Quillmoor.RemoteConfig.Models.AdsConfig;

namespace Ads;

/// <summary>
/// The game's snapshot of the remote ads configuration: read once, at this class's first use in the run (normally
/// while the player record is built, before this run's configuration arrives), and never changed in the run. So a
/// run plays by the values an earlier run stored, or by the defaults on the first run.
/// </summary>
public static class RulesConstants
{
    public static readonly int SessionCoeffToShowOpenAd;
    public static readonly double IVInGameplayCooldownSeconds;
    public static readonly int MovementsToShowADBreak;
    public static readonly int MinutesBeforeStartShowingInterstitial;
    public static readonly int InterstitialsToShowNoAdsSpecialInitValue;
    public static readonly int InterstitialsToShowNoAdsSpecialSecondValue;
    public static readonly int MoveThresholdToShowStarterPack;
    public static readonly long PlayTimeThresholdToShowSpecialPackInitValue;
    public static readonly int GemsThresholdToOfferSpecialGemsPack;
    public static readonly int SessionsToShowSpecialGems;
    public static readonly int SessionsToShowSpecialGemsSecondValue;
    public static readonly int MovementThresholdToShowGemsSpecial;
    public static readonly double AdCardPrizeDivider;
    public static readonly int AdBreakReward;

    /// <summary>Takes the rules now, unless they were taken already in this run.</summary>
    public static void Take() { }

    // An explicit static constructor fixes the moment of reading to the first use; field initialisers alone may
    // run earlier, before the stored configuration is in place.
    static RulesConstants()
    {
        var c = AdsConfigPlayerPrefs.CurrentInstance;
        SessionCoeffToShowOpenAd = c.sessionCoeffToShowOpenAd;
        IVInGameplayCooldownSeconds = c.ivInGameplayCooldownSeconds;
        MovementsToShowADBreak = c.movementsToShowADBreak;
        MinutesBeforeStartShowingInterstitial = c.minutesBeforeStartShowingInterstitial;
        InterstitialsToShowNoAdsSpecialInitValue = c.interstitialsToShowNoAdsSpecialInitValue;
        InterstitialsToShowNoAdsSpecialSecondValue = c.interstitialsToShowNoAdsSpecialSecondValue;
        MoveThresholdToShowStarterPack = c.moveThresholdToShowStarterPack;
        PlayTimeThresholdToShowSpecialPackInitValue = c.playTimeThresholdToShowSpecialPackInitValue;
        GemsThresholdToOfferSpecialGemsPack = c.gemsThresholdToOfferSpecialGemsPack;
        SessionsToShowSpecialGems = c.sessionsToShowSpecialGems;
        SessionsToShowSpecialGemsSecondValue = c.sessionsToShowSpecialGemsSecondValue;
        MovementThresholdToShowGemsSpecial = c.movementThresholdToShowGemsSpecial;
        AdCardPrizeDivider = c.adCardPrizeDivider;
        AdBreakReward = c.adBreakReward;
    }
}
