using Quillmoor.Analytics.BuildData.Constants;

namespace Quillmoor.Analytics.Services;

/// <summary>
/// The attribution dashboard's event tokens and the per-store app secrets: configuration of the build, replaced by
/// the host from its settings. The secrets are never logged.
/// </summary>
public sealed class AdTraceTokens
{
    public string purchase_event_token = "prchs1";
    public string ad_revenue_event_token = "adrev1";
    public string tutorialStartEventToken = "tutst1";
    public string tutorialFinishEventToken = "tutfn1";
    public string sourceEventNameToken = "source_token";
    public string sinkEventNameToken = "sink_token";

    public Dictionary<int, string> levelStartTokens = new()
    {
        [2] = "lvl002",
        [5] = "lvl005",
        [7] = "lvl007",
        [10] = "lvl010",
        [20] = "lvl020",
        [30] = "lvl030",
        [50] = "lvl050",
        [100] = "lvl100",
        [150] = "lvl150",
        [200] = "lvl200",
        [300] = "lvl300",
    };

    /// <summary>One secret for each of the stores Unknown, GooglePlay, CafeBazaar, Myket and AppStore, when the build has them.</summary>
    public Dictionary<Store, AdTraceSecretInfo> secretInfos = [];
}
