using Engine;

namespace Quillmoor.Analytics.Services;

/// <summary>The attribution service's settings, placed in the first scene; read when attribution starts.</summary>
public sealed class AdTraceSettings : Component
{
    public string AppToken { get; set; } = "";
    public AdTraceEnvironment Environment { get; set; } = AdTraceEnvironment.Sandbox;
    public AdTraceLogLevel LogLevel { get; set; } = AdTraceLogLevel.Info;
    public bool SendInBackground { get; set; }
    public bool EventBuffering { get; set; }
    public bool LaunchDeferredDeeplink { get; set; } = true;
}
