namespace Quillmoor.RemoteConfig.Models.AnalyticsConfig;

/// <summary>Whether attribution starts and what it may track.</summary>
public sealed class AnalyticsConfig : IRemoteModel
{
    public bool enableAdTrace = true;
    public bool adTracecanTrackEvents = true;
    public bool adTracecanTrackRevEvents = true;
}
