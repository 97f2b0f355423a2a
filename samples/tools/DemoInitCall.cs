using Engine;
using Quillmoor.Analytics.BuildData.Constants;
using Quillmoor.Analytics.Constants.ErrorSeverity;

namespace Quillmoor.Analytics.Demo;

/// <summary>
/// Starts analytics with test settings, sends one test error event and mirrors every log line of the app into a
/// text box. It overwrites the stored consent, store and user id for good.
/// </summary>
public sealed class DemoInitCall : Component
{
    public string customUserId = "custom_user_id";
    public string appMetricaKey = "APP_KEY";
    public bool debugMode = true;
    public Label? log;

    protected override void OnCreate()
    {
        Quillmoor.Analytics.LogConsole.Written += LogCallback;
        AnalyticsManager.SetDebugMode(debugMode);
        AnalyticsPlayerPrefs.CustomUserId = customUserId;
        AnalyticsPlayerPrefs.GDPRConsent = true;
        AnalyticsPlayerPrefs.Store = Store.GooglePlay;
        AnalyticsManager.Initialize([]);
        AnalyticsManager.ErrorEvent(QuillmoorErrorSeverity.InfoSeverity, "This is a test error message, our current store is " + AnalyticsPlayerPrefs.Store);
    }

    void LogCallback(LogLevel level, string message) => Glintrow.Samples.Frame.LogBox.AppendLine(this, log, message);

    protected override void OnDestroy() => Quillmoor.Analytics.LogConsole.Written -= LogCallback;
}
