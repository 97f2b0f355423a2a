namespace Quillmoor.RemoteConfig.Models.TapsellPlusConfig;

/// <summary>Fixed impression revenues reported for the Tapsell Plus network.</summary>
public sealed class TapsellPlusConfig : IRemoteModel
{
    public bool trackILRDWithRate;
    public string? ilrdCurrency = "IRR";
    public float revenuePerRewardedImpression;
    public float revenuePerInterstitialImpression;
}
