/*
 * Describes a single timed shop campaign, whose default window lasts 24 hours and which stays off
 * until enabled is set.
 */
using Quillmoor.Kelp.Purchasing.Models;

namespace Quillmoor.RemoteConfig.Models.SpecialOffersConfig;

/// <summary>The one time-limited campaign of the shop.</summary>
public sealed class SpecialOffersConfig : IRemoteModel
{
    public OccasionalSpecialOfferData occasionalSpecialOffersData = new();
}

public sealed class OccasionalSpecialOfferData
{
    /// <summary>
    /// Kept as ISO 8601 text, where the trailing Z marks universal time.
    /// </summary>
    public string? startTime = "2024-10-01T00:00:00Z";

    /// <summary>Read as universal time.</summary>
    public string? endTime = "2024-10-02T00:00:00Z";

    public int campaignId;
    public bool canBuyOnce = true;
    public Item? item = new();
    public bool enabled;
}
