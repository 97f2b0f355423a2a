namespace Quillmoor.Ads.Services.Data;

/// <summary>An analytics service that receives ad events (the standard and the legacy name) and impression revenue.</summary>
public interface IAdEventExtension
{
    void LogILRD(AdIlrdMetaData data, Dictionary<string, object?> dataDict);
    void LogEvent(AdActionMetaData data, Dictionary<string, object?> dataDict, string suggestedName);
    void LogLegacyEvent(string eventName, Dictionary<string, object?> dataDict);
    bool IsInitialized { get; }
}
