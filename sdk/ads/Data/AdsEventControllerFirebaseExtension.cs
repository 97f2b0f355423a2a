/*
 * Sends ad events and impressions to Firebase as named events, with parameters converted from the
 * record's map. EventExtension checks IsInitialized first and calls the log methods only on sinks
 * that are ready.
 */
using Quillmoor.Analytics;
using Quillmoor.Analytics.Services;

namespace Quillmoor.Ads.Services.Data;

/// <summary>Ad events and impression revenue to Firebase, through the service the Firebase provider runs on.</summary>
public sealed class AdsEventControllerFirebaseExtension : IAdEventExtension
{
    public bool IsInitialized => AnalyticsManager.GetRunningService<FirebaseEvents>()?.IsInitialized == true;

    /// <summary>
    /// Read at each call instead of being kept; while it is null, the event is dropped and not
    /// queued.
    /// </summary>
    static IFirebaseService? Service => FirebaseEvents.DefaultService;

    public void LogILRD(AdIlrdMetaData data, Dictionary<string, object?> dataDict)
    {
        const string name = "ad_impression";
        Service?.LogEvent(name, dataDict.ConvertToFirebaseParameters());
        MyDebug.Verbose($" Ad ILRD sent to Firebase: {name} - {data.AdType} - {data.ADNetwork}");
    }

    public void LogEvent(AdActionMetaData data, Dictionary<string, object?> dataDict, string suggestedName) => Log(suggestedName, dataDict);

    public void LogLegacyEvent(string eventName, Dictionary<string, object?> dataDict) => Log(eventName, dataDict);

    static void Log(string? name, Dictionary<string, object?> dataDict)
    {
        if (name == null) return;
        Service?.LogEvent(name, dataDict.ConvertToFirebaseParameters());
    }
}
