namespace Quillmoor.Kelp.Advertisement.Data;

/// <summary>The house ads' shared enumerations; member names are part of the wire format and of log texts.</summary>
public static class Constants
{
    public enum AdFormat { banner = 0, interstitial = 1, rewarded = 2 }

    public enum AssetType { image = 0, video = 1, header_text = 2, description_text = 3, button_text = 4, logo = 5 }

    public enum SelectionReason { performance_optimized = 0, only_eligible = 1, round_robin = 2, random = 3 }

    public enum AdError
    {
        None = 0,
        Unknown = 1,
        NoFill = 2,
        NetworkError = 3,
        InternalError = 4,
        InvalidRequest = 5,
        Timeout = 6,
        AdAlreadyLoaded = 7,
        AdNotReady = 8,
        AdClosedByUser = 9,
    }

    /// <summary>Declared for callers; no house-ad operation takes one.</summary>
    public enum AdPosition { TopCenter = 0, MiddleCenter = 1, BottomCenter = 2 }

    /// <summary>Where relative creative addresses are resolved: the backend's region base (scheme and host).</summary>
    public static string AssetsBaseDomain => Core.Data.DataUtils.GetRegionDomain();
}
