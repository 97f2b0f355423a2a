namespace Quillmoor.Ads.Tools;

/// <summary>The ad manager's two pacing values; −1 (off) until the game starts the ads and copies its rules in.</summary>
public static class RulesConstants
{
    /// <summary>Every this many sessions open with an interstitial; below 1, never.</summary>
    public static int SessionCoeffToShowOpenAd = -1;

    /// <summary>Seconds after an interstitial before the next may show; 0 or less, no pause.</summary>
    public static double IVInGameplayCooldownSeconds = -1;
}
