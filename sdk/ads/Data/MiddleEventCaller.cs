namespace Quillmoor.Ads.Services.Data;

/// <summary>
/// The internal ad bus: adapters raise their records here, and the bus turns them into the public
/// <see cref="Events"/>. Everything on it runs on the main thread.
/// </summary>
public static class MiddleEventCaller
{
    // An explicit static constructor makes the forwarders join exactly at the bus's first use.
    static MiddleEventCaller()
    {
        OnInitializeSuccess = new BusEvent<IAdService>();
        OnILRD = new BusEvent<AdIlrdMetaData>();
        OnAdAction = new BusEvent<AdActionMetaData>();
        OnNativeBannerAdData = new BusEvent<NativeBannerAdData>();
        OnInitializeSuccess.RemoveListener(TrackInitializeSuccess);
        OnInitializeSuccess.AddListener(TrackInitializeSuccess);
        OnAdAction.RemoveListener(TrackAdAction);
        OnAdAction.AddListener(TrackAdAction);
        OnILRD.RemoveListener(TrackAdAction);
        OnILRD.AddListener(TrackAdAction);
        OnNativeBannerAdData.RemoveListener(TrackNativeBannerData);
        OnNativeBannerAdData.AddListener(TrackNativeBannerData);
    }

    public static BusEvent<IAdService> OnInitializeSuccess { get; set; }
    public static BusEvent<AdIlrdMetaData> OnILRD { get; }
    public static BusEvent<AdActionMetaData> OnAdAction { get; }
    public static BusEvent<NativeBannerAdData> OnNativeBannerAdData { get; }

    static void TrackInitializeSuccess(IAdService mediation) => Events.RaiseInitializeSuccess(mediation);

    static void TrackNativeBannerData(NativeBannerAdData data) => Events.RaiseNativeBannerAdData(data);

    /// <summary>Revenue goes out as it is; an action first raises the event of its type, then the general one.</summary>
    static void TrackAdAction(AdEventMetaData? record)
    {
        switch (record)
        {
            case null:
                return;
            case AdIlrdMetaData revenue:
                Events.RaiseILRD(revenue);
                return;
            case AdActionMetaData action:
                Events.RaiseTyped(action);
                Events.RaiseAdAction(action);
                return;
        }
    }
}
