/*
 * Selects the public event, placement and analytics names of ad records.
 */
namespace Quillmoor.Ads.Services.Data;

public enum AdType
{
    Undefined = 0,
    Interstitial = 1,
    Rewarded = 2,
    Banner = 3,
    Unknown = 4,
    Native = 5,
    Splash = 6,
}
