using Quillmoor.Kelp.Advertisement.Models;

namespace Quillmoor.Kelp.Advertisement.Data;

/// <summary>The payload of every house-ad event; <see cref="ad"/> is filled on the placements' success events.</summary>
public sealed class AdEventData(Constants.AdFormat adFormat, Constants.AdError adError)
{
    public Constants.AdFormat AdFormat { get; } = adFormat;
    public Constants.AdError AdError { get; } = adError;
    public Ad? ad;
}
