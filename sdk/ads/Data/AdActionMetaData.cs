/*
 * Adds the action to an ad record, so that one map carries format, platform, placement, error and
 * action to the analytics sinks.
 */
using Quillmoor.Analytics;

namespace Quillmoor.Ads.Services.Data;

/// <summary>One step of an ad's life: requested, loaded, shown, rewarded, closed or failed.</summary>
public sealed class AdActionMetaData : AdEventMetaData
{
    public AdActionMetaData(IAdService? mediation, AdType adType, AdAction adAction, AdError adError) : base(mediation, adType, adError)
    {
        AdAction = adAction;
        // The "or" belongs to the pattern, so the error test covers both failures; the record is
        // still built.
        if (adAction is AdAction.FailedLoad or AdAction.FailedShow && adError == AdError.None)
            MyDebug.Info($"AdActionMetaData: {adAction} requires an AdError");
    }

    public AdAction AdAction { get; }

    public override Dictionary<string, object?> ToDictionary()
    {
        var map = base.ToDictionary();
        map["ad_action_custom"] = AdAction.ToString();
        return map;
    }

    public override string ToString() => $"{AdAction} {base.ToString()}";
}
