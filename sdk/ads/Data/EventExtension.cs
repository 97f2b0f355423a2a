using Engine.Storage;
using Quillmoor.Analytics;

namespace Quillmoor.Ads.Services.Data;

/// <summary>
/// Forwards ad events and impression revenue to the analytics services. Loading, failures, closes and every banner
/// event are only logged ("heavy"); shows, clicks, rewards and completions are sent under their standard and legacy
/// names. Services that have not started miss the event; nothing is queued.
/// </summary>
public static class EventExtension
{
    static readonly HashSet<AdAction> HeavyActions = [AdAction.Undefined, AdAction.Request, AdAction.Loaded, AdAction.FailedLoad, AdAction.FailedShow, AdAction.Closed];
    static readonly HashSet<AdType> HeavyAdTypes = [AdType.Banner];

    static EventExtension()
    {
        Extensions = [new AdsEventControllerFirebaseExtension(), new AdsEventControllerAppMetricaExtension(), new AdsEventControllerGameAnalyticsExtension()];
        ILRDExtensions = [new AdsEventControllerFirebaseExtension(), new AdsEventControllerAppMetricaExtension(), new AdsEventControllerGameAnalyticsExtension()];
    }

    /// <summary>The sinks of ad actions: Firebase, AppMetrica, GameAnalytics.</summary>
    public static List<IAdEventExtension> Extensions { get; }

    /// <summary>The sinks of impression revenue, in the same order.</summary>
    public static List<IAdEventExtension> ILRDExtensions { get; }

    /// <summary>
    /// Turns a rial revenue record into the exchange rate's base currency, or gives none when the stored rate or the
    /// amount does not pass its checks. Joined by the game, which owns the exchange rates; unjoined, rial revenue is
    /// dropped, since an unconverted amount would be off by several orders of magnitude.
    /// </summary>
    public static Func<AdIlrdMetaData, AdIlrdMetaData?>? ConvertRialRevenue { get; set; }

    public static void LogAdEvent(AdActionMetaData? data)
    {
        if (data == null)
        {
            MyDebug.Info("LogAdEvent called with null data");
            return;
        }
        var map = data.ToDictionary();
        MyDebug.Verbose(" Generated data: " + JsonGeneral.ToJson(map));
        var adapter = data.Mediation?.FriendlyName ?? "Unknown";
        if (HeavyAdTypes.Contains(data.AdType) || HeavyActions.Contains(data.AdAction))
            MyDebug.Verbose($" Heavy ad event received: {data.AdAction} - {data.AdType} - {adapter}");
        else
        {
            MyDebug.Info($" Ad Event received: {data.AdAction} - {data.AdType} - {adapter}");
            SendStandard(data, map);
            SendLegacy(data, map);
        }

        if (data.AdType == AdType.Interstitial) AdManager.LastInterstitialAdPlace = AdPlace.Unknown;
        else if (data.AdType == AdType.Rewarded) AdManager.LastRewardedAdPlace = AdPlace.Unknown;
    }

    static void SendStandard(AdActionMetaData data, Dictionary<string, object?> map)
    {
        var name = data.AdAction.GetAdEventName();
        MyDebug.Verbose(" Standard ad event sent: " + name);
        foreach (var sink in Ready(Extensions, "Ad event " + name)) sink.LogEvent(data, map, name);
    }

    static void SendLegacy(AdActionMetaData data, Dictionary<string, object?> map)
    {
        var name = data.AdAction.GetAdEventNameLegacy(data.AdType);
        if (string.IsNullOrEmpty(name)) return;
        MyDebug.Verbose(" Legacy ad event sent: " + name);
        map["Mediation"] = data.Mediation?.FriendlyName ?? "Unknown";
        foreach (var sink in Ready(Extensions, "Ad event " + name)) sink.LogLegacyEvent(name, map);
    }

    public static void LogIlrd(AdIlrdMetaData? data)
    {
        if (data == null || data.PriceAccuracy == PriceAccuracy.Undisclosed) return;
        MyDebug.Verbose(" Generated data: " + JsonGeneral.ToJson(data.ToDictionary()));
        var sinks = Ready(ILRDExtensions, "Ad ILRD");
        if (data.Currency == "IRR" && data.Revenue != null)
        {
            var converted = ConvertRialRevenue?.Invoke(data);
            if (converted == null) return;
            data = converted;
        }
        var map = data.ToDictionary();
        MyDebug.Verbose(" Regenerated ILRD data after conversion: " + JsonGeneral.ToJson(map));
        foreach (var sink in sinks)
        {
            if (data.ADNetwork == "AdMob" && sink is AdsEventControllerFirebaseExtension)
            {
                MyDebug.Verbose(" Skipped sending AdMob ILRD to Firebase to prevent duplicate revenue tracking.");
                continue;
            }
            sink.LogILRD(data, map);
        }
    }

    /// <summary>The initialised sinks, in order; the others are named in one information line.</summary>
    static List<IAdEventExtension> Ready(List<IAdEventExtension> sinks, string what)
    {
        var ready = new List<IAdEventExtension>(sinks.Count);
        List<string>? missing = null;
        foreach (var sink in sinks)
        {
            if (sink.IsInitialized) ready.Add(sink);
            else (missing ??= []).Add(sink.GetType().Name);
        }
        if (missing != null) MyDebug.Info(" " + what + " not sent to " + string.Join(", ", missing) + " because they are not initialized.");
        return ready;
    }
}
