using Quillmoor.Kelp.Core.Data;

namespace Quillmoor.Kelp.Purchasing;

public static class Constants
{
    /// <summary>The default payment API: the region's domain + "/api/iap".</summary>
    public static string ApiUrl => DataUtils.GetRegionDomain() + "/api/iap";
}
