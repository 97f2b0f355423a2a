using Engine;
using Engine.Scheduling;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Constants.ErrorSeverity;
using Quillmoor.Analytics.Constants.ResourceFlowType;
using Quillmoor.Analytics.Services;

namespace Scripts.Analytics;

/// <summary>
/// The game's analytics: placed in the first scene, it starts the analytics core over GameAnalytics, Firebase and
/// AppMetrica, applies consent once decided, hands the backend player's id to the providers, tracks the store and an
/// install link's tracker id as user segments and starts attribution. Its senders are the game's event vocabulary.
/// <para>Only one runs per process: a copy in a later scene removes its object. It never sends "QM_session" "end".</para>
/// </summary>
public class Analytics : AnalyticsManager
{
    public const string GemType = "Gem";
    public const string NoAdsType = "NoAds";
    public static readonly string trackingIdKey = "tid";

    /// <summary>AppMetrica's API key: a setting of the build, in UUID form.</summary>
    public string AppMetricaApiKey { get; set; } = "00000000-0000-0000-0000-000000000000";

    bool listeningForBackend;
    // The services start asynchronously, so the tracker of the link that opened the game arrives before any of them
    // listens; it is sent again once they have started, with the store.
    bool startedUp;
    string? trackerBeforeStart;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (InitCalled)
        {
            Node.Destroy();
            return;
        }
        if (IsDestroyed) return;
        Initialize([new GameAnalyticsEvents(), new FirebaseEvents(), new AppMetricaEvents(AppMetricaApiKey)]);
        AnalyticsLinks.AddDeepLinkListener?.Invoke(OnDeepLinkActivated);
        if (AnalyticsLinks.LastDeepLink?.Invoke() is { } last) OnDeepLinkActivated(last);
        StartRoutine(DelayedStart());
    }

    protected override void OnDestroy()
    {
        AnalyticsLinks.RemoveDeepLinkListener?.Invoke(OnDeepLinkActivated);
        if (listeningForBackend) AnalyticsLinks.RemoveBackendReadyListener?.Invoke(SetUserIdentifier);
    }

    public override void Init()
    {
        MyDebug.Verbose("Initializing Analytics child");
        if (InitCalled)
        {
            MyDebug.LogWarning("Init already called");
            return;
        }
        AnalyticsLinks.StartCloudSync?.Invoke();
        if (AnalyticsLinks.IsAuthorizationDecided?.Invoke() == true) SetConsents();
        AnalyticsLinks.OnAuthorizationDecided?.Invoke(SetConsents);
        if (AnalyticsLinks.BackendReady?.Invoke() == true) SetUserIdentifier();
        else if (AnalyticsLinks.AddBackendReadyListener is { } listen)
        {
            listen(SetUserIdentifier);
            listeningForBackend = true;
        }
        base.Init();
    }

    public override void SetConsents()
    {
        MyDebug.Verbose("Setting consents");
        base.SetConsents();
    }

    void SetUserIdentifier()
    {
        if (listeningForBackend)
        {
            AnalyticsLinks.RemoveBackendReadyListener?.Invoke(SetUserIdentifier);
            listeningForBackend = false;
        }
        if (AnalyticsLinks.BackendPlayerId?.Invoke() is { Length: > 0 } id) SaveUserIdentifier(id);
    }

    IEnumerator<object?> DelayedStart()
    {
        yield return Wait.Seconds(0.5f);
        if (IsDestroyed) yield break;
        TrackStore();
        startedUp = true;
        if (trackerBeforeStart is { } tracker)
        {
            trackerBeforeStart = null;
            UserSegmentation("InstallTrackingId", tracker, -1);
        }
        var switches = AnalyticsLinks.AttributionSwitches?.Invoke();
        if (switches is { enableAdTrace: true } s) AdTraceHelper.Initialize(s.canTrackEvents, s.canTrackRevEvents);
    }

    /// <summary>Reads the tracker id ("tid") of an activated deep link.</summary>
    public static void OnDeepLinkActivated(Uri url)
    {
        var text = url?.OriginalString;
        if (string.IsNullOrEmpty(text)) return;
        var query = url!.IsAbsoluteUri ? url.Query : (text.Contains('?') ? text[text.IndexOf('?')..] : "");
        string? tid = null;
        foreach (var piece in query.TrimStart('?').Split('&'))
        {
            var parts = piece.Split('=');
            // Literal, not unescaped; a repeated key: the first one counts.
            if (parts.Length == 2 && parts[0] == trackingIdKey && tid == null) tid = parts[1];
        }
        if (!string.IsNullOrEmpty(tid)) TrackSharePlacementID(tid);
    }

    public static void DebugDeepLink(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri)) OnDeepLinkActivated(uri);
        else MyDebug.LogError("Invalid URL format");
    }

    public static void TrackSharePlacementID(string placementID)
    {
        if (AnalyticsPlayerPrefs.SessionCount > 3)
        {
            MyDebug.Info($"Install tracking id {placementID} skipped: tracking ids are kept only in the first three sessions");
            return;
        }
        UserSegmentation("InstallTrackingId", placementID, -1);
        if (Instance is Analytics { startedUp: false } analytics) analytics.trackerBeforeStart = placementID;
    }

    public static void TrackStore() => UserSegmentation("Store", Utils.GetStore().ToString(), 1);

    public static void LogError(QuillmoorErrorSeverity errorSeverity, string message) => ErrorEvent(errorSeverity, message);

    // ----- the game's event vocabulary -----

    public static void SendUserInteractionDesignEvent(string interactionName) => DesignEvent("userInteraction", interactionName);

    public static void SendUserInteractionDesignEvent(string interactionName, IDictionary<string, object?> extraFields) =>
        DesignEvent(FixDictionaryForExtraFields(extraFields), "userInteraction", interactionName);

    public static void SendOpenDialogDesignEvent(string dialogName) => DesignEvent("userInteraction", "openDialog", dialogName);

    public static void SendCloseDialogDesignEvent(string dialogName, float elapedTimeInSeconds) =>
        DesignEvent(new Dictionary<string, object?> { ["elapsedTimeInView"] = elapedTimeInSeconds }, "userInteraction", "closeDialog", dialogName);

    public static void SendGameInteractionDesignEvent(string interactionName) => DesignEvent("gameInteraction", interactionName);

    public static void SendGameInteractionDesignEvent(params string[] steps) => DesignEvent(["gameInteraction", .. steps]);

    public static void SendRewardAdDesignEvent(int gemCount, string status, string placement) =>
        DesignEvent((float)gemCount, "userInteraction", "rewardAd", status, placement);

    public static void SendButtonInteractionDesignEvent(string buttonName, string interactionSource, float timeToInteractSinceSeen) =>
        DesignEvent(new Dictionary<string, object?> { ["timeToInteractionSinceSeen"] = timeToInteractSinceSeen }, "userInteraction", interactionSource, "button", buttonName);

    public static void SendButtonInteractionDesignEvent(string buttonName, float timeToInteractSinceSeen) =>
        DesignEvent(new Dictionary<string, object?> { ["timeToInteractionSinceSeen"] = timeToInteractSinceSeen }, "userInteraction", "button", buttonName);

    public static void SendGemSinkEvent(float amount, string reason, string source) =>
        ResourceEvent(QuillmoorResourceFlowType.SinkFlow, GemType, amount, reason, source);

    public static void SendGemSourceEvent(float amount, string reason, string source) =>
        ResourceEvent(QuillmoorResourceFlowType.SourceFlow, GemType, amount, reason, source);

    public static void SendNoAdsSourceEvent(float amount, string reason, string source) =>
        ResourceEvent(QuillmoorResourceFlowType.SourceFlow, NoAdsType, amount, reason, source);

    /// <summary>In place: 32-bit integers become doubles and booleans become 1.0 or 0.0 floats; the map is returned.</summary>
    public static IDictionary<string, object?> FixDictionaryForExtraFields(IDictionary<string, object?> dict)
    {
        foreach (var key in dict.Keys.ToArray())
        {
            dict[key] = dict[key] switch
            {
                int i => (double)i,
                bool b => b ? 1f : 0f,
                var other => other,
            };
        }
        return dict;
    }
}
