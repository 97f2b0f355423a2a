namespace Quillmoor.Ads.Services.Data;

/// <summary>One thing that happened to an ad, as an adapter reports it on the bus.</summary>
public class AdEventMetaData(IAdService? mediation, AdType adType, AdError adError)
{
    public IAdService? Mediation { get; } = mediation;
    public AdType AdType { get; } = adType;
    public AdError AdError { get; } = adError;

    /// <summary>The analytics fields of the record, in the order analytics shows them.</summary>
    public virtual Dictionary<string, object?> ToDictionary()
    {
        var map = new Dictionary<string, object?>
        {
            ["ad_format"] = AdType.ToString(),
            ["ad_platform"] = Mediation?.FriendlyName ?? "Unknown",
            ["ad_placement_custom"] = GetCurrentAdPlace(AdType).ToString(),
        };
        if (AdError != AdError.None) map["ad_error_custom"] = AdError.ToString();
        return map;
    }

    /// <summary>The place of the ad of this type in progress; banners sit at the bottom.</summary>
    public static AdPlace GetCurrentAdPlace(AdType type) => type switch
    {
        AdType.Interstitial => AdManager.LastInterstitialAdPlace,
        AdType.Rewarded => AdManager.LastRewardedAdPlace,
        AdType.Banner => AdPlace.BottomBanner,
        _ => AdPlace.Unknown,
    };

    public override string ToString() => $"{AdType} from {Mediation?.FriendlyName ?? "Unknown"}" + (AdError == AdError.None ? "" : $" ({AdError})");
}
