namespace Quillmoor.Ads.Services.Data;

/// <summary>One paid impression and what it earned.</summary>
public sealed class AdIlrdMetaData(IAdService? mediation, AdType adType) : AdEventMetaData(mediation, adType, AdError.None)
{
    /// <summary>The network that served the impression.</summary>
    public string? ADNetwork { get; set; }

    public string? ADUnitName { get; set; }

    /// <summary>Absent when the network does not tell.</summary>
    public double? Revenue { get; set; }

    /// <summary>A currency code such as "USD" or "IRR".</summary>
    public string? Currency { get; set; }

    public PriceAccuracy PriceAccuracy { get; set; }

    public override Dictionary<string, object?> ToDictionary()
    {
        var map = base.ToDictionary();
        map["ad_source"] = ADNetwork;
        map["ad_unit_name"] = ADUnitName;
        map["value"] = Revenue;
        map["currency"] = Currency;
        map["precision"] = PriceAccuracy.ToString();
        return map;
    }
}
