namespace Ads;

/// <summary>The ad networks' keys and placements: settings of the build, replaced by the host.</summary>
public static class AdNetworkSettings
{
    public static string TapsellKey { get; set; } = "glintrow-tapsell-key";
    public static string TapsellRewardedZone { get; set; } = "gl-rewarded";
    public static string TapsellInterstitialZone { get; set; } = "gl-interstitial";
    public static string TapsellRewardedAsInterstitialZone { get; set; } = "gl-rewarded-iv";
    public static string TapsellBannerZone { get; set; } = "gl-banner";
    public static string TapsellNativeZone { get; set; } = "gl-native";
    public static bool TapsellRewardedAsInterstitial { get; set; }

    /// <summary>Devices that get the networks' test ads while debug mode is on.</summary>
    public static List<string> TestDeviceIds { get; set; } =
    [
        "3F2A9C41D7E84B0F9A61C2E5D8B7F403", "A94E07B2C5D1483E8F2B6A90C7D13E5F", "5C1D8E2F9B0A4763A1E9F4C28D6B0A71",
        "E07B3A9D2C6F41858B9E0D4A7C2F6E13", "7d2c9e4a1b8f4c06a3e5d9b2f1c8e740", "0b9a6e3d5c2f4e7198a4c1d6f3e2b5a9",
    ];

    /// <summary>The attribution event of an announced ad break.</summary>
    public static string AdBreakToken { get; set; } = "adbrk1";
}
