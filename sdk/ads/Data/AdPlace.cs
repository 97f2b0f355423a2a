namespace Quillmoor.Ads.Services.Data;

/// <summary>Where on screen an ad is shown, as analytics reports it.</summary>
public enum AdPlace
{
    BottomBanner = 0,
    Unknown = 1,
}
