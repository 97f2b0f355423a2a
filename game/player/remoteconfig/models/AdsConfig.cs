/*
 * Holds the coded defaults for ad pacing and offer thresholds as plain fields;
 * AdsConfigPlayerPrefs hands out the current model and replaces it on Save.
 */
namespace Quillmoor.RemoteConfig.Models.AdsConfig;

/// <summary>Ad pacing and the thresholds of the shop's ad-related offers.</summary>
public sealed class AdsConfig : IRemoteModel
{
    public int sessionCoeffToShowOpenAd = -1;
    public double ivInGameplayCooldownSeconds = 120;
    public int movementsToShowADBreak = 20;
    /// <summary>
    /// In minutes, unlike the cooldown above in seconds: 1 here is 60 seconds, while the cooldown
    /// of 120 is two minutes.
    /// </summary>
    public int minutesBeforeStartShowingInterstitial = 1;
    public int interstitialsToShowNoAdsSpecialInitValue = 15;
    public int interstitialsToShowNoAdsSpecialSecondValue = 25;
    public int moveThresholdToShowStarterPack = 40;
    public long playTimeThresholdToShowSpecialPackInitValue = 180;
    public int gemsThresholdToOfferSpecialGemsPack = 200;
    public int sessionsToShowSpecialGems = -1;
    public int sessionsToShowSpecialGemsSecondValue = 3;
    public int movementThresholdToShowGemsSpecial = 1;
    public double adCardPrizeDivider = 3;
    public int adBreakReward = 5;
    public bool enableNativeBanner;
}
