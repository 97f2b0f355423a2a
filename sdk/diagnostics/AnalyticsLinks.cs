namespace Scripts.Analytics;

/// <summary>
/// Where the game's analytics meets services that start later: consent, the backend, deep links, cloud
/// synchronisation and the remote analytics switches. Each is joined by the service it names; until then the
/// facade runs without it.
/// </summary>
public static class AnalyticsLinks
{
    /// <summary>Whether the player's consent is decided.</summary>
    public static Func<bool>? IsAuthorizationDecided { get; set; }

    /// <summary>Registers a callback for when consent is decided; it stays registered.</summary>
    public static Action<Action>? OnAuthorizationDecided { get; set; }

    /// <summary>Whether the backend is ready, and its player's id.</summary>
    public static Func<bool>? BackendReady { get; set; }

    public static Func<string?>? BackendPlayerId { get; set; }

    /// <summary>Adds or removes a callback for the backend becoming ready.</summary>
    public static Action<Action>? AddBackendReadyListener { get; set; }

    public static Action<Action>? RemoveBackendReadyListener { get; set; }

    /// <summary>The last deep link activated before the facade existed.</summary>
    public static Func<Uri?>? LastDeepLink { get; set; }

    /// <summary>Adds or removes a callback for activated deep links.</summary>
    public static Action<Action<Uri>>? AddDeepLinkListener { get; set; }

    public static Action<Action<Uri>>? RemoveDeepLinkListener { get; set; }

    /// <summary>Starts the cloud synchronisation of the player record.</summary>
    public static Action? StartCloudSync { get; set; }

    /// <summary>The remote switches: attribution on, ordinary events allowed, revenue events allowed.</summary>
    public static Func<(bool enableAdTrace, bool canTrackEvents, bool canTrackRevEvents)>? AttributionSwitches { get; set; }
}
