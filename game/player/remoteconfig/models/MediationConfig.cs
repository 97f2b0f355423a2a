namespace Quillmoor.RemoteConfig.Models.MediationConfig;

/// <summary>Which ad networks the mediation prefers.</summary>
public sealed class MediationConfig : IRemoteModel
{
    public int parallelMediation;

    /// <summary>Used when <see cref="preferredMediations"/> names no network.</summary>
    public string? preferredMediation;

    public List<MediationWidOrder>? preferredMediations;
    public string? preferredBanner;
    public string? preferredInterstitial;
    public string? preferredRewarded;

    /// <summary>The preferred network names by rank; entries of equal rank keep their list order.</summary>
    public List<string> GetSortedPreferredMediations() =>
        preferredMediations == null ? [] : [.. preferredMediations.OrderBy(m => m.order).Select(m => m.name!)];

    public sealed class MediationWidOrder
    {
        /// <summary>A network's friendly name ("CAS", "Kelp", "TapsellPlus").</summary>
        public string? name;

        public int order;
    }
}
